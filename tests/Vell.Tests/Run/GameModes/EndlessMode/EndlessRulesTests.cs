/*
 * Checks the endless mode's calculations with small hand-made inputs, mostly through static
 * methods that need no running game. The chain tests build slice infos with the helpers S and O
 * and ask SliceChain which may follow an exit and where the next one lies. Others pin the loading
 * distance, the growth of difficulty, fuel spacing, spawn order and the rounding of markers. Only
 * the budget test makes game objects, and it sets up a host for them.
 */
using System.Numerics;
using Xunit;

namespace Vell.Tests;

/// <summary>The endless chain's rules apart from any scene: directions, candidates, placement, budget and fuel.</summary>
public sealed class EndlessRulesTests
{
    [Theory]
    [InlineData(Direction.Top, false, Direction.Bottom, 0f, 1f)]
    [InlineData(Direction.Right, true, Direction.Left, 1f, 0f)]
    [InlineData(Direction.Bottom, false, Direction.Top, 0f, -1f)]
    [InlineData(Direction.Left, true, Direction.Right, -1f, 0f)]
    public void DirectionsKnowTheirAxisOppositeAndVector(Direction d, bool horizontal, Direction opposite, float x, float y)
    {
        Assert.Equal(horizontal, d.IsHorizontal());
        Assert.Equal(!horizontal, d.IsVertical());
        Assert.Equal(opposite, d.OpposingDirection());
        Assert.Equal(new Vector3(x, y, 0f), d.ToVector());
    }

    /// <summary>
    /// One value on each side of the four directions. The message is compared to the letter, so a
    /// change of its wording or of the parameter's name fails here.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void AValueOutsideTheDirectionsIsRefusedByEveryOperation(int value)
    {
        var d = (Direction)value;
        foreach (var op in new Action[] { () => d.IsHorizontal(), () => d.IsVertical(), () => d.OpposingDirection(), () => d.ToVector() })
            Assert.Equal("Uknown Direction type (Parameter 'direction')", Assert.Throws<ArgumentException>(op).Message);
    }

    /// <summary>
    /// The width defaults to 4, the width of RightExit, so an opening fits that exit unless a test
    /// gives another width.
    /// </summary>
    static Opening O(Direction d, int x, int y, int width = 4) => new() { Direction = d, Width = width, PositionX = x, PositionY = y };

    static SliceInfo S(string name, int level, int min, int max, params Opening[] openings) =>
        new() { Name = name, Level = level, MinDifficulty = min, MaxDifficulty = max, Openings = openings, Width = 32f, Height = 32f };

    /// <summary>
    /// Candidates match on direction and width. The cell (10, 1) plays no part there.
    /// </summary>
    static readonly Opening RightExit = O(Direction.Right, 10, 1);

    [Fact]
    public void ARightExitIsJoinedOnlyByLeftOpeningsOfItsWidthWithoutABottomOpening()
    {
        var infos = new List<SliceInfo>
        {
            S("corridor", 0, 0, 100, O(Direction.Left, 0, 1), O(Direction.Right, 10, 1)),
            S("narrow", 0, 0, 100, O(Direction.Left, 0, 1, 3), O(Direction.Right, 10, 1, 3)),
            S("withBottom", 0, 0, 100, O(Direction.Left, 0, 1), O(Direction.Bottom, 2, 0), O(Direction.Top, 2, 10)),
            S("shaft", 0, 0, 100, O(Direction.Bottom, 2, 0), O(Direction.Top, 2, 10)),
            S("corner", 0, 0, 100, O(Direction.Left, 0, 2), O(Direction.Top, 3, 10)),
        };
        // The narrow slice has width 3 against 4, withBottom is shut out by its bottom opening and
        // shaft has no left opening. The corner stays although its entry lies in row 2 and the
        // exit in row 1, since placement makes up the difference.
        Assert.Equal(["corridor", "corner"], SliceChain.Candidates(infos, RightExit, 0, 20).Select(i => i.Name));
        // A top exit is joined by bottom openings, with others of theirs allowed.
        Assert.Equal(["withBottom", "shaft"], SliceChain.Candidates(infos, O(Direction.Top, 3, 10), 0, 20).Select(i => i.Name));
    }

    [Fact]
    public void LevelAndMinimumDifficultyKeepSlicesBackUntilReached()
    {
        var infos = new List<SliceInfo>
        {
            S("easy", 0, 0, 500, O(Direction.Left, 0, 1), O(Direction.Right, 8, 1)),
            S("level2", 2, 0, 500, O(Direction.Left, 0, 1), O(Direction.Right, 8, 1)),
            S("from60", 0, 60, 500, O(Direction.Left, 0, 1), O(Direction.Right, 8, 1)),
        };
        // Level 1 holds back level2 and difficulty 40 holds back from60. Both limits are
        // inclusive: from60 enters at exactly 60 and level2 at exactly level 2.
        Assert.Equal(["easy"], SliceChain.Candidates(infos, RightExit, 1, 40).Select(i => i.Name));
        Assert.Equal(["easy", "from60"], SliceChain.Candidates(infos, RightExit, 1, 60).Select(i => i.Name));
        Assert.Equal(["easy", "level2", "from60"], SliceChain.Candidates(infos, RightExit, 2, 100).Select(i => i.Name));
    }

