/*
 * Checks tweens that call back with a progress value each frame and return a task. With a fixed
 * frame length the values can be worked out exactly, and Record notes each one with its frame
 * number. The tests follow the first value inside the call, the final value of one, and the
 * completion a frame later. Others cover durations without length, a stopped time scale, and
 * callbacks that throw, whose exception must end up in the task.
 */
using Engine;
using Engine.Testing;
using Xunit;

namespace Tarnwick.Tests;

public class AsyncTweenTests : EngineFixture
{
    /// <summary>
    /// A power of two is exact in floating point, so the sums of frames can be compared without a
    /// tolerance.
    /// </summary>
    const float Frame = 1f / 64;
    readonly List<(int Frame, float Value)> values = new();

    public AsyncTweenTests() : base(new TestGameOptions { FrameDelta = Frame }) => Game.Step();

    public override void Dispose()
    {
        // The time scale is static, so a test that stops time must not leave it at zero for the
        // next one.
        Time.TimeScale = 1f;
        base.Dispose();
    }

    /// <summary>
    /// This name hides xUnit's Record class here, which is why the last test spells out
    /// Xunit.Record.
    /// </summary>
    void Record(float v) => values.Add((Time.FrameCount, v));

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void ADurationOfZeroOrLessPassesOneAndIsAlreadyComplete(float duration)
    {
        // No step follows: the callback has run and the task is complete when the call returns.
        var task = AsyncTween.Linear(duration, Record);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(new[] { 1f }, values.Select(v => v.Value));
    }

    [Fact]
    public void TheLastValueIsExactlyOneAndTheTaskCompletesOneFrameAfterIt()
    {
        var task = AsyncTween.Linear(0.05f, Record);
        Assert.Single(values); // the first value comes inside the call
        // One frame is 0.015625, and 0.015625 / 0.05 = 0.3125. The fourth value would be 1.25 and
        // is cut to 1.
        Assert.Equal(0.3125f, values[0].Value);
        Assert.True(Game.StepUntil(() => values[^1].Value == 1f, 1f));
        int last = values[^1].Frame;
        Assert.False(task.IsCompleted);
        Game.Step();
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(last + 1, Time.FrameCount);
        Assert.Equal(new[] { 0.3125f, 0.625f, 0.9375f, 1f }, values.Select(v => v.Value));
    }

    [Fact]
    public void AFrameLongerThanTheDurationGivesOneValueThenCompletesOnTheNextFrame()
    {
        // Started inside a frame, as game code does.
        Task? task = null;
        // The frame of 0.015625 is longer than the 0.01 duration, so the first value is already
        // cut to 1. Completion still waits for the next frame, unlike a duration of zero.
        new GameObject("starter").AddComponent<Starter>().Run = () => task = AsyncTween.Linear(0.01f, Record);
        Game.Step();
        Assert.Equal(new[] { 1f }, values.Select(v => v.Value));
        Assert.False(task!.IsCompleted);
        Game.Step();
        Assert.True(task.IsCompletedSuccessfully);
    }

    sealed class Starter : Behaviour
    {
        public Action? Run;

        protected override void Update()
        {
            Run?.Invoke();
            // Cleared after the call, so later frames do not start another tween.
            Run = null;
        }
    }

    [Fact]
    public void CubicFormsEndOnOne()
    {
        var inValues = new List<float>();
        var outValues = new List<float>();
        var a = AsyncTween.CubicIn(0.1f, inValues.Add);
        var b = AsyncTween.CubicOut(0.1f, outValues.Add);
        // Ten frames make about 0.156 seconds, enough for 0.1 and the completing frame.
        Game.Step(10);
        Assert.True(a.IsCompletedSuccessfully && b.IsCompletedSuccessfully);
        Assert.Equal(1f, inValues[^1]);
        Assert.Equal(1f, outValues[^1]);
        // The first progress is 0.15625. Cubed it is about 0.004, and the out form 1 − 0.84375³ is
        // about 0.4, so mixing up the two curves would fail here.
        Assert.True(inValues[0] < 0.01f && outValues[0] > 0.3f);
    }

    [Fact]
    public void AtTimeScaleZeroAnUnscaledTweenFinishesAndAScaledOneStands()
    {
        Time.TimeScale = 0f;
        // One frame passes at scale zero before the tweens start, since the first value comes
        // inside the call and must already be 0 for the scaled one.
        Game.Step();
        var scaled = new List<float>();
        var unscaledTask = AsyncTween.Linear(0.1f, Record);
        var scaledTask = AsyncTween.Linear(0.1f, scaled.Add, unscaled: false);
        Game.Step(20);
        Assert.True(unscaledTask.IsCompletedSuccessfully);
        Assert.False(scaledTask.IsCompleted);
        Assert.All(scaled, x => Assert.Equal(0f, x));
    }

    [Fact]
    public void AFailingCallbackFaultsTheTask()
    {
        int calls = 0;
        var task = AsyncTween.Linear(0.25f, _ =>
        {
            if (++calls == 3) throw new InvalidOperationException("slide broke");
        });
        // The tween lasts 16 frames, so the third call fails well before its end. The count
        // staying at 3 after ten steps shows that no callback follows a failure.
        Game.Step(10);
        Assert.True(task.IsFaulted);
        Assert.Equal("slide broke", task.Exception!.InnerException!.Message);
        Assert.Equal(3, calls);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void AFailingCallbackWithoutDurationFaultsTheTaskInsteadOfThrowing(float duration)
    {
        Task? task = null;
        // Calls the tween inside a catcher to tell an exception thrown by the call itself from one
        // stored in the task. Callers see the failure only by awaiting or inspecting the task.
        var thrown = Xunit.Record.Exception(() => { task = AsyncTween.CubicOut(duration, _ => throw new InvalidOperationException("fade broke")); });
        Assert.Null(thrown);
        Assert.True(task!.IsFaulted);
        Assert.Equal("fade broke", task.Exception!.InnerException!.Message);
    }
}
