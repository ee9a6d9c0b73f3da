/*
 * Keeps the engine's clocks. BeginFrame moves the scaled and unscaled clocks once per frame, and
 * AdvanceFixed moves the fixed clock one step at a time. InFixedTimeStep switches DeltaTime,
 * UnscaledDeltaTime and GameTime to fixed-step values, while FrameGameTime and FrameUnscaledTime
 * ignore it. Code that changes a delta or the switch must call RefreshDeltas, or the cached deltas
 * go stale.
 */
namespace Engine;

/// <summary>Engine time. Simulation reads only this, never the wall clock.</summary>
public static class Time
{
    static float timeScale = 1f;
    static float fixedDeltaTime = 0.02f;
    static float maximumDeltaTime = 0.3333f;
    static float deltaTime;
    static float unscaledDeltaTime;
    /// <summary>
    /// The sums are doubles, so small steps are not lost as the totals grow; the float properties
    /// narrow them only on reading.
    /// </summary>
    static double gameTime;
    static double unscaledTime;
    static double fixedTime;
    static double realtime;

    // What DeltaTime and UnscaledDeltaTime read, kept up to date when the frame, the step or the fixed delta
    // changes, so the getters are one load.
    static float currentDelta, currentUnscaledDelta;
    static bool inFixedTimeStep;

    /// <summary>Scaled frame time; inside a fixed step it reads <see cref="FixedDeltaTime"/>.</summary>
    public static float DeltaTime => currentDelta;
    public static float UnscaledDeltaTime => currentUnscaledDelta;
    public static float GameTime => InFixedTimeStep ? (float)fixedTime : (float)gameTime;
    public static float UnscaledTime => (float)unscaledTime;
    public static double GameTimeAsDouble => InFixedTimeStep ? fixedTime : gameTime;
    public static double UnscaledTimeAsDouble => unscaledTime;

    /// <summary>Host clock since start-up (fixed in tests).</summary>
    public static double RealtimeSinceStartup => realtime;

    public static float FixedTime => (float)fixedTime;
    public static double FixedTimeAsDouble => fixedTime;
    public static float FixedUnscaledDeltaTime => fixedDeltaTime;
    public static int FrameCount { get; private set; }
    public static bool InFixedTimeStep
    {
        get => inFixedTimeStep;
        internal set
        {
            inFixedTimeStep = value;
            RefreshDeltas();
        }
    }

    public static float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            // Zero and negative values become 0.0001, so the fixed clock still moves forward with
            // each step.
            fixedDeltaTime = Math.Max(0.0001f, value);
            RefreshDeltas();
        }
    }

    static void RefreshDeltas()
    {
        currentDelta = inFixedTimeStep ? fixedDeltaTime : deltaTime;
        currentUnscaledDelta = inFixedTimeStep ? fixedDeltaTime : unscaledDeltaTime;
    }

    public static float MaximumDeltaTime
    {
        get => maximumDeltaTime;
        set => maximumDeltaTime = Math.Max(fixedDeltaTime, value);
    }

    public static float TimeScale
    {
        get => timeScale;
        set
        {
            // NaN needs its own test because NaN < 0 is false. Zero is allowed and halts the
            // scaled clock.
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be zero or positive.");
            timeScale = value;
        }
    }

    internal static void BeginFrame(double hostDelta, double hostRealtime)
    {
        // With the default maximum, a host delta of 0.5 counts as 0.3333, and a time scale of 0.5
        // halves that to about 0.1667. The unscaled clock adds the limited delta too, so it falls
        // behind RealtimeSinceStartup after a long stall.
        unscaledDeltaTime = (float)Math.Min(Math.Max(hostDelta, 0), maximumDeltaTime);
        deltaTime = unscaledDeltaTime * timeScale;
        unscaledTime += unscaledDeltaTime;
        gameTime += deltaTime;
        realtime = hostRealtime;
        // Frame waits compare this count with the one they stored, so it has to rise once per
        // frame.
        FrameCount++;
        RefreshDeltas();
    }

    /// <summary>Frame-level times, unaffected by being inside a fixed step.</summary>
    internal static double FrameGameTime => gameTime;
    internal static double FrameUnscaledTime => unscaledTime;

    internal static void AdvanceFixed() => fixedTime += fixedDeltaTime;

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void Reset()
    {
        timeScale = 1f;
        fixedDeltaTime = 0.02f;
        maximumDeltaTime = 0.3333f;
        deltaTime = unscaledDeltaTime = 0;
        gameTime = unscaledTime = fixedTime = realtime = 0;
        FrameCount = 0;
        // Set through the property after the deltas are zeroed, because its setter also refreshes
        // the cached ones.
        InFixedTimeStep = false;
    }
}
