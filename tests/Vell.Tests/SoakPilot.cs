using Engine;
using Engine.Testing;
using Engine.UI.Events;
using Tarnwick;
using Tarnwick.Notifications;

namespace Vell.Tests;

/// <summary>
/// Flies a stage with random keys drawn from a seed, as a careless player would, and starts the run again whenever it
/// ends: R on the failed panel, Retry on the results (the cards dismissed with Enter, the selection moved there with
/// the arrows). In flight it holds the thrust, reverse, steering and boost keys for random spells, now and then pauses
/// and resumes or restarts mid-run, and restarts a run that lasts too long. Everything it does is a key, so the run's
/// recording replays it. It decides from the game's state each frame; call <see cref="Drive"/> before each step.
/// </summary>
public sealed class SoakPilot(TestGame game, int seed)
{
    /// <summary>A run in flight longer than this (game seconds) is restarted with R.</summary>
    public const float LongestRun = 90f;

    /// <summary>Game seconds the pilot may wait outside flight (loading, the end of a run) before it calls the game stuck.</summary>
    public const float LongestWait = 30f;

    static readonly Key[] FlightKeys = [Key.W, Key.S, Key.A, Key.D, Key.LeftShift];
    // The share of time each flight key is held, and the longest spell (frames) of one press or release.
    static readonly float[] HeldShare = [0.55f, 0.08f, 0.35f, 0.35f, 0.05f];
    static readonly int[] LongestSpell = [50, 20, 30, 30, 15];

    readonly Random random = new(seed);
    readonly HashSet<Key> held = new();
    readonly int[] nextChange = new int[FlightKeys.Length];
    readonly Dictionary<StageRunSummary.Ending, int> endings = new();
    readonly float frameDelta = game.Options.FrameDelta;
    int frame, phaseSince, pauseUntil = -1, pausedAt, lastTap = -100;
    Phase phase = Phase.Waiting;
    bool underWay;
    // The pilot of the run being flown: a retry loads the stage again with a new one.
    Character? runPilot;
    Key? tapped;

    enum Phase { Waiting, Flying, Ended }

    public int Seed => seed;

    /// <summary>Runs begun (the first input of each).</summary>
    public int Runs { get; private set; }

    /// <summary>Pauses made in flight (each resumed with Esc or the pause key).</summary>
    public int Pauses { get; private set; }

    /// <summary>How the runs ended, retries mid-flight included.</summary>
    public IReadOnlyDictionary<StageRunSummary.Ending, int> Endings => endings;

    /// <summary>Why the game looks stuck (no run to fly for <see cref="LongestWait"/>); null while it is not.</summary>
    public string? Stuck { get; private set; }

    static Character? Pilot => MainController.Game.OrNull()?.PlayerCharacter.OrNull();

    static bool StageReady()
    {
        var pilot = Pilot;
        return GameControllerBase.GameShown && pilot != null && pilot.Rigidbody != null && pilot.Rigidbody.IsSimulatedNow;
    }

    /// <summary>The results or the failed panel is up (also for a run this pilot did not fly).</summary>
    static bool EndShown() =>
        MainController.Game.OrNull()?.UIController.OrNull()?.FinishedShown == true || InGameUI.Current.OrNull()?.FailedShown == true;

    static bool RunOver => StageRunSummary.Outcome is StageRunSummary.Ending.Landed or StageRunSummary.Ending.Failed or StageRunSummary.Ending.Died;

    /// <summary>Decides this frame's keys from the game's state and queues them.</summary>
    public void Drive()
    {
        frame++;
        if (tapped is { } key)
        {
            Hold(key, false);
            tapped = null;
        }
        // A careless player confirms whatever dialog comes up, and taps through a talk.
        if (NotificationController.IsNotificationShown || DialogueBase.AnyOpen)
        {
            if (frame - lastTap > 30) Tap(Key.Enter);
            return;
        }
        switch (phase)
        {
            case Phase.Waiting:
                if (StageReady() && !GameControllerBase.IsGameOver)
                {
                    Enter(Phase.Flying);
                    runPilot = Pilot;
                }
                else Wait();
                return;
            case Phase.Flying:
                if (!ReferenceEquals(Pilot, runPilot))
                {
                    // The stage was loaded again: a retry.
                    if (underWay) Count(StageRunSummary.Ending.Retried);
                    Enter(Phase.Waiting);
                    return;
                }
                if (!underWay && StageRunSummary.Outcome == StageRunSummary.Ending.Flying)
                {
                    underWay = true;
                    Runs++;
                }
                if ((underWay || EndShown()) && RunOver)
                {
                    Count(StageRunSummary.Outcome);
                    Enter(Phase.Ended);
                    return;
                }
                Fly();
                return;
            case Phase.Ended:
                if (!ReferenceEquals(Pilot, runPilot)) Enter(Phase.Waiting);
                else if (!Wait()) StartAgain();
                return;
        }
    }

