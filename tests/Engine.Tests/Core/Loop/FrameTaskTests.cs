using Engine.Hosting;
using Xunit;
using static Engine.Tests.Recorders;

namespace Engine.Tests;

public class FrameTaskTests : CoreFixture
{
    /// <summary>
    /// 1/64 is exact in binary, so 16 frames add up to exactly 0.25 s and the delay cases can't
    /// slip a frame through rounding.
    /// </summary>
    const double Frame = 1.0 / 64;
    readonly int mainThread = Environment.CurrentManagedThreadId;

    public FrameTaskTests() => TrackPhases();

    static void Log(string label) => Trace.Add($"{label}@{Time.FrameCount}.{PhaseProbe.Current}");

    static void StepFrames(int n)
    {
        Step(n, Frame);
    }

    static void StartInFirstUpdate(Func<Task> body)
    {
        var script = Script.On();
        script.OnUpdate = () =>
        {
            script.OnUpdate = null;
            _ = body();
        };
    }

    static FrameTask AwaitFor(string kind) => kind switch
    {
        "NextFrame" => FrameTask.NextFrame(),
        "Delay(0)" => FrameTask.Delay(0),
        "Delay(0.25)" => FrameTask.Delay(0.25f),
        "Delay(0.25, unscaled)" => FrameTask.Delay(0.25f, unscaled: true),
        "WaitUntil(true)" => FrameTask.WaitUntil(() => true),
        "EndOfFrame" => FrameTask.EndOfFrame(),
        "NextFixedStep" => FrameTask.NextFixedStep(),
        _ => throw new ArgumentException(kind),
    };

    // Awaited in frame 1's Update at 1/64 s per frame with a 0.02 s fixed step. "never" = not within 40 frames.
    [Theory]
    [InlineData("NextFrame", 1f, "2.8")]
    [InlineData("Delay(0)", 1f, "2.8")]
    [InlineData("Delay(0.25)", 1f, "17.8")]
    [InlineData("Delay(0.25, unscaled)", 1f, "17.8")]
    [InlineData("WaitUntil(true)", 1f, "2.8")]
    [InlineData("EndOfFrame", 1f, "1.15")]
    [InlineData("NextFixedStep", 1f, "2.6")]
    [InlineData("NextFrame", 0f, "2.8")]
    [InlineData("Delay(0.25)", 0f, "never")]
    [InlineData("Delay(0.25, unscaled)", 0f, "17.8")]
    [InlineData("NextFixedStep", 0f, "never")]
    public void ContinuationLandsInsideTheExpectedFrameAndPhase(string kind, float timeScale, string expected)
    {
        // Scale 0 stops scaled time only: Delay(0.25) and the fixed step never come due, while the
        // unscaled delay still does. At scale 1 the delay takes 16 frames, from 1 to 17, and the
        // first 0.02 s step needs two frames (0.0156 s, then 0.0313 s), hence frame 2.
        Time.TimeScale = timeScale;
        int thread = -1;
        StartInFirstUpdate(async () =>
        {
            Log("start");
            await AwaitFor(kind);
            thread = Environment.CurrentManagedThreadId;
            Log("resumed");
        });
        StepFrames(40);
        Assert.Equal(expected == "never" ? new[] { "start@1.7" } : new[] { "start@1.7", "resumed@" + expected }, Trace);
        if (expected != "never") Assert.Equal(mainThread, thread);
    }

    /// <summary>
    /// The first await is made before any frame, so phase 8 of frame 1 serves it. The second is
    /// made inside that phase and has to wait for frame 2.
    /// </summary>
    [Fact]
    public void AwaitingFromBetweenFramesResumesInTheNextFrame()
    {
        UseEngineContext();
        async Task Body()
        {
            await FrameTask.NextFrame();
            Log("a");
            await FrameTask.NextFrame();
            Log("b");
        }
        var task = Body();
        StepFrames(3);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(new[] { "a@1.8", "b@2.8" }, Trace);
    }

