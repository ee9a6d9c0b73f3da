using System.Collections;
using Xunit;
using static Engine.Tests.Recorders;

namespace Engine.Tests;

public class RoutineTests : CoreFixture
{
    const double Frame = 1.0 / 64;

    sealed class Host : Behaviour { }

    readonly Host host;

    public RoutineTests()
    {
        TrackPhases();
        host = new GameObject("Host").AddComponent<Host>();
    }

    static string Mark(string label) => $"{label}@{Time.FrameCount}.{PhaseProbe.Current}";

    static void Log(string label) => Trace.Add(Mark(label));

    static void StepFrames(int n)
    {
        Step(n, Frame);
    }

    /// <summary>Starts the routine from inside frame 1's Update.</summary>
    void StartInFirstUpdate(Func<IEnumerator> body)
    {
        var script = host.GameObject.AddComponent<Script>();
        script.OnUpdate = () =>
        {
            // Cleared first, so that the routine is started once and not in every frame.
            script.OnUpdate = null;
            host.StartRoutine(body());
        };
    }

    static object? YieldFor(string kind) => kind switch
    {
        "null" => null,
        "Seconds(0)" => Wait.Seconds(0),
        "Seconds(0.25)" => Wait.Seconds(0.25f),
        "RealSeconds(0.25)" => Wait.RealSeconds(0.25f),
        "Until(true)" => Wait.Until(() => true),
        "While(false)" => Wait.While(() => false),
        "EndOfFrame" => Wait.EndOfFrame,
        "FixedStep" => Wait.FixedStep,
        _ => throw new ArgumentException(kind),
    };

    // Started in frame 1's Update at 1/64 s per frame with a 0.02 s fixed step. "never" = not within 40 frames.
    [Theory]
    [InlineData("null", 1f, "2.8")]
    [InlineData("Seconds(0)", 1f, "2.8")]
    [InlineData("Seconds(0.25)", 1f, "17.8")]
    [InlineData("RealSeconds(0.25)", 1f, "17.8")]
    [InlineData("Until(true)", 1f, "2.8")]
    [InlineData("While(false)", 1f, "2.8")]
    [InlineData("EndOfFrame", 1f, "1.15")]
    [InlineData("FixedStep", 1f, "2.6")]
    [InlineData("null", 0f, "2.8")]
    [InlineData("Seconds(0)", 0f, "2.8")]
    [InlineData("Seconds(0.25)", 0f, "never")]
    [InlineData("RealSeconds(0.25)", 0f, "17.8")]
    [InlineData("FixedStep", 0f, "never")]
    public void YieldResumesOnTheExpectedFrameAndPhase(string kind, float timeScale, string expected)
    {
        // With scale 0 only waits that count scaled time hang: Seconds(0.25) and FixedStep.
        // Seconds(0) has nothing to count and still resumes in the next frame.
        Time.TimeScale = timeScale;
        StartInFirstUpdate(() => Body());
        IEnumerator Body()
        {
            Log("start");
            yield return YieldFor(kind);
            Log("resumed");
        }

        StepFrames(40);
        Assert.Equal("start@1.7", Trace[0]);
        Assert.Equal(expected == "never" ? new[] { "start@1.7" } : new[] { "start@1.7", "resumed@" + expected }, Trace);
    }

    /// <summary>
    /// The wait is yielded in frame 1 but its condition isn't called there. Calls in frames 2, 3
    /// and 4 bring the count to 3, so the routine ends in frame 4, and the last two frames add no
    /// calls.
    /// </summary>
    [Fact]
    public void ConditionWaitsAreFirstTestedNextFrame()
    {
        int tests = 0;
        StartInFirstUpdate(() => Body());
        IEnumerator Body()
        {
            yield return Wait.Until(() => ++tests >= 3);
            Log("done");
        }
        StepFrames(1);
        Assert.Equal(0, tests);
        StepFrames(5);
        Assert.Equal(3, tests);
        Assert.Equal(new[] { "done@4.8" }, Trace);
    }

    /// <summary>
    /// Yielding an enumerator runs it at once, within the parent's own step. When the child ends in
    /// frame 3 the parent goes on in that same step, so nesting costs no extra frame.
    /// </summary>
    [Fact]
    public void NestedRoutineRunsAtOnceAndTheParentResumesInTheStepTheChildEnds()
    {
        StartInFirstUpdate(() => Parent());
        IEnumerator Parent()
        {
            Log("parent");
            yield return Child();
            Log("parent after");
        }
        IEnumerator Child()
        {
            Log("child");
            yield return null;
            Log("child 1");
            yield return null;
            Log("child end");
        }
        StepFrames(5);
        Assert.Equal(new[] { "parent@1.7", "child@1.7", "child 1@2.8", "child end@3.8", "parent after@3.8" }, Trace);
    }