    void Enter(Phase next)
    {
        ReleaseAll();
        phase = next;
        phaseSince = frame;
        pauseUntil = -1;
        underWay = false;
    }

    float Seconds(int frames) => frames * frameDelta;

    /// <summary>True once the pilot has waited too long outside flight (and says so in <see cref="Stuck"/>).</summary>
    bool Wait()
    {
        if (Stuck != null) return true;
        if (Seconds(frame - phaseSince) <= LongestWait) return false;
        Stuck = $"no run to fly for {LongestWait:F0} s of game time in the {phase.ToString().ToLowerInvariant()} phase (outcome {StageRunSummary.Outcome}, " +
            $"game over {GameControllerBase.IsGameOver}, shown {GameControllerBase.GameShown}, paused {GameControllerBase.Paused})";
        return true;
    }

    void Count(StageRunSummary.Ending ending) => endings[ending] = endings.GetValueOrDefault(ending) + 1;

    void Fly()
    {
        if (GameControllerBase.Paused)
        {
            if (pauseUntil < 0)
            {
                pauseUntil = frame + random.Next(10, 120);
                pausedAt = frame;
                Pauses++;
            }
            if (Stuck == null && Seconds(frame - pausedAt) > LongestWait)
            {
                Stuck = $"the pause did not end in {LongestWait:F0} s of game time after the pause key";
                return;
            }
            if (frame >= pauseUntil)
            {
                pauseUntil = -1;
                Tap(random.Next(2) == 0 ? Key.Escape : Key.P);
            }
            return;
        }
        if (underWay && (Seconds(frame - phaseSince) > LongestRun || random.Next(4000) == 0))
        {
            ReleaseAll();
            Tap(Key.R);
            return;
        }
        if (underWay && random.Next(2500) == 0)
        {
            Tap(Key.P);
            return;
        }
        for (int i = 0; i < FlightKeys.Length; i++)
        {
            if (frame < nextChange[i]) continue;
            bool down = random.NextSingle() < HeldShare[i];
            int spell = 1 + random.Next(LongestSpell[i]);
            // A held key stays down for its share of the time on average: the spell is stretched by the share.
            nextChange[i] = frame + (down ? (int)(spell * HeldShare[i] * 2f) + 1 : (int)(spell * (1f - HeldShare[i]) * 2f) + 1);
            Hold(FlightKeys[i], down);
        }
    }

    /// <summary>After a run: dismisses what is shown over the results and goes for Retry, or presses R on the failed panel.</summary>
    void StartAgain()
    {
        // A tap at most every few frames, so each shows as a press of its own.
        if (frame - lastTap < 4) return;
        if (NotificationController.IsNotificationShown)
        {
            Tap(Key.Escape);
            return;
        }
        var ui = MainController.Game.OrNull()?.UIController.OrNull();
        var cards = ui?.ItemCollectionOverlay;
        if (cards != null && cards.GameObject.ActiveInHierarchy)
        {
            if (cards.dismissOverlay != null && cards.dismissOverlay.ActiveSelf) Tap(Key.Enter);
            return;
        }
        var results = ui?.FinishedUI;
        if (StageRunSummary.Outcome == StageRunSummary.Ending.Landed && results != null && results.CTAsShown)
        {
            var selected = EventSystem.Current.OrNull()?.CurrentSelected;
            if (selected != null && results.buttonRetry != null && selected == results.buttonRetry) Tap(Key.Enter);
            else Tap(Key.LeftArrow);
            return;
        }
        if (InGameUI.Current.OrNull()?.FailedShown == true) Tap(Key.R);
    }

    void Tap(Key key)
    {
        Hold(key, true);
        tapped = key;
        lastTap = frame;
    }

    void ReleaseAll()
    {
        foreach (var key in held.ToArray()) Hold(key, false);
        tapped = null;
        Array.Clear(nextChange);
    }

    void Hold(Key key, bool down)
    {
        if (down == held.Contains(key)) return;
        if (down)
        {
            held.Add(key);
            game.Input.Key(key).Press();
        }
        else
        {
            held.Remove(key);
            game.Input.Key(key).Release();
        }
    }
}
