/*
 * Tests the slice content as it ships, reading templates through Content and slice records through
 * SliceManager.Instance. xUnit builds a new instance of the class for each test, so each one runs
 * against a host of its own that Dispose closes. The first test ties the registry file to the
 * templates, and the others then judge the records: which shapes exist, whether SliceChain finds a
 * follower for each exit, and whether the wall tilemaps agree with the recorded openings and
 * sizes.
 */
using Engine;
using Engine.ContentSystem;
using Engine.Testing;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// The checked-in slice set: the registry is what the slice templates make, every exit has a slice to join it at
/// every level, and every slice's walls are open exactly where its openings say.
/// </summary>
public sealed class SliceContentTests : IDisposable
{
    /// <summary>
    /// No test reads this field; it is held so that a host exists while the tests use the static
    /// managers, and so that Dispose can close it.
    /// </summary>
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    static string AssetPath => Path.Combine(TestPaths.RepositoryRoot, "content", SliceRecords.AssetFile);

    /// <summary>
    /// The comparison is of the exact text. With VELL_WRITE_SLICES set to 1 the file is rewritten
    /// first, so that run compares the text with what it has just written; without it, a template
    /// change that alters the made text fails here until the file is written again.
    /// </summary>
    [Fact]
    public void TheSliceRegistryIsWhatTheSliceTemplatesMake()
    {
        string made = SliceRecords.AssetText(Content.Root);
        if (Environment.GetEnvironmentVariable("VELL_WRITE_SLICES") == "1") File.WriteAllText(AssetPath, made);
        Assert.True(File.Exists(AssetPath), $"{AssetPath} is missing; write it with VELL_WRITE_SLICES=1");
        Assert.Equal(made, File.ReadAllText(AssetPath));
    }

    [Fact]
    public void TheSliceSetHasStartsCornersCorridorsAndAShaft()
    {
        var infos = SliceManager.Instance.SliceInfos;
        Assert.True(infos.Count >= 10, $"only {infos.Count} slices");
        // A slice with a single opening counts as a start, here and in the exit test below.
        var starts = infos.Where(i => i.Openings.Length == 1).ToList();
        Assert.Contains(starts, s => s.Openings[0].Direction == Direction.Right && s.Openings[0].Width == 4);
        Assert.Contains(starts, s => s.Openings[0].Direction == Direction.Top && s.Openings[0].Width == 4);
        // A start position equal to the default value is taken as one that was never set.
        Assert.All(starts, s => Assert.NotEqual(default, s.StartPosition));
        // Exactly two openings, one on each given side; the order in which the slice lists them
        // does not matter.
        bool Kind(SliceInfo i, Direction a, Direction b) => i.Openings.Length == 2 && i.HasOpening(a) && i.HasOpening(b);
        Assert.Equal(3, infos.Count(i => Kind(i, Direction.Left, Direction.Right)));
        // The sorted levels must be 0, 1, 2, so each level has one straight corridor of its own. A
        // second corridor at any of them fails here.
        Assert.Equal([0, 1, 2], infos.Where(i => Kind(i, Direction.Left, Direction.Right)).Select(i => i.Level).Order());
        Assert.True(infos.Count(i => Kind(i, Direction.Left, Direction.Top)) >= 2);
        Assert.True(infos.Count(i => Kind(i, Direction.Bottom, Direction.Top)) >= 1);
        Assert.True(infos.Count(i => Kind(i, Direction.Bottom, Direction.Right)) >= 2);
        foreach (var info in infos)
        {
            var root = Content.LoadTemplate(SliceManager.Instance.ResourcePath(info));
            var slice = root.GetComponent<Slice>()!;
            Assert.True(slice.FuelLine != null && slice.FuelLine.Transform.ChildCount >= 2, $"{info.Name} has no fuel line");
            Assert.True(slice.Coins != null && slice.Coins.Transform.ChildCount > 0, $"{info.Name} has no coins");
            // Start slices are exempt: only slices with more than one opening must hold a spawner,
            // and inactive ones count.
            if (info.Openings.Length > 1)
                Assert.True(root.GetComponentsInChildren<Spawner>(includeInactive: true).Length > 0, $"{info.Name} has no spawners");
        }
    }