    /// <summary>
    /// Here the child is a routine of its own and the parent waits on its handle. It still resumes
    /// in the frame in which the child ends, right after it.
    /// </summary>
    [Fact]
    public void YieldingARoutineResumesWhenItCompletes()
    {
        Routine? child = null;
        StartInFirstUpdate(() => Parent());
        IEnumerator Parent()
        {
            child = host.StartRoutine(Child());
            yield return child;
            Log("parent after");
        }
        IEnumerator Child()
        {
            yield return null;
            yield return null;
            Log("child end");
        }
        StepFrames(5);
        Assert.False(child!.IsRunning);
        Assert.Equal(new[] { "child end@3.8", "parent after@3.8" }, Trace);
    }

    sealed class Countdown(int frames) : WaitInstruction
    {
        int left = frames;
        /// <summary>
        /// Reading this property changes it, so the result depends on one read a frame.
        /// Countdown(3) gives 2 and 1, which keep waiting, then 0, which doesn't; with the first
        /// read in frame 2 the routine resumes in frame 4.
        /// </summary>
        public override bool KeepWaiting => --left > 0;
    }

    [Fact]
    public void CustomWaitResumesWhenItStopsWaiting()
    {
        StartInFirstUpdate(() => Body());
        IEnumerator Body()
        {
            yield return new Countdown(3);
            Log("done");
        }
        StepFrames(6);
        Assert.Equal(new[] { "done@4.8" }, Trace);
    }

    IEnumerator Forever(string label)
    {
        while (true)
        {
            Log(label);
            yield return null;
        }
    }

    [Fact]
    public void DisablingTheHostKeepsItsRoutinesRunning()
    {
        var r = host.StartRoutine(Forever("tick"))!;
        host.Enabled = false;
        StepFrames(2);
        Assert.True(r.IsRunning);
        // One entry from the start itself and one from each of the two frames.
        Assert.Equal(3, Trace.Count);
    }

    [Fact]
    public void DeactivatingTheObjectOrAnAncestorStopsItsRoutines()
    {
        var parent = new GameObject("Parent");
        host.Transform.SetParent(parent.Transform);
        var r = host.StartRoutine(Forever("tick"))!;
        parent.SetActive(false);
        Assert.False(r.IsRunning);
        parent.SetActive(true);
        StepFrames(2);
        // Only the entry from the start: reactivating the parent doesn't bring a stopped routine
        // back.
        Assert.Single(Trace);
    }

    /// <summary>
    /// Only the component is destroyed, not its object. Destruction waits for the end of the frame,
    /// after phase 8, so the routine gets one more turn in frame 1 before it stops.
    /// </summary>
    [Fact]
    public void DestroyingTheHostStopsItsRoutines()
    {
        var r = host.StartRoutine(Forever("tick"))!;
        EngineObject.Destroy(host);
        StepFrames(1);
        Assert.False(r.IsRunning);
        StepFrames(2);
        Assert.Equal(new[] { "tick@0.0", "tick@1.8" }, Trace);
    }

    [Fact]
    public void StartRoutineOnAnInactiveObjectLogsAnErrorAndReturnsNull()
    {
        host.GameObject.SetActive(false);
        bool started = false;
        IEnumerator Body()
        {
            started = true;
            yield break;
        }
        Assert.Null(host.StartRoutine(Body()));
        // An iterator body doesn't run until it is first advanced, so this shows that the refused
        // routine never was.
        Assert.False(started);
        Assert.Single(Errors);
        Game.ExpectLog(LogLevel.Error, "Routine couldn't be started because the object 'Host' is inactive.");
    }

    [Fact]
    public void AThrowingRoutineEndsWithTheErrorLoggedAndOthersGoOn()
    {
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
        // The start runs up to the yield, so the exception comes in frame 1. The other routine
        // logs four times: once at its start and once in each of three frames.
        var bad = host.StartRoutine(Bad())!;
        var good = host.StartRoutine(Forever("tick"))!;
        Game.ExpectLog(LogLevel.Error, "routine failed");
        StepFrames(3);
        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        Assert.Equal(4, Trace.Count);
        Assert.Single(Errors, e => e.Contains("routine failed"));
    }

    [Fact]
    public void StoppingFromOutsideEndsSilently()
    {
        var byHandle = host.StartRoutine(Forever("a"))!;
        // Kept in a variable because StopRoutine has to be given the same enumerator; a second
        // call of Forever would make a different one.
        var body = Forever("b");
        host.StartRoutine(body);
        var third = host.StartRoutine(Forever("c"))!;
        host.StopRoutine(byHandle);
        host.StopRoutine(body);
        StepFrames(1);
        Assert.Equal(new[] { "a@0.0", "b@0.0", "c@0.0", "c@1.8" }, Trace);
        host.StopAllRoutines();
        Assert.False(third.IsRunning);
        AssertNoErrors();
    }
}
