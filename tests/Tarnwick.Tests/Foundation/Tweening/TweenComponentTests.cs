/*
 * Checks the easing equations of TweenBase as plain functions, and the tween components by running
 * their legs on a stepped game. Most component tests get a tween from Make, set its target, call
 * Begin or Rewind, step time, then read the Transform, the completion events and the tasks from
 * Complete and RewindComplete. Components that read their object's place or size at setup are
 * configured on an inactive object instead, and activation comes last. The constructor steps one
 * frame before each test, and Dispose restores the static time scale.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>Tween components on the harness clock (1/64 s frames) and their easing equations.</summary>
public class TweenComponentTests : EngineFixture
{
    const float Frame = 1f / 64;

    public TweenComponentTests() : base(new TestGameOptions { FrameDelta = Frame }) => Game.Step();

    public override void Dispose()
    {
        Time.TimeScale = 1f;
        base.Dispose();
    }

    /// <summary>
    /// Ease type, fraction of the duration, and expected fraction of the change. Most rows sit at 0
    /// or 1, where an equation must meet the leg's ends; the quadratic and linear rows check a
    /// point on the way.
    /// </summary>
    public static TheoryData<EaseTypes, float, float> EaseEnds => new()
    {
        { EaseTypes.EaseOutBounce, 1f, 1f },
        { EaseTypes.EaseInBounce, 0f, 0f },
        { EaseTypes.EaseInBounce, 1f, 1f },
        { EaseTypes.EaseInOutBounce, 1f, 1f },
        { EaseTypes.EaseOutBack, 0f, 0f },
        { EaseTypes.EaseOutBack, 1f, 1f },
        { EaseTypes.EaseInBack, 1f, 1f },
        { EaseTypes.EaseInOutBack, 1f, 1f },
        { EaseTypes.EaseOutElastic, 0f, 0f },
        { EaseTypes.EaseOutElastic, 1f, 1f },
        { EaseTypes.EaseInElastic, 0f, 0f },
        { EaseTypes.EaseInElastic, 1f, 1f },
        { EaseTypes.EaseInOutQuad, 0.5f, 0.5f },
        { EaseTypes.EaseLinear, 0.25f, 0.25f },
    };

    /// <summary>
    /// A type without an arm is evaluated as linear, so a new row in EaseEnds needs its own arm
    /// here to test its own equation.
    /// </summary>
    static TweenBase.EaseDelegateMethod Ease(EaseTypes type) => type switch
    {
        EaseTypes.EaseOutBounce => TweenBase.easeOutBounce,
        EaseTypes.EaseInBounce => TweenBase.easeInBounce,
        EaseTypes.EaseInOutBounce => TweenBase.easeInOutBounce,
        EaseTypes.EaseOutBack => TweenBase.easeOutBack,
        EaseTypes.EaseInBack => TweenBase.easeInBack,
        EaseTypes.EaseInOutBack => TweenBase.easeInOutBack,
        EaseTypes.EaseOutElastic => TweenBase.easeOutElastic,
        EaseTypes.EaseInElastic => TweenBase.easeInElastic,
        EaseTypes.EaseInOutQuad => TweenBase.easeInOutQuad,
        _ => TweenBase.easeLinear,
    };

    [Theory]
    [MemberData(nameof(EaseEnds))]
    public void EasingEquationsMeetTheirEnds(EaseTypes type, float fraction, float expected)
    {
        // From 2 by 4 over 0.8 s: the ends must be exact, not merely close.
        float value = Ease(type)(fraction * 0.8f, 2f, 4f, 0.8f);
        Assert.Equal(2f + 4f * expected, value, 5);
        // Elastic equations must hit their ends to the last bit, so they are compared again
        // without a tolerance. The CoroutineTween curve of the same name differs: it ends on
        // 1.000488.
        if (type is EaseTypes.EaseOutElastic or EaseTypes.EaseInElastic) Assert.Equal(2f + 4f * expected, value);
    }

    [Fact]
    public void BackAndElasticOvershootAndBounceStaysInside()
    {
        // The arguments are elapsed time, start value, change and duration, so with 0, 1 and 1 the
        // result is the eased fraction itself.
        Assert.True(TweenBase.easeOutBack(0.6f, 0f, 1f, 1f) > 1f);
        Assert.True(TweenBase.easeInBack(0.2f, 0f, 1f, 1f) < 0f);
        Assert.True(TweenBase.easeOutElastic(0.2f, 0f, 1f, 1f) > 1f);
        // The margin above 1 leaves room for float rounding, not for overshoot.
        for (float t = 0; t <= 1f; t += 0.01f) Assert.InRange(TweenBase.easeOutBounce(t, 0f, 1f, 1f), 0f, 1.0001f);
    }

    /// <summary>
    /// Derives from a tween component to reach the equation that setEasingEquation has chosen, and
    /// calls it on a leg from 0 to 1 lasting 1 s.
    /// </summary>
    sealed class Probe : TweenScale
    {
        public float Evaluate(float time) => easingDelegateMethod(time, 0f, 1f, 1f);
    }

    [Fact]
    public void AnUnknownEaseTypeKeepsTheCurrentEquation()
    {
        var probe = new GameObject("p").AddComponent<Probe>();
        probe.setEasingEquation(EaseTypes.EaseLinear);
        probe.setEasingEquation((EaseTypes)12);
        // Linear gives back 0.3 unchanged, while EaseInQuad gives 0.3 * 0.3 = 0.09, so the two
        // results tell which equation is in force.
        Assert.Equal(0.3f, probe.Evaluate(0.3f), 6);
        probe.setEasingEquation(EaseTypes.EaseInQuad);
        Assert.Equal(0.09f, probe.Evaluate(0.3f), 6);
    }

    /// <summary>
    /// Gives both legs 0.25 s and linear easing, so values can be worked out by hand: each 1/64 s
    /// frame moves a tween by 1/16 of its way. The object is active from the start, so a test can
    /// call Begin at once.
    /// </summary>
    static T Make<T>(string name = "tween") where T : TweenBase
    {
        var go = new GameObject(name);
        var tween = go.AddComponent<T>();
        tween.Duration = tween.RewindDuration = 0.25f;
        tween.EaseType = tween.RewindEaseType = EaseTypes.EaseLinear;
        return tween;
    }

    [Fact]
    public void AForwardLegEndsExactlyOnTheTargetAndCompletesItsTask()
    {
        var tween = Make<TweenScale>();
        tween.To = new Vector3(3f, 1f, 2f);
        int completed = 0;
        tween.Completed.AddListener(_ => completed++);
        tween.Begin();
        // Taken after Begin, because Begin completes the task it replaces; one taken earlier would
        // not stand for this leg.
        var done = tween.Complete();
        // The first value already holds one frame: 1 + 2 * (1/64) / 0.25.
        Assert.Equal(1f + 2f * Frame / 0.25f, tween.Transform.LocalScale.X, 5);
        Assert.Equal(1f, tween.Transform.LocalScale.Y);
        // 0.2 s is short of the 0.25 s leg, and the further 0.1 s passes its end.
        Game.StepSeconds(0.2f);
        Assert.False(done.IsCompleted);
        Game.StepSeconds(0.1f);
        Assert.True(done.IsCompletedSuccessfully);
        Assert.Equal(1, completed);
        Assert.Equal(new Vector3(3f, 1f, 2f), tween.Transform.LocalScale);

        var back = tween.RewindComplete();
        tween.Rewind();
        Game.StepSeconds(0.3f);
        Assert.True(back.IsCompletedSuccessfully);
        // Rewind returns to the scale the object had before Begin, again without a tolerance.
        Assert.Equal(Vector3.One, tween.Transform.LocalScale);
    }

    [Fact]
    public void ALoopAlternatesLegsUntilStopped()
    {
        var tween = Make<TweenPosition>();
        tween.To = new Vector3(4f, 0f, 0f);
        tween.Loop = true;
        var legs = new List<string>();
        tween.Completed.AddListener(_ => legs.Add("forward"));
        tween.RewindCompleted.AddListener(_ => legs.Add("back"));
        tween.Begin();
        // Four legs of 0.25 s take about 1 s and a fifth would end after 1.25 s at the earliest,
        // so 1.1 s sees exactly four completions.
        Game.StepSeconds(1.1f);
        Assert.Equal(new[] { "forward", "back", "forward", "back" }, legs);
        tween.Stop();
        legs.Clear();
        Game.StepSeconds(1f);
        Assert.Empty(legs);
    }

    /// <summary>
    /// The target equals the current scale, so each leg completes inside its own call, with no
    /// frame stepped. The counts stay at one each because an empty leg does not start the next one,
    /// even with Loop set; otherwise empty legs would follow one another without end.
    /// </summary>
    [Fact]
    public void AVectorLegWithNothingToDoCompletesAtOnceEvenWhenLooping()
    {
        var tween = Make<TweenScale>();
        tween.To = Vector3.One;
        tween.Loop = true;
        int forward = 0, back = 0;
        tween.Completed.AddListener(_ => forward++);
        tween.RewindCompleted.AddListener(_ => back++);
        tween.Begin();
        Assert.True(tween.Complete().IsCompletedSuccessfully);
        tween.Rewind();
        Assert.True(tween.RewindComplete().IsCompleted);
        Assert.Equal((1, 1), (forward, back));
    }

    /// <summary>
    /// Code awaiting the first leg is released when a second Begin takes over, and the new leg gets
    /// a task of its own that is still pending.
    /// </summary>
    [Fact]
    public void BeginCompletesTheCompletionItReplaces()
    {
        var tween = Make<TweenScale>();
        tween.To = new Vector3(2f);
        tween.Begin();
        var first = tween.Complete();
        tween.Begin();
        Assert.True(first.IsCompletedSuccessfully);
        Assert.False(tween.Complete().IsCompleted);
    }

    [Theory]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    public void AFrameOrOffsetAsLongAsTheLegFinishesOnTheTarget(float frame, float offset)
    {
        var tween = Make<TweenPosition>();
        tween.To = new Vector3(0f, 5f, 0f);
        tween.Begin(offset);
        // Read before the step, to tell a tween that Begin already placed on its target from one
        // that the long frame brings there. Only the second kind must also show a completed task.
        bool immediately = tween.Transform.LocalPosition == tween.To;
        Game.Step(1, frame);
        Assert.Equal(tween.To, tween.Transform.LocalPosition);
        Assert.True(immediately || tween.Complete().IsCompleted);
    }

    [Fact]
    public void TheDelayWaitsOnScaledTime()
    {
        var tween = Make<TweenPosition>();
        tween.Delay = 0.1f;
        tween.To = new Vector3(1f, 0f, 0f);
        Time.TimeScale = 0f;
        tween.Begin();
        // With the scale at 0 this half second adds nothing to the 0.1 s delay. The next half
        // second, at scale 1, covers the delay and the 0.25 s leg together.
        Game.StepSeconds(0.5f);
        Assert.Equal(Vector3.Zero, tween.Transform.LocalPosition);
        Time.TimeScale = 1f;
        Game.StepSeconds(0.5f);
        Assert.Equal(tween.To, tween.Transform.LocalPosition);
    }

    [Fact]
    public void AnAnchoredTweenLaidOutAtItsPlaceStartsHiddenAndSlidesIn()
    {
        var go = new GameObject("panel");
        var rect = go.AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(10f, 20f);
        // The flags, the start and the laid-out place must be in position before activation, which
        // is when the tween reads them and moves the panel to its start.
        go.SetActive(false);
        var tween = go.AddComponent<TweenAnchoredPosition>();
        tween.fromStartPosition = false;
        // The target is the place the panel was laid out at, (10, 20), so no explicit one is set.
        tween.toStartPosition = true;
        tween.from = new Vector3(-300f, 20f, 0f);
        tween.Duration = tween.RewindDuration = 0.25f;
        go.SetActive(true);
        Assert.Equal(new Vector2(-300f, 20f), rect.AnchoredPosition);
        tween.Begin();
        Game.StepSeconds(0.3f);
        Assert.Equal(new Vector2(10f, 20f), rect.AnchoredPosition);
        tween.Rewind();
        Game.StepSeconds(0.3f);
        Assert.Equal(new Vector2(-300f, 20f), rect.AnchoredPosition);
        // Jumps to the end of the forward leg without running it or stepping a frame.
        tween.SetEndPostition();
        Assert.Equal(new Vector2(10f, 20f), rect.AnchoredPosition);
    }

    /// <summary>
    /// Neither call starts a leg or remembers it for later, and the scale is still untouched after
    /// twice a leg's length.
    /// </summary>
    [Fact]
    public void InactiveTweensIgnoreBeginAndRewind()
    {
        var tween = Make<TweenScale>();
        tween.To = new Vector3(2f);
        tween.GameObject.SetActive(false);
        tween.Begin();
        tween.Rewind();
        Game.StepSeconds(0.5f);
        Assert.Equal(Vector3.One, tween.Transform.LocalScale);
    }

    [Fact]
    public void APositionWobbleEndsEachLegAtItsBase()
    {
        var go = new GameObject("wobble");
        // Kept inactive until the position and range are set, so the wobble takes (5, 5, 0) as its
        // base.
        go.SetActive(false);
        go.Transform.LocalPosition = new Vector3(5f, 5f, 0f);
        var tween = go.AddComponent<TweenPositionWobble>();
        tween.Duration = tween.RewindDuration = 0.25f;
        tween.ByMin = Vector3.Zero;
        tween.ByMax = new Vector3(1f, 1f, 0f);
        go.SetActive(true);
        tween.Begin();
        Game.Step(3);
        // Three of the leg's sixteen frames have passed, so the tween must be away from its base
        // here.
        Assert.NotEqual(new Vector3(5f, 5f, 0f), tween.Transform.LocalPosition);
        Game.StepSeconds(0.3f);
        Assert.Equal(new Vector3(5f, 5f, 0f), tween.Transform.LocalPosition);
    }

    [Fact]
    public void AQuaternionTurnEndsOnItsTargetAndClampsTheOvershoot()
    {
        var tween = Make<TweenQuaternion>();
        // This easing passes 1 on the way, which would turn the object beyond 90 degrees if the
        // fraction were not clamped.
        tween.EaseType = EaseTypes.EaseOutBack;
        tween.To = new Vector3(0f, 0f, 90f);
        var target = Quat.Euler(tween.To);
        tween.Begin();
        float widest = 0f;
        for (int i = 0; i < 20; i++)
        {
            Game.Step();
            // Tracks the largest turn over all frames, since an overshoot would be gone again by
            // the end.
            widest = MathF.Max(widest, Angle(tween.Transform.LocalRotation, Quaternion.Identity));
        }
        Assert.True(widest <= 90.01f, $"turned {widest} degrees");
        Assert.True(Angle(tween.Transform.LocalRotation, target) < 0.01f);
        tween.Rewind();
        Game.StepSeconds(0.3f);
        Assert.True(Angle(tween.Transform.LocalRotation, Quaternion.Identity) < 0.01f);
    }

    /// <summary>
    /// The angle in degrees between two rotations. A quaternion holds half its angle, hence the
    /// factor 2: a 90 degree turn against identity has a dot product of 0.7071, whose arc cosine is
    /// 45 degrees. Abs is needed because q and -q are the same rotation, and Min keeps rounding
    /// above 1 from making Acos return NaN.
    /// </summary>
    static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))))) * 180f / MathF.PI;

    [Fact]
    public void ASizeWobbleDrawsANewTargetAtSetupAndAtEveryRewind()
    {
        var go = new GameObject("wobble");
        go.SetActive(false);
        go.Transform.LocalScale = new Vector3(2f);
        var tween = go.AddComponent<TweenSizeWobble>();
        tween.Duration = tween.RewindDuration = 0.1f;
        tween.RangeFrom = new Vector3(0.5f);
        tween.RangeTo = new Vector3(1.5f);
        go.SetActive(true);
        // The first target was drawn on activation; each Rewind below draws another inside the
        // call, with no frame stepped.
        var targets = new List<Vector3> { tween.To };
        for (int i = 0; i < 3; i++)
        {
            tween.Rewind();
            targets.Add(tween.To);
        }
        // The range multiplies the object's scale of 2, so 0.5 to 1.5 becomes 1 to 3.
        Assert.All(targets, t => Assert.InRange(t.X, 1f, 3f));
        Assert.Equal(4, targets.Distinct().Count());
        // Each axis gets its own draw, so the object does not scale evenly.
        Assert.NotEqual(targets[0].X, targets[0].Y);
    }
}
