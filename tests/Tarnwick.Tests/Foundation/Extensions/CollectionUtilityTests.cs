/*
 * Covers the small helpers for lists, sequences, enums and integers, mainly at their edges: empty
 * or null input, wrap-around, deferred evaluation and unsupported enum types. The tests are
 * independent of each other; the private enums at the top supply the underlying types and values
 * that the enum helpers treat differently.
 */
using Engine;
using Xunit;

namespace Tarnwick.Tests;

public class CollectionUtilityTests : EngineFixture
{
    enum Four { A, B, C, D }

    [Flags]
    enum Bits { None = 0, B1 = 1, B2 = 2, B4 = 4, B8 = 8, Top = int.MinValue }

    /// <summary>
    /// Two names share the value 0, and GetValues must still return three entries.
    /// </summary>
    enum Aliased { First = 0, Same = 0, Second = 1 }

    enum Small : byte { X }

    enum Unsigned : uint { X = 1 }

    [Fact]
    public void RandomItemPicks()
    {
        Assert.Equal("only", new List<string> { "only" }.RandomItem());
        // Picking from an empty list returns the default without drawing a number, so the
        // generator's state must not move.
        var before = Rng.State;
        Assert.Null(new List<string>().RandomItem());
        Assert.Equal(0, new int[0].RandomItem());
        Assert.Equal(before, Rng.State);

        // The list overload with a Random throws on empty input, unlike the one without.
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => new List<int>().RandomItem(new Random(1)));
        Assert.Throws<InvalidOperationException>(() => Enumerable.Empty<int>().RandomItem());
        Assert.Throws<InvalidOperationException>(() => Enumerable.Empty<int>().RandomItem(new Random(1)));

        // With 200 picks, missing one of three items by chance is practically impossible.
        var picked = Enumerable.Range(0, 200).Select(_ => new[] { 1, 2, 3 }.RandomItem()).Distinct().Order();
        Assert.Equal([1, 2, 3], picked);
        // Where hides the array behind a plain sequence; the same seed must still give the index
        // of a single Next(3).
        Assert.Equal(new[] { 10, 20, 30 }[new Random(5).Next(3)], new[] { 10, 20, 30 }.Where(_ => true).RandomItem(new Random(5)));
    }

    [Theory]
    [InlineData("a,b", 4, "a,b,b,b")]
    [InlineData("", 2, "d,d")]
    [InlineData("a,b,c", 2, "a,b,c")]
    [InlineData("a", 0, "a")]
    [InlineData("", -1, "")]
    public void ExtendWithLastValue(string start, int toCount, string expected)
    {
        var list = start.Length == 0 ? new List<string>() : start.Split(',').ToList();
        // The last element is repeated up to the count, and "d" is used when there is none. A list
        // already long enough is not cut.
        list.ExtendWithLastValue(toCount, "d");
        Assert.Equal(expected, string.Join(",", list));
    }

    [Fact]
    public void ForEachVisitsInIndexOrder()
    {
        var seen = new List<int>();
        new[] { 3, 1, 2 }.ForEach(seen.Add);
        Assert.Equal([3, 1, 2], seen);
    }

    [Theory]
    [InlineData(true, "Trying to access first element of empty list")]
    [InlineData(false, "Trying to access last element of empty list")]
    public void FirstAndLastErrorTexts(bool first, string text)
    {
        IList<int> empty = new List<int>();
        // The variable's type IList<int> selects the list extensions, whose error texts differ
        // from those of LINQ.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => first ? empty.First() : empty.Last());
        Assert.StartsWith(text, error.Message);
        var missing = Assert.Throws<ArgumentNullException>(() => first ? ((IList<int>)null!).First() : ((IList<int>)null!).Last());
        Assert.Equal("list", missing.ParamName);
        IList<int> one = [9];
        Assert.Equal(9, first ? one.First() : one.Last());
    }

    [Fact]
    public void DistinctByIsDeferredAndFirstOfEachKeyWins()
    {
        int calls = 0;
        var result = LinqExtensions.DistinctBy(new[] { 1, 2, 3, 4 }, x => { calls++; return x % 2; });
        Assert.Equal(0, calls);
        Assert.Equal([1, 2], result);
        Assert.Equal([1, 2], result);
        // Each of the two enumerations asks for the key of all four items: 2 × 4 = 8.
        Assert.Equal(8, calls);
    }

    [Fact]
    public void EnumUtilities()
    {
        // 0b1010 is 8 + 2, returned in ascending order.
        Assert.Equal([Bits.B2, Bits.B8], EnumUtil.GetFlags((Bits)0b1010));
        Assert.Empty(EnumUtil.GetFlags(Bits.None));
        // Top is the sign bit, a negative int, so a loop over positive bits would miss it.
        Assert.Equal([Bits.Top], EnumUtil.GetFlags(Bits.Top));
        // D is the last value, so Next wraps round to the first.
        Assert.Equal(Four.A, EnumUtil.Next(Four.D));
        Assert.Equal(Four.C, EnumUtil.Next(Four.B));
        Assert.Equal(3, EnumUtil.GetValues<Aliased>().Length);
        Assert.Equal([Bits.None, Bits.B1, Bits.B2, Bits.B4, Bits.B8, Bits.Top], EnumUtil.GetValues<Bits>());
        Assert.Single(EnumUtil.GetValues<Unsigned>());
        Assert.Throws<InvalidCastException>(() => EnumUtil.GetValues<Small>());

        Assert.Equal((Bits)0b1010, ((Bits)0b1110).RemoveFlags(Bits.B4));
        Assert.Equal((Bits)0b0101, Bits.B1.SetFlags(Bits.B4));
        var error = Assert.Throws<Exception>(() => Small.X.SetFlags(Small.X));
        Assert.Equal("Unknown enum underlying value type System.Byte", error.Message);
        // SetFlags and RemoveFlags refuse a uint enum too, although GetValues accepts it.
        Assert.Throws<Exception>(() => Unsigned.X.RemoveFlags(Unsigned.X));
    }

    [Fact]
    public void IntEnumerable()
    {
        Assert.Equal([0, 1, 2], 3.Enumerable());
        Assert.Empty(0.Enumerable());
        // Nothing enumerates the result, so the error must come from the call itself.
        Assert.Throws<ArgumentOutOfRangeException>(() => (-1).Enumerable());
    }
}
