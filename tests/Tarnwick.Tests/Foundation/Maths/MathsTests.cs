/*
 * Pins down the exact results of the maths helpers, mostly at the values where a small change of
 * rule would show: halves, diagonals, range ends, negative fractions and empty input. Most tests
 * are independent tables or lists of calls on fresh values and share no state. The clamp table
 * differs in that it runs the helpers while the data is being built, and its theory only compares
 * the results. The identifier test generates many random values and adds one fixed value for the
 * characters that need replacing.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>Rounding half to even, clamps, directions, ranges, short identifiers and colour utilities.</summary>
public sealed class MathsTests
{
    /// <summary>
    /// A half goes to the even neighbour, also below zero: 2.5 gives 2 but 3.5 gives 4, and −2.5
    /// gives −2. Rounding halves away from zero would fail the 2.5 and −2.5 rows.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(-2.5f, -2f)]
    [InlineData(-3.5f, -4f)]
    [InlineData(1.4f, 1f)]
    public void RoundingGoesHalfToEven(float value, float expected)
    {
        Assert.Equal(new Vector3(expected), new Vector3(value).Round());
        Assert.Equal(new Vector2Int((int)expected, (int)expected), new Vector2(value).RoundToInt());
        Assert.Equal((int)expected, new Range(value, value).RoundMin());
        // Round changes the range in place and its result is read from End, so the range needs a
        // variable of its own.
        var range = new Range(value, value);
        range.Round();
        Assert.Equal(expected, range.End);
    }

    /// <summary>
    /// Each row holds a result that is already computed beside the expected one, so an exception in
    /// a helper surfaces while the rows are read, not in the theory's body. Rounding to a step
    /// works on multiples: 1.3 / 0.5 = 2.6 goes to 3, giving 1.5, and 2.6 / 0.5 = 5.2 goes to 5,
    /// giving 2.5.
    /// </summary>
    public static TheoryData<Vector2, Vector2> Clamps => new()
    {
        // min gives the extent below zero: the lower bound of (1, 1) is (−1, −1).
        { new Vector2(-5, 5).Clamp(new Vector2(1, 1), new Vector2(2, 2)), new Vector2(-1, 2) },
        { new Vector2(3, -3).ClampXY(1, 2), new Vector2(1, -2) },
        { new Vector2(3, -3).Clamp(new Vector2(1, 2)), new Vector2(1, -2) },
        { new Vector2(1.3f, 2.6f).Round(0.5f), new Vector2(1.5f, 2.5f) },
        { new Vector2(-1.25f, 2.5f).Frac(), new Vector2(-0.25f, 0.5f) },
        { new Vector2(-0.5f, 1.5f).Clamp01(), new Vector2(0, 1) },
    };

    [Theory, MemberData(nameof(Clamps))]
    public void VectorClampsRoundsAndFractions(Vector2 actual, Vector2 expected) => Assert.Equal(expected, actual);

    /// <summary>
    /// Each diagonal belongs to the side that comes first going clockwise from Up: (1, 1) is Up,
    /// (1, −1) is Right, (−1, −1) is Down and (−1, 1) is Left. The zero vector gives Right, and the
    /// z of 7 has no influence.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, VectorDirection.Up)]
    [InlineData(1f, -1f, VectorDirection.Right)]
    [InlineData(-1f, -1f, VectorDirection.Down)]
    [InlineData(-1f, 0f, VectorDirection.Left)]
    [InlineData(-1f, 1f, VectorDirection.Left)]
    [InlineData(0f, 0f, VectorDirection.Right)]
    [InlineData(0f, -1f, VectorDirection.Down)]
    public void DirectionBoundaries(float x, float y, VectorDirection expected) =>
        Assert.Equal(expected, new Vector3(x, y, 7).DirectionSlow());

    /// <summary>
    /// The last row shows that a value outside the four directions gives Right instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(VectorDirection.Up, VectorDirection.Down)]
    [InlineData(VectorDirection.Down, VectorDirection.Up)]
    [InlineData(VectorDirection.Right, VectorDirection.Left)]
    [InlineData(VectorDirection.Left, VectorDirection.Right)]
    [InlineData((VectorDirection)9, VectorDirection.Right)]
    public void OppositeDirections(VectorDirection direction, VectorDirection expected) => Assert.Equal(expected, direction.OppositeDirection());

    [Fact]
    public void RotationSidesAndComparisons()
    {
        Assert.True(new Vector2(1, 0).RotateByDeg(90).Near(new Vector2(0, 1), 1e-6f));
        Assert.True(VectorExtensions.IsOnLeftSide(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 1)));
        // A point exactly on the line does not count as left of it.
        Assert.False(VectorExtensions.IsOnLeftSide(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0)));
        // A gap of about 0.0001 at 1000 passes as equal, while 0.001 at 1 does not.
        Assert.True(new Vector2(1000, 1).Approximately(new Vector2(1000.0001f, 1)));
        Assert.False(new Vector2(1, 1).Approximately(new Vector2(1.001f, 1)));
        Assert.True(new Vector2(float.NaN, 0).HasNANComponent());
        // Ceiling goes towards positive infinity, so −1.9 becomes −1 and not −2.
        Assert.Equal(new Vector2Int(2, -1), new Vector2(1.1f, -1.9f).CeilToInt());
    }

    [Fact]
    public void RangesIncludeTheirEndsAndRoundToAStartAndLength()
    {
        Assert.True(new Range(1, 3).InRange(3));
        Assert.True(new Range(1, 3).InRange(1));
        Assert.False(new Range(1, 3).InRange(3.01f));
        // Both ends round half to even, so 1.5 and 2.5 meet at 2.
        Assert.Equal(2, new Range(1.5f, 2.5f).RoundMin());
        Assert.Equal(2, new Range(1.5f, 2.5f).RoundMax());
        Assert.Equal(new RangeInt(2, 5), new Range(2, 5).RoundToInt());
        Assert.Equal(new Range(3, 7), (new Range(1, 2) + new Range(2, 5)));
        Assert.Equal(new Range(2, 6), new Range(1, 3) * 2);
        // Subtraction works end by end, 1 − 2 and 2 − 5, so the result can have its end below its
        // start. Nothing sorts the two.
        Assert.Equal(new Range(-1, -3), new Range(1, 2) - new Range(2, 5));
    }

    [Fact]
    public void ShortIdentifiersUseTheUrlSafeAlphabetAndComeBackAsBase64()
    {
        // Identifiers are generated afresh each time, so many are tried to meet varied characters.
        for (int i = 0; i < 200; i++)
        {
            string id = ShortGUID.Generate();
            Assert.Equal(22, id.Length);
            Assert.Matches("^[A-Za-z0-9_-]{22}$", id);
            // Despite its name, ToGuid returns Base64 text. Sixteen bytes take 24 Base64
            // characters of which the last two are padding, which is why the short form has 22 and
            // the padding must come back before decoding.
            string base64 = ShortGUID.ToGuid(id);
            Assert.Equal(24, base64.Length);
            Assert.EndsWith("==", base64);
            Assert.Equal(16, Convert.FromBase64String(base64).Length);
        }
        // Bytes that encode to both replaced characters survive the round trip.
        var guid = new Guid(Enumerable.Repeat((byte)0xFB, 8).Concat(Enumerable.Repeat((byte)0xFF, 8)).ToArray());
        string text = ShortGUID.Encode(guid);
        Assert.Contains('-', text);
        Assert.Contains('_', text);
        Assert.Equal(guid, new Guid(Convert.FromBase64String(ShortGUID.ToGuid(text))));
    }

    /// <summary>
    /// The exposure is the largest channel minus one, and the base is the colour divided by that
    /// channel. For (0.5, 0.5, 4) this gives 4 − 1 = 3 and (0.125, 0.125, 1). With a largest
    /// channel of 1 the colour stays as it is and the exposure is 0. Alpha is not scaled.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 0.5f, 1f, 0.5f, 0.25f, 1f)]
    [InlineData(0.5f, 1f, 0.25f, 0.5f, 1f, 0.25f, 0f)]
    [InlineData(0.5f, 0.5f, 4f, 0.125f, 0.125f, 1f, 3f)]
    public void HdrColoursSplitIntoABaseAndTheExposureAboveOne(float r, float g, float b, float br, float bg, float bb, float over)
    {
        new Color(r, g, b, 0.5f).DecomposeHdrColor(out var baseColor, out float exposure);
        Assert.Equal(new Color(br, bg, bb, 0.5f), baseColor);
        Assert.Equal(over, exposure);
    }

    [Fact]
    public void GreyValuesAndSmallUtilities()
    {
        // Pure red shows its weight of 0.299 in all three channels, and alpha is kept.
        var grey = new Color(1, 0, 0, 0.3f).Grayscale();
        Assert.Equal(new Color(0.299f, 0.299f, 0.299f, 0.3f), grey);
        var gradient = new Gradient();
        gradient.SetKeys([new GradientColorKey(new Color(0, 1, 0), 0.25f)], [new GradientAlphaKey(0.5f, 0f)]);
        gradient.MakeGrayscale();
        // Pure green shows the weight 0.587. The key times and the alpha keys must come through
        // unchanged.
        Assert.Equal(0.587f, gradient.ColorKeys[0].Color.R, 5);
        Assert.Equal(0.25f, gradient.ColorKeys[0].Time);
        Assert.Equal(0.5f, gradient.AlphaKeys[0].Alpha);

        // The fraction keeps the sign of the value, since the whole part is cut towards zero:
        // −1.25 splits into −1 and −0.25. Flooring would give −2 and 0.75.
        Assert.Equal(-0.25f, (-1.25f).Frac());
        (-1.25f).Frac(out float integer, out float fractional);
        Assert.Equal((-1f, -0.25f), (integer, fractional));

        Assert.Equal("A", "a".CapitalizeFirst());
        Assert.Equal("Already", "Already".CapitalizeFirst());
        Assert.Equal("input", Assert.Throws<ArgumentNullException>(() => ((string)null!).CapitalizeFirst()).ParamName);
        // Assert.Throws wants the exact type, so empty input must not raise the null variant used
        // above. The message is matched by its start only, because ArgumentException appends the
        // parameter name.
        var empty = Assert.Throws<ArgumentException>(() => "".CapitalizeFirst());
        Assert.Equal("input", empty.ParamName);
        Assert.StartsWith("input cannot be empty", empty.Message);
    }
}