    [Fact]
    public void PastEveryMaximumTheChoiceIsBetweenTheTwoLowestMaximaInRegistryOrder()
    {
        var infos = new List<SliceInfo>
        {
            S("a300", 0, 0, 300, O(Direction.Left, 0, 1), O(Direction.Right, 8, 1)),
            S("b100", 0, 0, 100, O(Direction.Left, 0, 1), O(Direction.Right, 8, 1)),
            S("c200", 0, 0, 200, O(Direction.Left, 0, 1), O(Direction.Right, 8, 1)),
            S("d100", 0, 0, 100, O(Direction.Left, 0, 1), O(Direction.Right, 8, 1)),
            S("e900", 0, 0, 900, O(Direction.Left, 0, 1), O(Direction.Right, 8, 1)),
        };
        // At 400 the maxima 300, 100, 200 and 100 are passed, so the one slice still in range is
        // the whole choice and no fallback is used.
        Assert.Equal(["e900"], SliceChain.Candidates(infos, RightExit, 9, 400).Select(i => i.Name));
        // At 1000 every maximum is passed and the two lowest are kept. They come sorted by
        // maximum, and equal maxima keep their order in the list, as b100 and d100 do. In the next
        // check b100 comes before a300 although it is listed after it.
        Assert.Equal(["b100", "d100"], SliceChain.Candidates(infos, RightExit, 99, 1000).Select(i => i.Name));
        Assert.Equal(["b100", "a300"], SliceChain.Candidates(infos.Take(2).ToList(), RightExit, 99, 1000).Select(i => i.Name));
        Assert.Equal(["a300"], SliceChain.Candidates(infos.Take(1).ToList(), RightExit, 99, 1000).Select(i => i.Name));
    }

    [Fact]
    public void WhenLevelAndDifficultyLeaveNothingTheFittingOpeningsAloneDecide()
    {
        // The slice wants level 5 and difficulty 300 but is asked for at level 0 and 20. It is
        // still offered, because a chain with a fitting slice must be able to go on. Openings are
        // never waived: a top exit finds no bottom opening here and gets an empty result.
        var infos = new List<SliceInfo> { S("late", 5, 300, 900, O(Direction.Left, 0, 1), O(Direction.Right, 8, 1)) };
        Assert.Equal(["late"], SliceChain.Candidates(infos, RightExit, 0, 20).Select(i => i.Name));
        Assert.Empty(SliceChain.Candidates(infos, O(Direction.Top, 2, 10), 0, 20));
    }

    [Theory]
    // Exit, its cell, the entry's cell and the new slice's place from a slice at (100, 50).
    [InlineData(Direction.Right, 10, 1, 0, 3, 132f, 43.6f)]
    [InlineData(Direction.Left, 0, 2, 12, 1, 61.6f, 53.2f)]
    [InlineData(Direction.Top, 3, 8, 5, 0, 93.6f, 75.6f)]
    public void ANewSliceIsPlacedSoItsEntryMeetsTheExit(Direction exit, int ex, int ey, int nx, int ny, float x, float y)
    {
        // Each axis moves by the exit's cell less the entry's cell, times the cell size. In the
        // first case X is 100 + (10 - 0) * 3.2 = 132 and Y is 50 + (1 - 3) * 3.2 = 43.6. Z is
        // taken over from the last slice.
        var last = new Vector3(100f, 50f, 2f);
        var lastExit = O(exit, ex, ey);
        var entry = O(exit.OpposingDirection(), nx, ny);
        var at = SliceChain.Place(last, lastExit, entry, 3.2f);
        Assert.Equal(x, at.X, 3);
        Assert.Equal(y, at.Y, 3);
        Assert.Equal(2f, at.Z);
        Assert.True(Vector3.Distance(SliceChain.OpeningPosition(last, lastExit, 3.2f), SliceChain.OpeningPosition(at, entry, 3.2f)) < 1e-3f);
        // A bottom exit gets no placement of its own: the last slice's position comes back
        // unchanged.
        Assert.Equal(last, SliceChain.Place(last, O(Direction.Bottom, 2, 0), O(Direction.Top, 2, 8), 3.2f));
    }

    /// <summary>
    /// The limit is exclusive, so 34.9 is near and 35 is not, and the sign of the distance does not
    /// matter. The other axis is ignored: 900 units off to the side still counts as near.
    /// </summary>
    [Theory]
    [InlineData(Direction.Right, 34.9f, 0f, true)]
    [InlineData(Direction.Right, 35f, 0f, false)]
    [InlineData(Direction.Left, -34f, 900f, true)]
    [InlineData(Direction.Top, 900f, 34.99f, true)]
    [InlineData(Direction.Top, 0f, -35f, false)]
    public void TheNextSliceLoadsWithin35UnitsAlongTheExitsAxis(Direction exit, float dx, float dy, bool near) =>
        Assert.Equal(near, EndlessStageController.NearExit(exit, new Vector3(100f + dx, 200f + dy, 0f), new Vector3(100f, 200f, 0f)));

