namespace Engine;

/// <summary>
/// One frame of the engine, in fixed phases:
///  1 clock, 2 platform events, 3 input, 4 scene loads, 5 Start, then EarlyUpdate, 6 fixed steps (FixedUpdate,
///  physics, fixed routines), 7 Update, 8 continuations (awaits, frame tasks, routines), 9 animation,
///  10 LateUpdate, 11 UI layout, 12 destruction, 13 audio, 14 rendering, 15 end of frame.
/// EarlyUpdate runs once a frame, also without a fixed step, so what a behaviour makes of this frame's input (a pilot's
/// controls) reaches this frame's first physics step rather than the next frame's.
/// </summary>
public static class EngineLoop
{
    public const int MaxFixedStepsPerFrame = 8;

    static readonly List<IEngineSubsystem> subsystems = new();
    // The subsystems that take each frame phase, the fixed step and rendering, in the order they were added.
    static readonly List<IEngineSubsystem>[] phaseTakers = Enumerable.Range(0, Enum.GetValues<FramePhase>().Length).Select(_ => new List<IEngineSubsystem>()).ToArray();
    static readonly List<IEngineSubsystem> fixedTakers = new(), renderTakers = new();
    static double accumulator;
    static int lateFrames;
    static int mainThreadId = Environment.CurrentManagedThreadId;

    public static FrameSynchronizationContext Context { get; private set; } = new();

    /// <summary>Raised when several frames in a row needed the most fixed steps.</summary>
    public static bool IsRunningSlowly { get; private set; }

    public static IReadOnlyList<IEngineSubsystem> Subsystems => subsystems;

    public static void AddSubsystem(IEngineSubsystem s)
    {
        if (subsystems.Contains(s)) return;
        subsystems.Add(s);
        var calls = s is ISelectiveSubsystem selective ? selective.Calls : FrameCalls.All;
        for (int p = 0; p < phaseTakers.Length; p++)
            if ((calls & (FrameCalls)(1 << p)) != 0) phaseTakers[p].Add(s);
        if ((calls & FrameCalls.FixedStep) != 0) fixedTakers.Add(s);
        if ((calls & FrameCalls.Render) != 0) renderTakers.Add(s);
    }

    public static void RemoveSubsystem(IEngineSubsystem s)
    {
        subsystems.Remove(s);
        foreach (var list in phaseTakers) list.Remove(s);
        fixedTakers.Remove(s);
        renderTakers.Remove(s);
    }

    public static T? GetSubsystem<T>() where T : class, IEngineSubsystem
    {
        foreach (var s in subsystems)
            if (s is T t) return t;
        return null;
    }

    [System.Diagnostics.Conditional("DEBUG")]
    public static void AssertMainThread()
    {
        if (Environment.CurrentManagedThreadId != mainThreadId)
            throw new InvalidOperationException("Engine objects may only be used from the main thread.");
    }

    /// <summary>Runs one frame with the host's elapsed time.</summary>
    public static void Step(double hostDelta, double hostRealtime)
    {
        if (SynchronizationContext.Current != Context) SynchronizationContext.SetSynchronizationContext(Context);

        // 1. Clock.
        Time.BeginFrame(hostDelta, hostRealtime);

        // 2-3. Platform events, input.
        PlatformPhase?.Invoke();
        RunPhase(FramePhase.Platform);
        RunPhase(FramePhase.Input);

        // 4. Scene loads and unloads.
        SceneManager.ProcessPending();

        // 5. Start for what was enabled since the last flush, then EarlyUpdate.
        Lifecycle.FlushStart();
        Lifecycle.EarlyUpdates.Run();

        // 6. Fixed steps on scaled time.
        accumulator += Time.DeltaTime;
        int steps = 0;
        float fixedDt = Time.FixedDeltaTime;
        while (accumulator >= fixedDt && steps < MaxFixedStepsPerFrame)
        {
            accumulator -= fixedDt;
            steps++;
            Time.InFixedTimeStep = true;
            Time.AdvanceFixed();
            try
            {
                Lifecycle.FixedUpdates.Run();
                for (int i = 0; i < fixedTakers.Count; i++) Guarded.Call(fixedTakers[i], static s => s.OnFixedStep());
                Routines.ResumeFixed();
                FrameTasks.RunFixed();
            }
            finally
            {
                Time.InFixedTimeStep = false;
            }
        }
        if (accumulator >= fixedDt)
        {
            // Too far behind: drop the backlog rather than spiral.
            accumulator %= fixedDt;
            lateFrames++;
        }
        else lateFrames = 0;
        IsRunningSlowly = lateFrames >= 3;

        // 7. Update.
        Lifecycle.FlushStart();
        Lifecycle.Updates.Run();

        // 8. Continuations: awaits, frame tasks, load completions, routines.
        Context.Pump();
        FrameTasks.RunFrame();
        SceneManager.RaiseCompletions();
        Routines.ResumeFrame();

        // 9. Animation, particles.
        RunPhase(FramePhase.Animation);

        // 10. LateUpdate.
        Lifecycle.LateUpdates.Run();
        RunPhase(FramePhase.LateAnimation);

        // 11. UI layout.
        RunPhase(FramePhase.UiLayout);

        // 12. Destruction.
        Lifecycle.ProcessDestroys();

        // 13. Audio.
        RunPhase(FramePhase.Audio);

        // 14. Rendering.
        for (int i = 0; i < renderTakers.Count; i++) Guarded.Call(renderTakers[i], static s => s.OnRender());

        // 15. End of frame.
        Routines.ResumeEndOfFrame();
        FrameTasks.RunEndOfFrame();
        RunPhase(FramePhase.EndOfFrame);
    }

    /// <summary>Platform events the host or the application layer applies in phase 2.</summary>
    internal static Action? PlatformPhase;

    static void RunPhase(FramePhase phase)
    {
        var takers = phaseTakers[(int)phase];
        for (int i = 0; i < takers.Count; i++) Guarded.Call(takers[i], phase, static (s, p) => s.OnFrame(p));
    }

    /// <summary>Drops all engine state (objects, scenes, routines, tasks) for a fresh start.</summary>
    internal static void ResetState()
    {
        foreach (var s in subsystems.ToArray()) Guarded.Call(s, static s => s.OnReset());
        subsystems.Clear();
        foreach (var list in phaseTakers) list.Clear();
        fixedTakers.Clear();
        renderTakers.Clear();
        Lifecycle.Reset();
        Routines.Reset();
        FrameTasks.Reset();
        SceneManager.Reset();
        SceneCatalog.Reset();
        accumulator = 0;
        lateFrames = 0;
        IsRunningSlowly = false;
        PlatformPhase = null;
        Context = new FrameSynchronizationContext();
        mainThreadId = Environment.CurrentManagedThreadId;
    }
}
