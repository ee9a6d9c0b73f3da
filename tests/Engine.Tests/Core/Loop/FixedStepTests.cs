/*
 * Checks how the loop turns frame time into fixed steps and clock values, and where EarlyUpdate
 * falls within a frame. Tests advance the game through the fixture's Step with chosen frame
 * lengths, then count callbacks or compare the shared Trace, whose entries start with the frame
 * number.
 */
using Xunit;
using static Engine.Tests.Recorders;

namespace Engine.Tests;

public class FixedStepTests : CoreFixture
{
    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0.5f, 25)]
    [InlineData(0f, 0)]
    public void SixtyFramesAtOneSixtiethMakeFiftyFixedStepsScaledByTimeScale(float timeScale, int steps)
    {
        Time.TimeScale = timeScale;
        int count = 0;
        float seenDelta = 0;
        Script.On().OnFixed = () =>
        {
            count++;
            seenDelta = Time.DeltaTime;
            Assert.True(Time.InFixedTimeStep);
        };
        // Sixty frames make one second: 1 / 0.02 gives 50 steps, and half speed gives 25.
        // DeltaTime inside a step stays 0.02 whatever the time scale.
        Step(60, 1.0 / 60);
        Assert.Equal(steps, count);
        if (steps > 0) Assert.Equal(0.02f, seenDelta);
        Assert.False(Time.InFixedTimeStep);
    }

    [Fact]
    public void ALongFrameIsClampedAndRunsAtMostEightSteps()
    {
        int count = 0;
        Script.On().OnFixed = () => count++;
        // One second is clamped to 0.3333, which would still hold 16 steps of 0.02, so the step
        // limit decides the count.
        Step(1, 1.0);
        Assert.Equal(0.3333f, Time.UnscaledDeltaTime, 4);
        Assert.Equal(EngineLoop.MaxFixedStepsPerFrame, count);
    }

    [Fact]
    public void ClockFollowsTheFrameDelta()
    {
        Time.TimeScale = 0.5f;
        // 1/32 is exact in binary, so 32 frames sum to one second without drift.
        Step(32, 1.0 / 32);
        Assert.Equal(32, Time.FrameCount);
        Assert.Equal(1f, Time.UnscaledTime, 5);
        Assert.Equal(0.5f, Time.GameTime, 5);
        Assert.Equal(1.0 / 64, Time.DeltaTime, 6);
    }

    sealed class EarlyRecorder : Behaviour
    {
        protected override void Start() => Trace.Add($"{Time.FrameCount}:Start");
        protected override void EarlyUpdate() => Trace.Add($"{Time.FrameCount}:Early");
        protected override void FixedUpdate() => Trace.Add($"{Time.FrameCount}:Fixed");
        protected override void Update() => Trace.Add($"{Time.FrameCount}:Update");
    }

    [Fact]
    public void EarlyUpdateRunsOnceAFrameAfterTheInputPhaseAndBeforeTheFixedSteps()
    {
        var asset = InputFixture.Asset();
        asset.Enable();
        asset.FindAction("Jump")!.Performed += _ => Trace.Add($"{Time.FrameCount}:Input");
        var recorder = new GameObject("A").AddComponent<EarlyRecorder>();
        Game.Input.Key(Key.Space).Press();
        // At 1/60 against a 0.02 step: no step in frame 1, one in frames 2 and 3.
        Step(3, 1.0 / 60);
        Assert.Equal(["1:Input", "1:Start", "1:Early", "1:Update", "2:Early", "2:Fixed", "2:Update", "3:Early", "3:Fixed", "3:Update"], Trace);

        // Several steps in a frame follow one early update; paused, the early update still comes.
        Trace.Clear();
        // Frames 1 to 3 left 0.05 - 2 * 0.02 = 0.01 over; adding 0.04 makes 0.05, enough for two
        // steps. Frame 5 adds no scaled time, so it has none.
        Step(1, 0.04);
        Time.TimeScale = 0;
        Step(1, 1.0 / 60);
        Assert.Equal(["4:Early", "4:Fixed", "4:Fixed", "4:Update", "5:Early", "5:Update"], Trace);

        Trace.Clear();
        recorder.Enabled = false;
        Step(2, 1.0 / 60);
        Assert.Empty(Trace);
    }
}