    /// <summary>
    /// The level is the difficulty divided by 50 and rounded down: three slices give 60 and level
    /// 1, five give 100 and level 2. The start slice is not counted, as the stage test with seven
    /// slices and difficulty 120 shows.
    /// </summary>
    [Theory]
    [InlineData(1, 20, 0)]
    [InlineData(2, 40, 0)]
    [InlineData(3, 60, 1)]
    [InlineData(5, 100, 2)]
    public void EachSliceAddsTwentyDifficultyAndEveryFiftyALevel(int loaded, int difficulty, int level) =>
        Assert.Equal((difficulty, level), SliceChain.DifficultyAfter(loaded));

    [Theory]
    // Budget 10 over 6, 6, 4: the first and the third.
    [InlineData(10, 0, new[] { 6, 6, 4 }, new[] { 0, 0, 0 }, 2, new[] { true, false, true })]
    // A spawner above the level stays off whatever the budget.
    [InlineData(100, 0, new[] { 5, 5 }, new[] { 1, 0 }, 0, new[] { false, true })]
    // A difficulty below the slice's own share leaves a negative budget.
    [InlineData(10, 20, new[] { 0, 1 }, new[] { 0, 0 }, 5, new[] { false, false })]
    public void TheBudgetIsSpentInSpawnOrder(int difficulty, int baseDifficulty, int[] costs, int[] levels, int level, bool[] active)
    {
        // Spawners are components on game objects, so a host must exist before the first one is
        // made.
        using var host = new VellHost();
        var root = new Engine.GameObject("Slice");
        var slice = root.AddComponent<Slice>();
        slice.BaseDifficulty = baseDifficulty;
        for (int i = 0; i < costs.Length; i++)
        {
            var s = new Engine.GameObject("Spawner" + i).AddComponent<Spawner>();
            s.Transform.SetParent(root.Transform);
            s.BaseDifficulty = costs[i];
            s.Level = levels[i];
            // The order is filled by hand, so the expected flags follow the order of the costs.
            slice.SpawnOrder.Add(s);
        }
        // In the first case 10 - 6 leaves 4, the second 6 is passed over without ending the
        // spending, and the last spawner costs exactly the 4 left. In the third case the budget is
        // 10 - 20 = -10, so even a spawner that costs 0 stays off.
        slice.UpdateToDifficulty(level, difficulty);
        Assert.Equal(active, slice.SpawnOrder.Select(s => s.GameObject.ActiveSelf).ToArray());
    }

    /// <summary>
    /// The third value is the distance already flown since the last fuel, and the returned one is
    /// what the next slice must be given. At difficulty 0 the interval is 30, so 10 carried in puts
    /// the first fuel at 20, then 50 and 80, with 20 left of 100. At difficulty 20 the interval is
    /// 40 and at 100 it is 80. A slice too short for any fuel adds its whole length: 10 + 15 = 25.
    /// </summary>
    [Theory]
    [InlineData(100f, 0, 10f, new[] { 20f, 50f, 80f }, 20f)]
    [InlineData(15f, 0, 10f, new float[0], 25f)]
    [InlineData(200f, 100, 0f, new[] { 80f, 160f }, 40f)]
    [InlineData(70f, 20, 35f, new[] { 5f, 45f }, 25f)]
    public void FuelLiesAtItsIntervalAcrossSliceBorders(float length, int difficulty, float last, float[] points, float carried)
    {
        var (found, next) = Slice.FuelPoints(length, difficulty, last);
        Assert.Equal(points, found.ToArray());
        Assert.Equal(carried, next, 3);
    }

    /// <summary>
    /// The closest pair loses one point at a time and the removals are read backwards. Position in
    /// the order matters because UpdateToDifficulty pays spawners from the front, so those at the
    /// end are the first to go without.
    /// </summary>
    [Fact]
    public void TheSpawnOrderPutsTheMostIsolatedFirstAndClustersLast()
    {
        var points = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(50, 0), new Vector2(1.5f, 0), new Vector2(20, 0) };
        // Out go 1 (0.5 from 3, the earlier of two), 0, 3, then 2 before 4 (30 apart both), reversed.
        Assert.Equal([4, 2, 3, 0, 1], Slice.SpreadOrder(points));
    }

    /// <summary>
    /// With cells of 3.2, 8.0 is 2.5 cells and goes to 2, while 11.2 is 3.5 cells and goes to 4.
    /// Rounding halves away from zero would give 3 and -3 for the first and third cases.
    /// </summary>
    [Theory]
    [InlineData(8.0f, 2)]
    [InlineData(11.2f, 4)]
    [InlineData(-8.0f, -2)]
    [InlineData(38.4f, 12)]
    public void AMarkersCellIsRoundedHalfToEven(float x, int cell) => Assert.Equal(cell, SliceMarkers.OpeningAt(x, 0f, 4, Direction.Left).PositionX);
}