    [Fact]
    public void WaitUntilIsFirstTestedNextFrame()
    {
        UseEngineContext();
        int tests = 0;
        async Task Body()
        {
            await FrameTask.WaitUntil(() => ++tests >= 3);
            Log("done");
        }
        _ = Body();
        // Creating the wait doesn't call the condition. It is called once in each of frames 1 to
        // 3, and the two spare frames show that it isn't called again once it has held.
        Assert.Equal(0, tests);
        StepFrames(5);
        Assert.Equal(3, tests);
        Assert.Equal(new[] { "done@3.8" }, Trace);
    }

    [Fact]
    public void AwaitTaskRunContinuesOnTheMainThreadInsideALaterFrame()
    {
        StepFrames(1);
        using var release = new ManualResetEventSlim();
        int worker = -1, resumedOn = -1;
        async Task Body()
        {
            await Task.Run(() =>
            {
                worker = Environment.CurrentManagedThreadId;
                release.Wait();
            });
            resumedOn = Environment.CurrentManagedThreadId;
            Log("resumed");
        }
        var task = Body();
        StepFrames(2);
        Assert.Empty(Trace);

        release.Set();
        // Waits until the continuation is queued before stepping; otherwise the worker's speed
        // would decide whether frame 4 finds it.
        Assert.True(SpinWait.SpinUntil(() => EngineLoop.Context.PendingCount > 0, 10_000), "the continuation was never posted");
        Assert.Empty(Trace);
        StepFrames(1);
        Assert.Equal(new[] { "resumed@4.8" }, Trace);
        Assert.Equal(mainThread, resumedOn);
        Assert.NotEqual(mainThread, worker);
        Assert.True(task.IsCompletedSuccessfully);
    }

    /// <summary>
    /// Again posts itself on each run, so one run a frame shows that work queued during a pump is
    /// left for the next. A pump that drained until empty would never return.
    /// </summary>
    [Fact]
    public void APumpRunsOnlyWhatWasQueuedBeforeIt()
    {
        int runs = 0;
        void Again(object? _)
        {
            runs++;
            EngineLoop.Context.Post(Again, null);
        }
        EngineLoop.Context.Post(Again, null);
        StepFrames(3);
        Assert.Equal(3, runs);
    }

    [Fact]
    public void AThrowingContinuationIsLoggedAndTheLoopGoesOn()
    {
        UseEngineContext();
        // An async void method has no task to hold its exception, so it is raised through the
        // synchronization context that was current at the call. That is why the engine's context
        // is set first.
        async void Body()
        {
            await FrameTask.NextFrame();
            throw new InvalidOperationException("continuation failed");
        }
        Body();
        var script = Script.On();
        int updates = 0;
        script.OnUpdate = () => updates++;
        Game.ExpectLog(LogLevel.Error, "continuation failed");
        StepFrames(3);
        Assert.Equal(3, updates);
        Assert.Single(Errors, e => e.Contains("continuation failed"));
    }

    [Fact]
    public void CodeAwaitingRightAfterHostStartContinuesOnTheMainThreadInAFrame()
    {
        // As a host does on its main thread: start, then run code before the first frame.
        EngineHost.Start(new HostOptions());
        // UseEngineContext isn't called here: the await below depends on the context that Start
        // leaves in place.
        TrackPhases();
        int thread = -1;
        async Task Body()
        {
            await FrameTask.NextFrame();
            thread = Environment.CurrentManagedThreadId;
            Log("resumed");
        }
        _ = Body();
        StepFrames(1);
        Assert.Equal(mainThread, thread);
        Assert.Equal(new[] { "resumed@1.8" }, Trace);
    }

    [Fact]
    public void FrameTaskAsTaskCompletesWithTheFrame()
    {
        UseEngineContext();
        var t = FrameTask.NextFrame().AsTask();
        Assert.False(t.IsCompleted);
        StepFrames(1);
        Assert.True(t.IsCompletedSuccessfully);
    }
}
