using System.Numerics;
using Engine;
using Engine.Rendering.Lights;
using Tarnwick;

namespace Vell;

/// <summary>One surface the companion projects onto, given by its two edges.</summary>
public struct ProjectorTarget
{
    public Transform? LeftEdge;
    public Transform? RightEdge;

    public readonly Vector2 Middle => (Flat(LeftEdge) + Flat(RightEdge)) / 2f;

    static Vector2 Flat(Transform? t) => t != null ? new Vector2(t.Position.X, t.Position.Y) : Vector2.Zero;

    /// <summary>The cone from <paramref name="origin"/> that spans the surface: its spread, its heading (the light's
    /// up axis turned onto the surface's middle), and its outer and inner radius, from the edge that is farther round.</summary>
    public readonly (float Spread, float Heading, float OuterRadius, float InnerRadius) GetSpotlightAngles(Vector2 origin)
    {
        var left = Flat(LeftEdge);
        var right = Flat(RightEdge);
        var u = origin - left;
        var v = origin - right;
        var edge = right - left;
        if (edge.X * u.Y - edge.Y * u.X > 0f) (u, v) = (v, u);
        float spread = Unsigned(v, u);
        // Signed angle from v to the up axis about the forward axis: positive when v leans right.
        float toUp = Unsigned(v, Vector2.UnitY);
        if (v.X < 0f) toUp = -toUp;
        float heading = 180f - toUp + spread / 2f;
        float length = v.Length();
        return (spread, heading, length, length / 3f);
    }

    static float Unsigned(Vector2 a, Vector2 b)
    {
        float lengths = a.Length() * b.Length();
        if (lengths < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / lengths, -1f, 1f)) * GameMath.Rad2Deg;
    }
}

/// <summary>
/// A zone in a story stage where the companion acts as a projector: the pilot flying in starts the companion's
/// projection sound, fades the picture in and reaches a spotlight cone from the companion to the surface it is shown
/// on; leaving fades it out. One projection runs at a time; a zone entered meanwhile waits its turn.
/// </summary>
public class CutSceneCompanion : Behaviour
{
    public enum State { Waiting = 0, Flying = 1, BlendIn = 2, Projecting = 3, BlendOut = 4, Returning = 5 }

    public string fireEventKeyOnShow = "";
    public string fireEventKeyOnHide = "";
    public Collider2D? trigger;
    public AnimatedBase? animation;
    public AnimationAlpha? animationAlpha;
    public Transform? spotlightTransform;
    public Light2D? spotlight;
    public Transform? raysTransform;
    public float minSpotlightAngle = 20f;
    public List<ProjectorTarget> spotlightTargets = new();

    Companion? companion;
    Transform? companionTransform;
    State state;
    bool isExited;

    static readonly List<CutSceneCompanion> currentCutscenes = new();
    static CutSceneCompanion? running;
    static CutSceneCompanion? queued;

    public State CurrentState => state;

    public static CutSceneCompanion? Running => running;

    public static CutSceneCompanion? Queued => queued;

    bool exited
    {
        get => isExited;
        set
        {
            isExited = value;
            string key = value ? fireEventKeyOnHide : fireEventKeyOnShow;
            if (!string.IsNullOrEmpty(key)) EventManager.Post(key, this);
        }
    }

    /// <summary>Switches the zone off (wired from scene data).</summary>
    public void Disable()
    {
        if (trigger != null) trigger.Enabled = false;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.GameObject.IsInLayer(Layers.Character) || state != State.Waiting || currentCutscenes.Contains(this)) return;
        currentCutscenes.Add(this);
        var pilot = MainController.Game.OrNull()?.PlayerCharacter;
        companion = pilot != null ? pilot.Companion : null;
        if (companion != null && companion.ProjectionSound != null) companion.ProjectionSound.Play();
        // A zone left behind by an unloaded scene counts as none.
        if (running == null) startTutorial();
        else queued = this;
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (!other.GameObject.IsInLayer(Layers.Character) || exited || !currentCutscenes.Contains(this)) return;
        currentCutscenes.Remove(this);
        if (currentCutscenes.Count == 0 && companion != null && companion.ProjectionSound != null) companion.ProjectionSound.Stop();
        exited = true;
        switch (state)
        {
            case State.Waiting:
            case State.BlendOut:
            case State.Returning:
                return;
            case State.BlendIn:
            case State.Projecting:
                StopAllRoutines();
                state = State.BlendOut;
                fade(false, returnCompanion);
                return;
            default:
                StopAllRoutines();
                returnCompanion();
                return;
        }
    }

    void startTutorial()
    {
        running = this;
        exited = false;
        companionTransform = companion != null ? companion.Transform : null;
        state = State.BlendIn;
        if (animation != null) animation.StartAnimation();
        fade(true, () => state = State.Projecting);
    }

    // A fade that cannot run (no fader, or one switched off) completes at once, so the zone never waits forever.
    void fade(bool blendIn, Action completed)
    {
        if (animationAlpha == null || !animationAlpha.GameObject.ActiveInHierarchy)
        {
            completed();
            return;
        }
        if (blendIn) animationAlpha.BlendIn(completed);
        else animationAlpha.BlendOut(completed);
    }

    void returnCompanion()
    {
        if (animation != null) animation.StopAnimation();
        if (queued != null)
        {
            state = State.Waiting;
            var next = queued;
            queued = null;
            running = null;
            if (!GameControllerBase.IsGameOver) next.startTutorial();
            return;
        }
        running = null;
        state = State.Waiting;
    }

    protected override void Update()
    {
        if (state is not (State.BlendIn or State.Projecting or State.BlendOut)) return;
        if (companionTransform == null || spotlightTargets.Count == 0) return;
        int index = animation != null ? animation.currentFrame : 0;
        var target = spotlightTargets[Math.Clamp(index, 0, spotlightTargets.Count - 1)];
        var at = companionTransform.Position;
        var origin = new Vector2(at.X, at.Y);
        var (spread, heading, outer, inner) = target.GetSpotlightAngles(origin);
        float a = MathF.Max(spread, minSpotlightAngle);
        if (spotlight != null)
        {
            spotlight.PointLightInnerAngle = a - 10f;
            spotlight.PointLightOuterAngle = a;
            spotlight.PointLightOuterRadius = outer;
            spotlight.PointLightInnerRadius = inner;
        }
        if (raysTransform != null)
        {
            int n = raysTransform.ChildCount;
            for (int k = 0; k < n; k++)
            {
                float angle = 90f - (a - 10f) / 2f + (n > 1 ? k * (a - 10f) / (n - 1) : 0f);
                raysTransform.GetChild(k).LocalEulerAngles = new Vector3(0f, 0f, angle);
            }
        }
        if (spotlightTransform != null)
        {
            spotlightTransform.Position = new Vector3(origin, 0f);
            spotlightTransform.EulerAngles = new Vector3(0f, 0f, heading);
        }
    }

    protected override void OnDestroy()
    {
        currentCutscenes.Remove(this);
        if (ReferenceEquals(running, this)) running = null;
        if (ReferenceEquals(queued, this)) queued = null;
    }
}
