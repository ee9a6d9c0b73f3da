namespace Engine.Animation;

/// <summary>
/// Updates the enabled animators: Normal and UnscaledTime ones in the frame's animation phase,
/// AnimatePhysics ones in each fixed step. Animators enabled during an update wait for the next.
/// </summary>
public sealed class AnimationSystem : IEngineSubsystem, ISelectiveSubsystem
{
    FrameCalls ISelectiveSubsystem.Calls => FrameCalls.Animation | FrameCalls.FixedStep;

    public static AnimationSystem Instance { get; } = new();

    readonly List<Animator> live = new();
    Animator[] updating = new Animator[64];

    /// <summary>The enabled animators on active objects.</summary>
    public int Count => live.Count;

    AnimationSystem() { }

    internal static void Register(Animator a) => Instance.live.Add(a);

    internal static void Unregister(Animator a) => Instance.live.Remove(a);

    public void OnFixedStep() => Run(AnimatorUpdateMode.AnimatePhysics, Time.FixedDeltaTime);

    public void OnFrame(FramePhase phase)
    {
        if (phase != FramePhase.Animation) return;
        Run(AnimatorUpdateMode.Normal, Time.DeltaTime);
        Run(AnimatorUpdateMode.UnscaledTime, Time.UnscaledDeltaTime);
    }

    void Run(AnimatorUpdateMode mode, float dt)
    {
        int n = live.Count;
        if (n == 0) return;
        if (updating.Length < n) updating = new Animator[Math.Max(n, updating.Length * 2)];
        live.CopyTo(updating);
        for (int i = 0; i < n; i++)
        {
            var a = updating[i];
            updating[i] = null!;
            // An event receiver may have disabled or destroyed it earlier in this pass.
            if (a.UpdateMode != mode || !a.IsActiveAndEnabled) continue;
            try
            {
                a.Tick(dt);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, a);
            }
        }
    }

    public void OnRender() { }

    public void OnReset()
    {
        live.Clear();
        Array.Clear(updating);
    }
}
