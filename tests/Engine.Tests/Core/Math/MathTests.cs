/*
 * Pins the numeric behaviour of the engine's maths helpers: scalar and angle functions, vector
 * extensions, curves, gradients, colours, rectangles, bounds and layer masks. Most cases sit on a
 * boundary, such as a tie, a wrap point, a zero length or a touching edge, because that is where a
 * rewrite would differ unnoticed. Theories feed rows of input and expected output to one
 * assertion, while facts group related checks. The tests are independent of each other except for
 * ProjectSettings.Current, which is static and therefore replaced around each one.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests;

public class MathTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts from default settings,
    /// and Dispose drops whatever layer names a test installed.
    /// </summary>
    public MathTests() => ProjectSettings.Current = new ProjectSettings();

    public void Dispose() => ProjectSettings.Current = new ProjectSettings();

    /// <summary>
    /// A tie goes to the even neighbour, so 1.5 and 2.5 both give 2 and -2.5 gives -2. The rows at
    /// 2.4999 and 2.5001 show that only exact halves are treated this way.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.4999f, 2)]
    [InlineData(2.5001f, 3)]
    public void RoundToIntRoundsHalvesToEven(float value, int expected)
    {
        Assert.Equal(expected, GameMath.RoundToInt(value));
        Assert.Equal(expected, GameMath.Round(value));
    }

    /// <summary>
    /// Zero counts as positive here, unlike MathF.Sign, which returns 0 for it. Callers can
    /// multiply by the result without losing the value.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-0.001f, -1f)]
    public void SignOfZeroIsOne(float value, float expected)
    {
        Assert.Equal(expected, GameMath.Sign(value));
        // Negative zero compares equal to zero, so it must give 1 too, although its sign bit is
        // set.
        Assert.Equal(1f, GameMath.Sign(-0f));
    }

    /// <summary>
    /// Results lie above -180 and up to 180. From 0 to 270 is therefore -90, and a half turn gives
    /// 180 whether the target is 180 or -180. Whole turns drop out, so 720 to 45 is 45.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(0f, 270f, -90f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(720f, 45f, 45f)]
    public void DeltaAngleTakesTheShortWay(float current, float target, float expected) =>
        Assert.Equal(expected, GameMath.DeltaAngle(current, target), 4);

    /// <summary>
    /// Both sides go through Repeat because 0 and 360 are the same direction. Halfway from 350 to
    /// 10 is 350 + 20 * 0.5 = 360, which compares as 0. With t = 2 the blend stops at the target,
    /// 90.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 2f, 90f)]
    public void LerpAngleWrapsAndClamps(float a, float b, float t, float expected) =>
        Assert.Equal(GameMath.Repeat(expected, 360f), GameMath.Repeat(GameMath.LerpAngle(a, b, t), 360f), 3);

    /// <summary>
    /// The range includes 0 but not the length, so 3 with length 3 gives 0. Negative input wraps
    /// upwards, -1 becoming 2, where the % operator would keep the sign.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 0f)]
    [InlineData(3f, 3f, 0f)]
    [InlineData(4.5f, 3f, 1.5f)]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(-3f, 3f, 0f)]
    public void RepeatWrapsIntoZeroToLength(float t, float length, float expected) =>
        Assert.Equal(expected, GameMath.Repeat(t, length), 5);

    /// <summary>
    /// One full cycle is twice the length. With length 2, time 3 is on the way back at 4 - 3 = 1,
    /// and 5.5 is 1.5 into the next cycle. Negative time mirrors, so -1 gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(2f, 2f, 2f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(5.5f, 2f, 1.5f)]
    [InlineData(-1f, 2f, 1f)]
    public void PingPongBounces(float t, float length, float expected) =>
        Assert.Equal(expected, GameMath.PingPong(t, length), 5);

    /// <summary>
    /// The step is a distance whose direction comes from the target, so 5 towards 0 by 1 gives 4. A
    /// step longer than the remaining gap lands exactly on the target.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 2f, 3f, 2f)]
    [InlineData(5f, 0f, 1f, 4f)]
    public void MoveTowardsStepsWithoutOvershoot(float current, float target, float delta, float expected) =>
        Assert.Equal(expected, GameMath.MoveTowards(current, target, delta));

    /// <summary>
    /// The gap from 350 to 10 is 20 degrees. A step of 5 gives 355, while a step of 30 covers the
    /// gap and returns the target as passed, 10 and not 370.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 30f, 10f)]
    public void MoveTowardsAngleGoesTheShortWay(float current, float target, float delta, float expected) =>
        Assert.Equal(expected, GameMath.MoveTowardsAngle(current, target, delta), 4);

    [Fact]
    public void InverseLerpAndLerpClampAndHandleEqualEnds()
    {
        Assert.Equal(0.25f, GameMath.InverseLerp(10f, 20f, 12.5f));
        Assert.Equal(1f, GameMath.InverseLerp(10f, 20f, 30f));
        // Equal ends would make the division 0 / 0, which is NaN, so the result is fixed at 0.
        Assert.Equal(0f, GameMath.InverseLerp(5f, 5f, 5f));
        Assert.Equal(20f, GameMath.Lerp(10f, 20f, 2f));
        Assert.Equal(30f, GameMath.LerpUnclamped(10f, 20f, 2f));
    }

    [Fact]
    public void SmoothDampReachesTheTargetWithoutOvershooting()
    {
        // The velocity is carried from call to call through the ref argument; resetting it would
        // restart the easing on each step. The peak is tracked because an overshoot that later
        // settles would not show in the final value.
        float value = 0f, velocity = 0f, highest = 0f;
        for (int i = 0; i < 200; i++)
        {
            value = GameMath.SmoothDamp(value, 10f, ref velocity, 0.3f, float.PositiveInfinity, 0.02f);
            highest = MathF.Max(highest, value);
        }
        Assert.Equal(10f, value, 3);
        Assert.True(highest <= 10f);

        // A top speed of 5 for 0.1 s allows at most 0.5 units of movement, and the small margin
        // absorbs float rounding.
        float capped = 0f, v = 0f;
        capped = GameMath.SmoothDamp(capped, 100f, ref v, 1f, 5f, 0.1f);
        Assert.True(capped <= 0.5f + 1e-4f, $"max speed 5 moved {capped} in 0.1 s");
    }

    [Fact]
    public void SmoothDampAngleCrossesTheWrap()
    {
        // The angle is not wrapped back into 0 to 360: it climbs from 350 towards 370. DeltaAngle
        // treats 370 and 10 as equal, and the last check would fail if the motion had gone down
        // through 180 instead.
        float angle = 350f, velocity = 0f;
        for (int i = 0; i < 300; i++) angle = GameMath.SmoothDampAngle(angle, 10f, ref velocity, 0.2f, float.PositiveInfinity, 0.02f);
        Assert.Equal(0f, GameMath.DeltaAngle(angle, 10f), 2);
        Assert.True(angle > 350f, "took the short way through 360");
    }

    [Theory]
    [InlineData(1.1f, 1)]
    [InlineData(-1.1f, -2)]
    [InlineData(2f, 2)]
    public void FloorToIntAndCeilToInt(float value, int floor)
    {
        Assert.Equal(floor, GameMath.FloorToInt(value));
        // Ceiling is one above floor unless the value is whole: -1.1 gives -2 and -1, while 2
        // gives 2 for both.
        Assert.Equal(value == floor ? floor : floor + 1, GameMath.CeilToInt(value));
    }

    /// <summary>
    /// The tolerance grows with the size of the operands: a difference of 0.001 passes at 10000,
    /// where neighbouring floats are about that far apart, but fails at 1.
    /// </summary>
    [Fact]
    public void ApproximatelyIsRelative()
    {
        Assert.True(GameMath.Approximately(1f, 1f + 1e-7f));
        Assert.True(GameMath.Approximately(10000f, 10000.001f));
        Assert.False(GameMath.Approximately(1f, 1.001f));
        Assert.True(GameMath.Approximately(0f, 0f));
    }

    /// <summary>
    /// A vector of length 1e-5 or less becomes the zero vector, so a zero input yields length 0 and
    /// not NaN. Just above that, at 1.1e-5, the result has unit length.
    /// </summary>
    [Theory]
    [InlineData(1e-5f, false)]
    [InlineData(1.1e-5f, true)]
    [InlineData(0f, false)]
    [InlineData(3f, true)]
    public void NormalizedIsZeroAtOrBelowThresholdLength(float length, bool unit)
    {
        var v2 = new Vector2(length, 0f).Normalized();
        var v3 = new Vector3(0f, 0f, length).Normalized();
        Assert.Equal(unit ? 1f : 0f, v2.Length(), 5);
        Assert.Equal(unit ? 1f : 0f, v3.Length(), 5);
    }

    /// <summary>
    /// This test includes its boundary while Normalized excludes it: a vector of length 1e-5 counts
    /// as non-zero here but normalizes to zero.
    /// </summary>
    [Theory]
    [InlineData(1e-5f, true)] // squared, exactly the threshold
    [InlineData(9.9e-6f, false)]
    [InlineData(0f, false)]
    [InlineData(0.5f, true)]
    public void IsNonZero_uses_the_squared_length_threshold(float length, bool expected)
    {
        Assert.Equal(expected, new Vector2(0f, length).IsNonZero());
        Assert.Equal(expected, new Vector3(length, 0f, 0f).IsNonZero());
    }

    /// <summary>
    /// With Y up, (1, 0) turned by 90 becomes (0, 1). Turning (1, 1) by 45 puts it on the Y axis
    /// with its length, the square root of 2, unchanged.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 90f, 0f, 1f)]
    [InlineData(1f, 0f, -90f, 0f, -1f)]
    [InlineData(0f, 1f, 90f, -1f, 0f)]
    [InlineData(1f, 0f, 180f, -1f, 0f)]
    [InlineData(1f, 1f, 45f, 0f, 1.41421356f)]
    public void RotatedTurnsCounterClockwiseForPositiveDegrees(float x, float y, float degrees, float ex, float ey)
    {
        var r = new Vector2(x, y).Rotated(degrees);
        Assert.Equal(ex, r.X, 5);
        Assert.Equal(ey, r.Y, 5);
    }

    [Fact]
    public void VectorAnglesAndHelpers()
    {
        Assert.Equal(90f, Vec.Angle(Vector2.UnitX, Vector2.UnitY), 4);
        Assert.Equal(90f, Vec.SignedAngle(Vector2.UnitX, Vector2.UnitY), 4);
        Assert.Equal(-90f, Vec.SignedAngle(Vector2.UnitY, Vector2.UnitX), 4);
        // A zero vector has no direction, so the angle is defined as 0 instead of NaN.
        Assert.Equal(0f, Vec.Angle(Vector2.Zero, Vector2.UnitY));
        // The axis decides the sign: X to Y is +90 about +Z, hence -90 about -Z.
        Assert.Equal(-90f, Vec.SignedAngle(Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ), 4);
        Assert.Equal(new Vector2(0f, 1f), Vector2.UnitX.Perpendicular());
        // The vector (3, 4) has length 5, so limiting it to 2 scales it by 2 / 5 = 0.4. A vector
        // already within the limit comes back unchanged.
        Assert.Equal(new Vector2(3f, 4f) * 0.4f, new Vector2(3f, 4f).ClampMagnitude(2f));
        Assert.Equal(new Vector2(1f, 1f), new Vector2(1f, 1f).ClampMagnitude(2f));
        Assert.Equal(new Vector2(1f, 0f), new Vector2(0f, 0f).MoveTowards(new Vector2(10f, 0f), 1f));
        Assert.Equal(new Vector2(1f, 1f), new Vector2(1f, -1f).Reflect(Vector2.UnitY));
        Assert.Equal(new Vector3(1f, 2f, 5f), new Vector2(1f, 2f).WithZ(5f));
        Assert.Equal(new Vector2(1f, 2f), new Vector3(1f, 2f, 3f).XY());
    }

    [Fact]
    public void VectorSmoothDampSettlesOnTheTarget()
    {
        var position = Vector2.Zero;
        var velocity = Vector2.Zero;
        var target = new Vector2(3f, -4f);
        // The 300 steps of 0.02 s make 6 s, which is 24 smoothing times and ample for settling
        // over a distance of 5.
        for (int i = 0; i < 300; i++) position = position.SmoothDamp(target, ref velocity, 0.25f, float.PositiveInfinity, 0.02f);
        Assert.True(Vector2.Distance(position, target) < 1e-3f);
    }

    /// <summary>
    /// The first mode applies before the first key and the second after the last. Past the end at
    /// 2.5, Loop reads time 0.5 and gives 0.25, while PingPong reads 1.5 and gives 0.75. Before the
    /// start at -0.5, Loop reads 1.5 and PingPong reads 0.5.
    /// </summary>
    public static TheoryData<float, CurveWrap, CurveWrap, float> CurveCases => new()
    {
        // Linear 0→1 over [0, 2]
        { 0f, CurveWrap.Clamp, CurveWrap.Clamp, 0f },
        { 1f, CurveWrap.Clamp, CurveWrap.Clamp, 0.5f },
        { 2f, CurveWrap.Clamp, CurveWrap.Clamp, 1f },
        { 3f, CurveWrap.Clamp, CurveWrap.Clamp, 1f },
        { -1f, CurveWrap.Clamp, CurveWrap.Clamp, 0f },
        { 2.5f, CurveWrap.Clamp, CurveWrap.Loop, 0.25f },
        { 5f, CurveWrap.Clamp, CurveWrap.Loop, 0.5f },
        { 2.5f, CurveWrap.Clamp, CurveWrap.PingPong, 0.75f },
        { 4.5f, CurveWrap.Clamp, CurveWrap.PingPong, 0.25f },
        { -0.5f, CurveWrap.Loop, CurveWrap.Clamp, 0.75f },
        { -0.5f, CurveWrap.PingPong, CurveWrap.Clamp, 0.25f },
    };

    [Theory]
    [MemberData(nameof(CurveCases))]
    public void LinearCurveWithWrapModes(float time, CurveWrap pre, CurveWrap post, float expected)
    {
        var curve = AnimationCurve.Linear(0f, 0f, 2f, 1f);
        curve.PreWrap = pre;
        curve.PostWrap = post;
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void HermiteUsesTangents()
    {
        var ease = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        Assert.Equal(0.15625f, ease.Evaluate(0.25f), 5); // smoothstep: 3t²-2t³
        Assert.True(ease.Evaluate(0.01f) < 0.01f, "flat start");

        // At t = 0.5: h01 = 0.5 of the end value plus h10 = 0.125 of the outgoing slope 2.
        var shaped = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, 0f, 0f));
        Assert.Equal(0.75f, shaped.Evaluate(0.5f), 5);

        // An infinite outgoing tangent turns the segment into a step: it holds 1 up to, but not
        // including, the next key's time.
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));

        Assert.Equal(3f, AnimationCurve.Constant(0f, 1f, 3f).Evaluate(0.7f));
        // With no keys there is nothing to interpolate, so the curve gives 0; with a single key
        // its value holds at every time.
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
        Assert.Equal(4f, new AnimationCurve(new Keyframe(2f, 4f)).Evaluate(-10f));
    }

    [Fact]
    public void CurveKeysStaySortedAndTimesUnique()
    {
        // Keys are passed out of order and must come out sorted. AddKey returns the index where
        // the key landed, or -1 for a time already taken, in which case the old key stays and time
        // 1 still reads 10.
        var curve = new AnimationCurve(new Keyframe(2f, 20f), new Keyframe(0f, 0f));
        Assert.Equal(1, curve.AddKey(1f, 10f));
        Assert.Equal(-1, curve.AddKey(1f, 99f));
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(10f, curve.Evaluate(1f));
        Assert.Equal(3, curve.AddKey(3f, 30f));
    }

    [Fact]
    public void GradientBlendsAndHolds()
    {
        // Colour and alpha are separate tracks with their own key times, and the colour keys are
        // given in reverse to check sorting. At 0.5 the colour is halfway from red to blue, but
        // alpha has already reached 0. Times outside the keys take the nearest end.
        var gradient = new Gradient();
        gradient.SetKeys(
            [new GradientColorKey(Color.Blue, 1f), new GradientColorKey(Color.Red, 0f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 0.5f)]);

        Assert.Equal(new Color(0.5f, 0f, 0.5f, 0f), gradient.Evaluate(0.5f));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), gradient.Evaluate(-1f));
        Assert.Equal(new Color(0f, 0f, 1f, 0f), gradient.Evaluate(2f));
        Assert.Equal(0.5f, gradient.Evaluate(0.25f).A, 5);

        // Fixed mode takes the first key at or after the time. So 0.5 already shows the blue key
        // at 1, 0.3 takes the alpha of the key at 0.5, and exactly 0 still gives red.
        gradient.Mode = GradientMode.Fixed;
        Assert.Equal(Color.Blue.R, gradient.Evaluate(0.5f).R);
        Assert.Equal(Color.Red, gradient.Evaluate(0f));
        Assert.Equal(0f, gradient.Evaluate(0.3f).A);

        Assert.Equal(Color.White, new Gradient().Evaluate(0.4f));
    }

    /// <summary>
    /// Six digits imply alpha 255, and formatting leaves alpha out only when it is 255, so
    /// #000000FF comes back as #000000. Output is upper case whatever the input was.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 255, 0, 0, 255, "#FF0000")]
    [InlineData("#1d2b53", 0x1d, 0x2b, 0x53, 255, "#1D2B53")]
    [InlineData("#00FF0080", 0, 255, 0, 128, "#00FF0080")]
    [InlineData("#000000FF", 0, 0, 0, 255, "#000000")]
    public void HexParsesAndFormats(string text, int r, int g, int b, int a, string formatted)
    {
        Assert.True(Color.TryParseHex(text, out Color color));
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), (Color32)color);
        Assert.Equal(formatted, color.ToHex());
    }

    /// <summary>
    /// Failure is reported by the return value, null included, and not by an exception. The row
    /// with a space matters because .NET's usual hex number style accepts leading white space.
    /// </summary>
    [Theory]
    [InlineData("FF0000")]
    [InlineData("#FF000")]
    [InlineData("#GG0000")]
    [InlineData("#FF0000F")]
    [InlineData("# F0000")]
    [InlineData("")]
    [InlineData(null)]
    public void HexRejectsMalformed(string? text) => Assert.False(Color.TryParseHex(text, out _));

    /// <summary>
    /// Grey and black have no defined hue, so those rows check that the conversion still yields a
    /// hue from 0 to 1 and restores the colour.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0.2f, 0.4f, 0.6f)]
    [InlineData(0.9f, 0.9f, 0.1f)]
    [InlineData(0.3f, 0.3f, 0.3f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 0f, 1f)]
    public void HSVRoundTrips(float r, float g, float b)
    {
        var color = new Color(r, g, b);
        Color.RGBToHSV(color, out float h, out float s, out float v);
        Assert.InRange(h, 0f, 1f);
        var back = Color.HSVToRGB(h, s, v);
        Assert.Equal(r, back.R, 5);
        Assert.Equal(g, back.G, 5);
        Assert.Equal(b, back.B, 5);
    }

    /// <summary>
    /// Hue is a fraction of a turn: green lies at 1/3, blue at 2/3, and 1 wraps round to red.
    /// </summary>
    [Fact]
    public void HSVKnownHues()
    {
        Assert.Equal(Color.Green, Color.HSVToRGB(1f / 3f, 1f, 1f));
        Color.RGBToHSV(Color.Blue, out float h, out _, out _);
        Assert.Equal(2f / 3f, h, 5);
        Assert.Equal(Color.Red, Color.HSVToRGB(1f, 1f, 1f));
    }

    [Fact]
    public void Color32ConversionRoundsAndClamps()
    {
        // Half of 255 is 127.5, which rounds to 128; -1 and 2 are clamped to 0 and 255.
        Assert.Equal(new Color32(128, 0, 255, 255), (Color32)new Color(0.5f, -1f, 2f));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), (Color)new Color32(255, 0, 0, 255));
        // Scaling a Color does not clamp and includes alpha, so values above 1 survive until
        // conversion to Color32.
        Assert.Equal(new Color(0.5f, 1f, 1.5f, 2f), new Color(0.25f, 0.5f, 0.75f, 1f) * 2f);
        Assert.Equal(Color.Gray, Color.Lerp(Color.Black, Color.White, 0.5f));
    }

    [Fact]
    public void RectAndBoundsQueries()
    {
        // The rectangle holds its minimum edges but not its maximum ones, so adjoining rectangles
        // share no point, and touching at x = 4 is no overlap.
        var rect = Rect.MinMaxRect(0f, 0f, 4f, 2f);
        Assert.Equal(new Vector2(2f, 1f), rect.Center);
        Assert.True(rect.Contains(new Vector2(0f, 0f)));
        Assert.False(rect.Contains(new Vector2(4f, 1f)));
        Assert.True(rect.Overlaps(new Rect(3f, 1f, 2f, 2f)));
        Assert.False(rect.Overlaps(new Rect(4f, 0f, 1f, 1f)));

        var cells = new RectInt(0, 0, 2, 2);
        Assert.True(cells.Contains(new Vector2Int(1, 1)));
        Assert.False(cells.Contains(new Vector2Int(2, 1)));

        // Bounds takes a centre and a full size, so this box runs from -1 to 1. Encapsulating x =
        // 3 moves only the maximum X. Unlike Rect, its maximum faces are inside.
        var box = new Bounds(Vector3.Zero, new Vector3(2f, 2f, 2f));
        box.Encapsulate(new Vector3(3f, 0f, 0f));
        Assert.Equal(new Vector3(-1f, -1f, -1f), box.Min);
        Assert.Equal(new Vector3(3f, 1f, 1f), box.Max);
        Assert.True(box.Contains(new Vector3(3f, 1f, 1f)));
        Assert.Equal(new Vector3(3f, 1f, 0f), box.ClosestPoint(new Vector3(10f, 5f, 0f)));
        // This box spans x from 3 to 5 and only touches the face at 3, which counts as
        // intersecting; the next one starts at 4.5 and is apart.
        Assert.True(box.Intersects(new Bounds(new Vector3(4f, 0f, 0f), new Vector3(2f, 2f, 2f))));
        Assert.False(box.Intersects(new Bounds(new Vector3(5f, 0f, 0f), new Vector3(1f, 1f, 1f))));
        // Expand adds its amount to the whole size on each axis, not to each side: (4, 2, 2)
        // becomes (6, 4, 4).
        box.Expand(2f);
        Assert.Equal(new Vector3(6f, 4f, 4f), box.Size);
    }

    [Fact]
    public void Vector2IntRoundsHalvesToEven() =>
        Assert.Equal(new Vector2Int(2, -2), Vector2Int.RoundToInt(new Vector2(2.5f, -2.5f)));

    [Fact]
    public void LayerMaskNamesComeFromProjectSettings()
    {
        var settings = new ProjectSettings();
        settings.Layers[8] = "Character";
        settings.Layers[20] = "PlayerRope";
        // The LayerMask lookups are static and read the current settings, so these must be
        // installed before the first call.
        ProjectSettings.Current = settings;

        Assert.Equal(8, LayerMask.NameToLayer("Character"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        Assert.Equal(-1, LayerMask.NameToLayer(""));
        Assert.Equal("PlayerRope", LayerMask.LayerToName(20));
        // Layer 3 has no name and 32 lies beyond the 32 bits of a mask; both give an empty string
        // and do not throw.
        Assert.Equal("", LayerMask.LayerToName(3));
        Assert.Equal("", LayerMask.LayerToName(32));
        // Default contributes bit 0 although the test never names layer 0, and the unknown name
        // adds no bit.
        Assert.Equal((1 << 8) | (1 << 20) | 1, LayerMask.GetMask("Character", "PlayerRope", "Default", "Nope"));

        LayerMask mask = LayerMask.GetMask("Character");
        int bits = mask;
        Assert.Equal(256, bits);
    }
}