    [Fact]
    public void EveryExitHasACandidateAtEveryLevelAndNoSliceLeavesAtTheBottom()
    {
        var infos = SliceManager.Instance.SliceInfos;
        var exits = new List<Opening>();
        foreach (var info in infos)
        {
            // Left and bottom openings are where a slice is entered, and the rest are exits. A
            // left and top slice thus adds only its top opening to the exits. A start has no
            // entry, so its single opening is an exit whatever its side.
            var entries = info.Openings.Length == 1 ? [] : info.Openings.Where(o => o.Direction == Direction.Left || o.Direction == Direction.Bottom).ToArray();
            foreach (var opening in info.Openings)
            {
                if (entries.Contains(opening)) continue;
                // Bottom openings of slices with several openings were skipped above as entries,
                // so this catches a start whose one opening is at the bottom.
                Assert.True(opening.Direction != Direction.Bottom, $"{info.Name} leaves at the bottom");
                exits.Add(opening);
            }
        }
        foreach (var exit in exits)
            for (int loaded = 1; loaded <= 30; loaded++)
            {
                // Difficulty and level come from the chain's own rule for the number of slices
                // loaded, so only pairs that a run of 1 to 30 slices reaches are tried.
                var (difficulty, level) = SliceChain.DifficultyAfter(loaded);
                Assert.True(SliceChain.Candidates(infos, exit, level, difficulty).Count > 0, $"nothing joins {exit} at difficulty {difficulty}");
                // The band filters alone, without the relaxed rule, leave something too.
                Assert.Contains(infos, i => i.Level <= level && i.MinDifficulty <= difficulty && i.HasOpening(exit.Direction.OpposingDirection()));
            }
    }

    [Fact]
    public void EverySlicesWallsAreOpenExactlyAtItsOpenings()
    {
        foreach (var info in SliceManager.Instance.SliceInfos)
        {
            var root = Content.LoadTemplate(SliceManager.Instance.ResourcePath(info));
            var walls = root.GetComponent<Slice>()!.WallTilemap!;
            Assert.Equal(SliceChain.GridSize, walls.CellSize.X, 4);
            // With the origin at (0, 0), tile coordinates can be compared directly with the
            // opening positions.
            Assert.Equal(new Vector2Int(0, 0), walls.Origin);
            var rows = walls.Rows;
            int h = rows.Count, w = rows[0].Length;
            Assert.Equal(info.Width, w * SliceChain.GridSize, 3);
            Assert.Equal(info.Height, h * SliceChain.GridSize, 3);
            // Rows are listed from the top while y counts up from the bottom, hence the flip: with
            // h = 10, y = 0 reads rows[9] and y = 9 reads rows[0].
            bool Open(int x, int y) => rows[h - 1 - y][x] == '.';
            var expected = new HashSet<(int, int)>();
            // Each opening covers Width cells upwards or to the right of its position: a left
            // opening at PositionY 3 with width 4 gives (0, 3) to (0, 6). The last arm takes the
            // bottom side.
            foreach (var o in info.Openings)
                for (int k = 0; k < o.Width; k++)
                    expected.Add(o.Direction switch
                    {
                        Direction.Left => (0, o.PositionY + k),
                        Direction.Right => (w - 1, o.PositionY + k),
                        Direction.Top => (o.PositionX + k, h - 1),
                        _ => (o.PositionX + k, 0),
                    });
            for (int x = 0; x < w; x++)
                for (int y = 0; y < h; y++)
                {
                    // Only the outer ring is compared; inner cells may be open or closed. The
                    // check works both ways, so a closed cell inside an opening fails as well as a
                    // gap outside one.
                    if (x != 0 && y != 0 && x != w - 1 && y != h - 1) continue;
                    Assert.True(Open(x, y) == expected.Contains((x, y)), $"{info.Name}: the wall cell ({x}, {y}) is {(Open(x, y) ? "open" : "closed")} against its openings");
                }
        }
    }
}
