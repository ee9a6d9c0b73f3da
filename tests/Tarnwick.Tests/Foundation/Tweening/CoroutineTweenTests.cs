/*
 * Runs CoroutineTween's enumerators and starters, and the CoroutineProxy that can host them, on a
 * game whose frames the test steps by hand. The constructor steps one frame and makes a host; a
 * test starts a tween on it with Record and Finished as callbacks, steps some frames, then
 * compares what the two wrote into the shared fields. StartRoutine runs a routine up to its first
 * wait inside the call itself, so an undelayed tween gives its first value before the test steps a
 * frame. Tests that change Time.TimeScale rely on Dispose to restore it.
 */
using System.Collections;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>Frame-stepped tweens on the harness clock: 1/64 s frames, so elapsed times add up exactly.</summary>
public class CoroutineTweenTests : EngineFixture
{
    /// <summary>
    /// 0.015625 s is a power of two, so float sums of it carry no rounding: sixteen frames are
    /// exactly 0.25 s. Tests that compare values without a tolerance depend on this.
    /// </summary>
    const float Frame = 1f / 64;

    /// <summary>
    /// Adds nothing to Behaviour; it is only a component to start routines on, which a test can
    /// then stop, deactivate or destroy.
    /// </summary>
    sealed class Host : Behaviour;

    readonly Host host;
    /// <summary>
    /// Keeps the frame beside each value, so a test can check when a value came as well as what it
    /// was.
    /// </summary>
    readonly List<(int Frame, float Value)> values = new();
    int finishedCount;
    /// <summary>
    /// Stays -1 until Finished runs, so it cannot be mistaken for the frame of a recorded value.
    /// </summary>
    int finishedFrame = -1;

    public CoroutineTweenTests() : base(new TestGameOptions { FrameDelta = Frame, ContentRoot = TestPaths.InRepository("content") })
    {
        Game.Step();
        host = new GameObject("host").AddComponent<Host>();
    }

    public override void Dispose()
    {
        // The scale is static and outlives this instance, so a test that left it at 0 could stall
        // the scaled time of later ones.
        Time.TimeScale = 1f;
        base.Dispose();
    }

    void Record(float v) => values.Add((Time.FrameCount, v));

    void Finished()
    {
        finishedCount++;
        finishedFrame = Time.FrameCount;
    }

    /// <summary>
    /// Builds a new array on each read, in the order recorded.
    /// </summary>
    float[] Values => values.Select(v => v.Value).ToArray();

    /// <summary>
    /// Curve name, duration and expected last value. NaN has its own row because it fails every
    /// comparison: a check written as duration &lt;= 0 would let it through. Cos and QuadRevert
    /// show that the final value is the curve's own end, -1 or 0, and not a fixed 1.
    /// </summary>
    public static TheoryData<string, float, float> EmptyDurations => new()
    {
        { nameof(CoroutineTween.Linear), 0f, 1f },
        { nameof(CoroutineTween.Linear), -2f, 1f },
        { nameof(CoroutineTween.Linear), float.NaN, 1f },
        { nameof(CoroutineTween.Cos), 0f, -1f },
        { nameof(CoroutineTween.QuadRevert), -1f, 0f },
    };

