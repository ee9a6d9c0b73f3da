/*
 * Pins how the engine clock turns frame time into fixed steps of 0.02 s. Each test sets the static
 * Time state, drives frames through the fixture's Step, then reads Time or counts OnFixed
 * callbacks.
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
        // Sixty frames of 1/60 s make one second; at scale 0.5 that is 0.5 s of game time, and 0.5
        // / 0.02 = 25 steps.
        Time.TimeScale = timeScale;
        int count = 0;
        float seenDelta = 0;
        Script.On().OnFixed = () =>
        {
            count++;
            seenDelta = Time.DeltaTime;
            Assert.True(Time.InFixedTimeStep);
        };
        Step(60, 1.0 / 60);
        Assert.Equal(steps, count);
        // At scale 0 the callback never runs, so seenDelta keeps its initial 0.
        if (steps > 0) Assert.Equal(0.02f, seenDelta);
        Assert.False(Time.InFixedTimeStep);
    }

    [Fact]
    public void ALongFrameIsClampedAndRunsAtMostEightSteps()
    {
        int count = 0;
        Script.On().OnFixed = () => count++;
        Step(1, 1.0);
        // The one-second frame is cut to 0.3333 s, which would still hold 16 steps of 0.02, so the
        // step cap decides the count.
        Assert.Equal(0.3333f, Time.UnscaledDeltaTime, 4);
        Assert.Equal(EngineLoop.MaxFixedStepsPerFrame, count);
    }

    [Fact]
    public void ClockFollowsTheFrameDelta()
    {
        Time.TimeScale = 0.5f;
        Step(32, 1.0 / 32);
        Assert.Equal(32, Time.FrameCount);
        Assert.Equal(1f, Time.UnscaledTime, 5);
        Assert.Equal(0.5f, Time.GameTime, 5);
        Assert.Equal(1.0 / 64, Time.DeltaTime, 6);
    }
}
