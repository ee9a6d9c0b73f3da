/*
 * Runs the totem fight as a state machine over three parts that keep their own health and open
 * state. Begin enters the first state through setState, and the OnNoHealth methods move it on:
 * before the last pass they pass the fight to the next part, in it they close their own part and
 * ask checkFinished whether another is still open. OnGameReady must run before the fight can end
 * properly, since it fills the list of parts that checkFinished and Rubbelize go through.
 */
using System.Collections;
using Engine;
using Engine.Animation;
using Tarnwick;

namespace Vell;

/// <summary>
/// The totem: head, body and bottom open one at a time from the top; when the bottom is spent the totem closes,
/// waits 4 s and opens all three again from the bottom up for the second pass; when every part is closed in that
/// pass the totem crumbles and <see cref="outroGraph"/> runs.
/// </summary>
public class TotemBoss : Behaviour
{
    /// <summary>
    /// StartingAll covers the pause and the staggered opening; All is set only once the last of the
    /// three has been told to open.
    /// </summary>
    public enum Phase
    {
        Head = 0,
        Body = 1,
        Bottom = 2,
        StartingAll = 3,
        All = 4,
        Rubble = 5,
    }

    public const float SecondPassPause = 4f, SecondPassStagger = 0.75f;
    public const string RubbelizeState = "Rubbelize";

    public TotemHead? head;
    public TotemBody? body;
    public TotemBottom? bottom;
    public Animator? animator;
    public BaseSceneGraph? outroGraph;
    public Phase startPhase = Phase.Head;
    public Color colorTongue = new(1f, 0.85f, 0.3f, 1f), colorTongueZero = new(0.5f, 0.1f, 0.05f, 1f), colorTongueDark = new(0.15f, 0.08f, 0.05f, 1f);
    public Color colorFullHP = new(0.4f, 1f, 0.5f, 1f), colorZeroHP = new(1f, 0.2f, 0.1f, 1f);
    public RandomPitchSound? soundRockplosions;
    public SoundFadeable? soundGrind;
    public List<TotemBodyPart> allParts = new();
    public Rigidbody2D? targetRigidbody;
    public Phase phase = Phase.Head;
    bool begun;

    /// <summary>True once the totem has begun to crumble.</summary>
    public bool Crumbled { get; private set; }

    protected override void Start()
    {
        // Recorded as not beaten up front, so a run that ends before the totem crumbles keeps that
        // result; checkFinished records true.
        StageRunSummary.RecordBoss(false);
        GameControllerBase.RunOnGameReady(OnGameReady);
    }

    /// <summary>Hands the parts the player's body and the colours; run when the game is ready.</summary>
    public void OnGameReady()
    {
        // The callback can come after this object is gone, so it checks before touching any field.
        if (!this.IsAlive()) return;
        // Emptied first so that a second run does not list a part twice.
        allParts.Clear();
        if (head != null) allParts.Add(head);
        if (body != null) allParts.Add(body);
        if (bottom != null) allParts.Add(bottom);
        targetRigidbody = ReptileTarget.FindBody();
        foreach (var part in allParts) part.OnGameReady(targetRigidbody, colorTongue, colorTongueZero, colorTongueDark, colorFullHP, colorZeroHP);
        MainController.Game.OrNull()?.PlayerCharacter.OrNull()?.Companion.OrNull()?.DisableAimAssist();
    }

    /// <summary>Starts the fight (bound in scene data); later calls change nothing.</summary>
    public void Begin()
    {
        if (begun) return;
        begun = true;
        setState(startPhase);
    }

    public void OnNoHealthHead()
    {
        if (phase != Phase.All) setState(Phase.Body);
        else
        {
            head.OrNull()?.Disable();
            checkFinished();
        }
    }

    public void OnNoHealthBody()
    {
        if (phase != Phase.All) setState(Phase.Bottom);
        else
        {
            body.OrNull()?.Disable();
            checkFinished();
        }
    }

    public void OnNoHealthBottom()
    {
        if (phase == Phase.All)
        {
            bottom.OrNull()?.Disable();
            checkFinished();
            return;
        }
        StartRoutine(startPhaseAll());
        phase = Phase.StartingAll;
    }

    /// <summary>
    /// Enters a state by closing the part before it and opening its own. All has no case, so
    /// passing it only sets the field and opens nothing. Rubble crumbles the totem without
    /// recording the win or running the outro.
    /// </summary>
    public void setState(Phase state)
    {
        switch (state)
        {
            case Phase.Head:
                head.OrNull()?.Enable(false);
                break;
            case Phase.Body:
                head.OrNull()?.Disable();
                body.OrNull()?.Enable(false);
                break;
            case Phase.Bottom:
                body.OrNull()?.Disable();
                bottom.OrNull()?.Enable(false);
                break;
            case Phase.StartingAll:
                StartRoutine(startPhaseAll());
                break;
            case Phase.Rubble:
                Rubbelize().Forget();
                break;
        }
        phase = state;
    }

    /// <summary>
    /// With a 4 s pause and 0.75 s stagger, the bottom opens at 4 s, the body at 4.75 s and the
    /// head at 5.5 s, when the phase becomes All.
    /// </summary>
    IEnumerator startPhaseAll()
    {
        bottom.OrNull()?.Disable();
        yield return Wait.Seconds(SecondPassPause);
        bottom.OrNull()?.Enable(true);
        yield return Wait.Seconds(SecondPassStagger);
        body.OrNull()?.Enable(true);
        yield return Wait.Seconds(SecondPassStagger);
        head.OrNull()?.Enable(true);
        phase = Phase.All;
    }

    void checkFinished()
    {
        // Disable clears a part's open flag at once, before its closing animation, so callers must
        // disable their part first; the last one closed then finds none open.
        foreach (var part in allParts)
            if (part != null && part.IsEnabled) return;
        // Rubbelize sets this flag before its first await, so a later call stops here and the win
        // and outro are not repeated.
        if (Crumbled) return;
        Rubbelize().Forget();
        StageRunSummary.RecordBoss(true);
        if (outroGraph != null) outroGraph.Run();
    }

    public async Task Rubbelize()
    {
        Crumbled = true;
        if (soundGrind != null) soundGrind.Play();
        if (soundRockplosions != null) soundRockplosions.Play();
        foreach (var part in allParts)
            if (part != null) part.Rubbelize();
        if (animator == null) return;
        animator.SetTrigger(RubbelizeState);
        // The caller does not wait for this; only the stopping of the sounds hangs on it.
        await AnimatorHelper.AwaitState(animator, RubbelizeState, 0);
        if (soundGrind != null) soundGrind.Stop();
        if (soundRockplosions != null) soundRockplosions.Stop();
    }
}
