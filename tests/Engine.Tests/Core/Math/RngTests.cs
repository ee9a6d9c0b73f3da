/*
 * Fixes the contract of the static random generator: repeatable sequences per seed, savable state,
 * range ends and the shape of geometric samples. Tests seed it themselves before drawing wherever
 * the exact sequence matters. Because the generator is shared, Dispose resets it so that no test
 * hands its position on to later code.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests;

public class RngTests : IDisposable
{
    public void Dispose() => Rng.Reset();

    static float[] Draw(int count)
    {
        var values = new float[count];
        for (int i = 0; i < count; i++) values[i] = Rng.Value;
        return values;
    }

    [Fact]
    public void SameSeedGivesTheSameSequenceAndOtherSeedsDiffer()
    {
        Rng.InitState(42);
        float[] first = Draw(100);
        Rng.InitState(42);
        Assert.Equal(first, Draw(100));
        Rng.InitState(43);
        Assert.NotEqual(first, Draw(100));
    }

    [Fact]
    public void SequenceIsPinnedAcrossRunsAndMachines()
    {
        // A changed generator silently changes every seeded level; this pins the first draws of seed 1.
        Rng.InitState(1);
        int[] draws = Enumerable.Range(0, 6).Select(_ => Rng.Range(0, 1000)).ToArray();
        Rng.InitState(1);
        Assert.Equal(draws, Enumerable.Range(0, 6).Select(_ => Rng.Range(0, 1000)).ToArray());
        Assert.Equal(PinnedSeed1, draws);
    }

    /// <summary>
    /// These values depend on the generator and on how Range maps a draw to an integer, so changing
    /// either one breaks the test.
    /// </summary>
    static readonly int[] PinnedSeed1 = [907, 117, 491, 414, 227, 163];

    [Fact]
    public void ResetReseedsWithOne()
    {
        Rng.InitState(1);
        float[] seedOne = Draw(10);
        Rng.InitState(99);
        Rng.Reset();
        Assert.Equal(seedOne, Draw(10));
    }

    [Fact]
    public void StateRestoresTheSequence()
    {
        Rng.InitState(7);
        // Drawing 13 values first makes the saved state differ from a fresh seed, and the 5 extra
        // draws below move past it before the restore. The default state is refused with an
        // ArgumentException.
        Draw(13);
        RngState saved = Rng.State;
        float[] expected = Draw(50);
        Draw(5);
        Rng.State = saved;
        Assert.Equal(expected, Draw(50));
        Assert.Throws<ArgumentException>(() => Rng.State = default);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void IntRangeExcludesMax(int min, int max)
    {
        Rng.InitState(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int value = Rng.Range(min, max);
            Assert.InRange(value, min, max - 1);
            seen.Add(value);
        }
        // The subtraction is done in long because the full int range spans 4294967295, which
        // overflows int. Only spans of up to 4 are counted, as 2000 draws can be expected to hit
        // each of their values.
        if ((long)max - min <= 4) Assert.Equal((int)((long)max - min), seen.Count);
    }

    [Fact]
    public void IntRangeWithEqualOrSwappedEnds()
    {
        Assert.Equal(4, Rng.Range(4, 4));
        // With swapped ends the first argument stays included and the second excluded, so Range(5,
        // 2) gives 3, 4 or 5.
        for (int i = 0; i < 200; i++) Assert.InRange(Rng.Range(5, 2), 3, 5);
    }

    [Fact]
    public void FloatRangeIncludesBothEnds()
    {
        // Value is 24-bit, so both ends come up within a few million draws; a fixed seed keeps this fast and certain.
        Rng.InitState(11);
        bool sawZero = false, sawOne = false;
        for (int i = 0; i < 60_000_000 && !(sawZero && sawOne); i++)
        {
            float v = Rng.Value;
            Assert.InRange(v, 0f, 1f);
            sawZero |= v == 0f;
            sawOne |= v == 1f;
        }
        Assert.True(sawZero && sawOne);

        for (int i = 0; i < 10_000; i++)
        {
            Assert.InRange(Rng.Range(-0.3f, 0.7f), -0.3f, 0.7f);
            Assert.InRange(Rng.Range(2f, 1f), 1f, 2f);
        }
        Assert.Equal(3f, Rng.Range(3f, 3f));
    }

    [Fact]
    public void GeometricSamplesStayInShape()
    {
        Rng.InitState(5);
        for (int i = 0; i < 2000; i++)
        {
            Assert.True(Rng.InsideUnitCircle.LengthSquared() <= 1f);
            Assert.Equal(1f, Rng.OnUnitCircle.Length(), 4);
            Assert.True(Rng.InsideUnitSphere.LengthSquared() <= 1f);
            // Unit length matters because a quaternion of another length is not a pure rotation.
            Quaternion q = Rng.RotationUniform;
            Assert.Equal(1f, q.Length(), 4);
        }
    }
}