    /// <summary>
    /// Lets theory rows carry a curve as a plain string. A curve added to a theory needs an arm
    /// here too, or its row fails with the ArgumentException.
    /// </summary>
    static TweenEnumeratorFunction Builder(string name) => name switch
    {
        nameof(CoroutineTween.Linear) => CoroutineTween.Linear,
        nameof(CoroutineTween.Sine) => CoroutineTween.Sine,
        nameof(CoroutineTween.SineHalf) => CoroutineTween.SineHalf,
        nameof(CoroutineTween.Cos) => CoroutineTween.Cos,
        nameof(CoroutineTween.CosHalf) => CoroutineTween.CosHalf,
        nameof(CoroutineTween.QuadIn) => CoroutineTween.QuadIn,
        nameof(CoroutineTween.QuadOut) => CoroutineTween.QuadOut,
        nameof(CoroutineTween.QuadInOutTween) => CoroutineTween.QuadInOutTween,
        nameof(CoroutineTween.QuadRevert) => CoroutineTween.QuadRevert,
        nameof(CoroutineTween.CubicIn) => CoroutineTween.CubicIn,
        nameof(CoroutineTween.CubicOut) => CoroutineTween.CubicOut,
        nameof(CoroutineTween.CubicInOut) => CoroutineTween.CubicInOut,
        nameof(CoroutineTween.CubicRevert) => CoroutineTween.CubicRevert,
        nameof(CoroutineTween.EaseOutElastic) => CoroutineTween.EaseOutElastic,
        nameof(CoroutineTween.EaseBackOut) => CoroutineTween.EaseBackOut,
        nameof(CoroutineTween.EaseBackIn) => CoroutineTween.EaseBackIn,
        nameof(CoroutineTween.EaseBackInOut) => CoroutineTween.EaseBackInOut,
        nameof(CoroutineTween.EaseBackInCubicOut) => CoroutineTween.EaseBackInCubicOut,
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(EmptyDurations))]
    public void ADurationOfZeroOrLessGivesTheFinalValueAndFinishesInsideTheStartingCall(string curve, float duration, float final)
    {
        // No frame is stepped before the first assertions, so the value and the finish must both
        // come from inside this call.
        host.StartRoutine(Builder(curve)(duration, Record, Finished));
        Assert.Single(values);
        Assert.Equal(final, values[0].Value, 5);
        Assert.Equal(1, finishedCount);
        // Further frames must neither repeat the value nor finish a second time.
        Game.Step(3);
        Assert.Single(values);
        Assert.Equal(1, finishedCount);
    }

    /// <summary>
    /// The expected value is what the curve gives at one. EaseOutElastic ends about 1/2048 above 1,
    /// and comparing to four decimals still tells 1.0005 from 1.0000, so a tween that snapped to 1
    /// would fail its row.
    /// </summary>
    [Theory]
    [InlineData(nameof(CoroutineTween.Linear), 1f)]
    [InlineData(nameof(CoroutineTween.Sine), 0f)]
    [InlineData(nameof(CoroutineTween.SineHalf), 1f)]
    [InlineData(nameof(CoroutineTween.Cos), -1f)]
    [InlineData(nameof(CoroutineTween.CosHalf), 0f)]
    [InlineData(nameof(CoroutineTween.QuadIn), 1f)]
    [InlineData(nameof(CoroutineTween.QuadOut), 1f)]
    [InlineData(nameof(CoroutineTween.QuadInOutTween), 1f)]
    [InlineData(nameof(CoroutineTween.QuadRevert), 0f)]
    [InlineData(nameof(CoroutineTween.CubicIn), 1f)]
    [InlineData(nameof(CoroutineTween.CubicOut), 1f)]
    [InlineData(nameof(CoroutineTween.CubicInOut), 1f)]
    [InlineData(nameof(CoroutineTween.CubicRevert), 0f)]
    [InlineData(nameof(CoroutineTween.EaseOutElastic), 1.000488f)]
    [InlineData(nameof(CoroutineTween.EaseBackOut), 1f)]
    [InlineData(nameof(CoroutineTween.EaseBackIn), 1f)]
    [InlineData(nameof(CoroutineTween.EaseBackInOut), 1f)]
    [InlineData(nameof(CoroutineTween.EaseBackInCubicOut), 1f)]
    public void EveryCurveEndsOnItsValueAtOne(string curve, float final)
    {
        // 0.1 s is 6.4 frames, so the ten steps below run past the end.
        host.StartRoutine(Builder(curve)(0.1f, Record, Finished));
        Game.Step(10);
        Assert.Equal(final, Values[^1], 4);
        Assert.Equal(1, finishedCount);
    }

    [Fact]
    public void TheFirstValueHoldsOneFrameAndAFrameBeyondTheEndGivesNoIntermediateValue()
    {
        // 0.05 s in 1/64 s frames: 0.3125, 0.625, 0.9375, then the next frame overshoots and passes only the final 1.
        host.StartRoutine(CoroutineTween.Linear(0.05f, Record, Finished));
        // Read after the start and before a step, this is the frame that holds the first value;
        // the fourth value therefore falls on start + 3.
        int start = Time.FrameCount;
        Game.Step(5);
        Assert.Equal(new[] { 0.3125f, 0.625f, 0.9375f, 1f }, Values);
        Assert.Equal(start + 3, values[^1].Frame);
        Assert.Equal(values[^1].Frame, finishedFrame);
    }

    [Fact]
    public void ALongFrameJumpsStraightToTheFinalValue()
    {
        host.StartRoutine(CoroutineTween.Linear(0.25f, Record, Finished));
        // The first value stands for 1/64 s, or 0.0625 of the leg. One 0.3 s frame then takes the
        // elapsed time past 0.25 s, so nothing is given between 0.0625 and 1.
        Game.Step(1, 0.3);
        Assert.Equal(new[] { 0.0625f, 1f }, Values);
        Assert.Equal(1, finishedCount);
    }

    /// <summary>
    /// Sixteen frames add up to exactly 0.25 s, which still counts as inside the tween: the
    /// sixteenth value is 16/16. The closing 1 follows a frame later, making seventeen values, and
    /// Finished runs in that last frame.
    /// </summary>
    [Fact]
    public void ElapsedLandingExactlyOnTheDurationGivesOneTwiceAFrameApart()
    {
        host.StartRoutine(CoroutineTween.Linear(0.25f, Record, Finished));
        Game.Step(20);
        Assert.Equal(17, values.Count);
        Assert.Equal(Enumerable.Range(1, 16).Select(i => i / 16f).Append(1f), Values);
        Assert.Equal(values[^2].Frame + 1, values[^1].Frame);
        Assert.Equal(values[^1].Frame, finishedFrame);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void AnOffsetOfOneOrMoreGoesStraightToTheFinalValue(float offset)
    {
        // The offset is a fraction of the duration, not seconds: 1 already means the end, so the
        // tween finishes without waiting for a frame.
        host.StartRoutine(CoroutineTween.Linear(0.25f, Record, Finished, offset: offset));
        Assert.Equal(new[] { 1f }, Values);
        Assert.Equal(1, finishedCount);
    }

    [Fact]
    public void ANegativeOffsetStartsBelowZero()
    {
        host.StartRoutine(CoroutineTween.Linear(0.25f, Record, offset: -0.5f));
        // -0.5 plus the first frame's 0.0625; Linear passes values below zero on without clamping
        // them.
        Assert.Equal(-0.4375f, Values[0], 5);
    }

    /// <summary>
    /// The 0.5 s cover both legs, 0.25 s each, which is why the first value is 0.0625 and not
    /// 0.03125. Each leg ends by giving its last value twice, as a single Linear does when it lands
    /// exactly on its duration.
    /// </summary>
    [Fact]
    public void PingPongFromTheStartRisesToOneThenFallsToZeroAndFinishesOnce()
    {
        host.StartRoutine(CoroutineTween.LinearPingPoing(0.5f, Record, Finished));
        Game.Step(40);
        var v = Values;
        // IndexOf finds the first of the two ones; the backward leg therefore starts at top + 2.
        int top = Array.IndexOf(v, 1f);
        Assert.Equal(0.0625f, v[0]);
        Assert.True(v.Take(top).Zip(v.Skip(1).Take(top - 1)).All(p => p.Second > p.First), "the forward leg rises");
        Assert.Equal(1f, v[top + 1]); // the forward leg's final 1
        // Equality is allowed here because the leg closes with two zeros.
        Assert.True(v.Skip(top + 2).Zip(v.Skip(top + 3)).All(p => p.Second <= p.First), "the backward leg falls");
        Assert.Equal(0f, v[^1]);
        Assert.Equal(1, finishedCount);
        Assert.Equal(values[^1].Frame, finishedFrame);
    }

    [Fact]
    public void PingPongFromHalfWayRunsOnlyTheBackwardLeg()
    {
        // An offset of 0.5 is used up by the forward leg, so the first value is one frame down
        // from the top: 1 - 0.0625.
        host.StartRoutine(CoroutineTween.LinearPingPoing(0.5f, Record, Finished, offset: 0.5f));
        Game.Step(40);
        Assert.Equal(0.9375f, Values[0]);
        Assert.True(Values.All(x => x < 1f));
        Assert.Equal(0f, Values[^1]);
        Assert.Equal(1, finishedCount);
    }

    /// <summary>
    /// Unlike an empty tween, a delay of zero still waits for the next frame, on either clock.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADelayOfZeroNeverRunsInsideTheStartingCall(bool unscaled)
    {
        int ran = -1;
        host.StartRoutine(CoroutineTween.DelayedExecute(0f, () => ran = Time.FrameCount, unscaled));
        int start = Time.FrameCount;
        Assert.Equal(-1, ran);
        Game.Step();
        Assert.Equal(start + 1, ran);
    }

    [Fact]
    public void AtTimeScaleZeroUnscaledTweensAndDelaysRunAndScaledOnesWait()
    {
        Time.TimeScale = 0f;
        // A tween's first value already holds the current frame's delta. Stepping once at scale 0
        // makes that delta zero, so the scaled tween starts on 0 and not on 0.0625.
        Game.Step();
        var scaled = new List<float>();
        bool unscaledDelay = false, scaledDelay = false;
        host.StartRoutine(CoroutineTween.Linear(0.25f, Record, Finished));
        host.StartRoutine(CoroutineTween.Linear(0.25f, scaled.Add, unscaled: false));
        host.StartRoutine(CoroutineTween.DelayedExecute(0.1f, () => unscaledDelay = true));
        host.StartRoutine(CoroutineTween.DelayedExecute(0.1f, () => scaledDelay = true, unscaled: false));
        Game.Step(20);
        Assert.Equal(1, finishedCount);
        Assert.True(unscaledDelay);
        Assert.False(scaledDelay);
        Assert.All(scaled, x => Assert.Equal(0f, x));
        // One value from the starting call and one for each of the twenty frames: the scaled tween
        // keeps reporting while its time stands still.
        Assert.Equal(21, scaled.Count);
    }

    [Fact]
    public void ABackOutCubicOutWithADelayStartsAfterItAtTimeScaleZero()
    {
        Time.TimeScale = 0f;
        host.StartRoutine(CoroutineTween.EaseBackOutCubicOut(0.1f, Record, Finished, delay: 0.25f));
        // Fifteen frames are 0.234 s, just short of the 0.25 s delay. The twenty after them cover
        // the rest of the delay and the 0.1 s tween.
        Game.Step(15);
        Assert.Empty(values);
        Game.Step(20);
        Assert.Equal(1f, Values[^1], 5);
        Assert.Equal(1, finishedCount);
    }

    /// <summary>
    /// The last name has no case of its own in the test's switch and reaches StopAllRoutines
    /// through the default.
    /// </summary>
    public static TheoryData<string> Stops => new() { "destroy object", "destroy component", "deactivate", "stop routines" };

    [Theory]
    [MemberData(nameof(Stops))]
    public void StoppingTheHostEndsTheTweenWithoutAFinalValue(string how)
    {
        host.StartRoutine(CoroutineTween.Linear(0.25f, Record, Finished));
        Game.Step(4);
        switch (how)
        {
            case "destroy object": EngineObject.Destroy(host.GameObject); break;
            case "destroy component": EngineObject.Destroy(host); break;
            case "deactivate": host.GameObject.SetActive(false); break;
            default: host.StopAllRoutines(); break;
        }
        Game.Step(); // a destruction lands at the end of the frame
        int seen = values.Count;
        // One value at the start, four from the steps, and at most one more from the frame in
        // which a destruction is still pending.
        Assert.True(seen <= 6);
        // The tween would need only seventeen values to finish, so thirty frames would show it if
        // it were still running.
        Game.Step(30);
        Assert.Equal(seen, values.Count);
        Assert.DoesNotContain(1f, Values);
        Assert.Equal(0, finishedCount);
    }

    [Fact]
    public void ConditionWaitsThatAreAlreadyMetFinishInsideTheStartingCall()
    {
        int work = 0, done = 0;
        host.StartRoutine(CoroutineTween.UntilConditionMet(() => true, () => done++));
        // The condition is tested before the work, so a condition that is false from the start
        // leaves work at 0.
        host.StartRoutine(CoroutineTween.WhileConditionMet(() => false, () => work++, () => done++));
        Assert.Equal(2, done);
        Assert.Equal(0, work);
    }

    [Fact]
    public void WhileConditionWorksEachFrameUntilItFails()
    {
        int work = 0, done = 0;
        // This starter takes the host and starts the routine itself, so there is no StartRoutine
        // call.
        CoroutineTween.CoroutineWhile(host, () => work++, () => work < 3, () => done++);
        Game.Step(5);
        Assert.Equal(3, work);
        Assert.Equal(1, done);
    }

    [Fact]
    public void AFinishedRoutineRunsAfterTheFinishedAction()
    {
        var order = new List<string>();
        IEnumerator After()
        {
            order.Add("routine");
            yield return null;
            order.Add("routine end");
        }
        // The empty duration puts the value, Finished and the first part of the routine into this
        // one call; only the part after the yield needs a step.
        host.StartRoutine(CoroutineTween.Linear(0f, _ => order.Add("value"), () => order.Add("finished"), finishedCoroutine: After()));
        Game.Step(2);
        Assert.Equal(new[] { "value", "finished", "routine", "routine end" }, order);
    }

    [Fact]
    public void StartersMapTheirRangeAndDelayOnTheChosenClock()
    {
        var mapped = new List<float>();
        CoroutineTween.CoroutineLinear(host, 0.25f, 10f, 20f, mapped.Add);
        var vector = new List<System.Numerics.Vector3>();
        // The first fraction is -1 + 0.0625, which would give negative components without the
        // clamp. From -1 the tween covers twice its duration, 32 frames, so the forty steps below
        // are enough.
        host.StartRoutine(CoroutineTween.TweenVector(new(0, 0, 0), new(2, 4, 0), 0.25f, vector.Add, null, true, offset: -1f));
        Game.Step(40);
        Assert.Equal(10.625f, mapped[0], 4);
        Assert.Equal(20f, mapped[^1], 4);
        Assert.Equal(System.Numerics.Vector3.Zero, vector[0]); // clamped below 0
        Assert.Equal(new System.Numerics.Vector3(2, 4, 0), vector[^1]);
    }

    [Fact]
    public void ARoutineCannotBeReset()
    {
        // The enumerator serves a single run; playing a tween again takes a new call to its
        // builder.
        var routine = CoroutineTween.Linear(1f, Record);
        Assert.Throws<NotSupportedException>(routine.Reset);
    }

    [Fact]
    public void AFailingCallbackEndsOnlyItsOwnTween()
    {
        // The callback throws inside this StartRoutine call, since the first value is given there.
        // The exception ends up in the log and not in the caller, so the next line still runs.
        host.StartRoutine(CoroutineTween.Linear(0.25f, _ => throw new InvalidOperationException("tween broke")));
        host.StartRoutine(CoroutineTween.Linear(0.25f, Record, Finished));
        Game.ExpectLog(LogLevel.Error, "tween broke");
        Game.Step(20);
        Assert.Equal(1, finishedCount);
    }

    [Fact]
    public void TheProxyIsMissingUntilItsFirstFrame()
    {
        var proxy = new GameObject("proxy").AddComponent<CoroutineProxy>();
        var error = Assert.Throws<InvalidOperationException>(() => CoroutineProxy.Instance);
        Assert.Equal(CoroutineProxy.MissingMessage, error.Message);
        Game.Step();
        Assert.Same(proxy, CoroutineProxy.Instance);
        EngineObject.Destroy(proxy.GameObject);
        // Destruction lands at the end of a frame, so the proxy is gone only after this step.
        Game.Step();
        Assert.Throws<InvalidOperationException>(() => CoroutineProxy.Instance);
    }

    /// <summary>
    /// The proxy object survives the load, but the routines running on it do not. The 5 s tween
    /// would last 320 frames, so values that stop coming within ten steps mean it was stopped, not
    /// finished.
    /// </summary>
    [Fact]
    public void UnloadingAnySceneStopsWhatTheProxyHosts()
    {
        var proxyObject = new GameObject("proxy");
        EngineObject.KeepAcrossLoads(proxyObject);
        proxyObject.AddComponent<CoroutineProxy>();
        Game.LoadScene("Start");
        CoroutineTween.CoroutineLinear(CoroutineProxy.Instance, 5f, Record, Finished);
        Game.LoadScene("Start");
        int seen = values.Count;
        Game.Step(10);
        Assert.Equal(seen, values.Count);
        Assert.Equal(0, finishedCount);
        // Reading Instance throws when there is no proxy, so this also proves the component is
        // still registered after the load.
        Assert.True(CoroutineProxy.Instance);
    }
}
