/*
 * Checks tilemaps from text to screen: reading rows of characters through a palette, refusing bad
 * rows or origins, converting between cells and world, and drawing tiles by chunk. Tests of the
 * file format build JSON with Scene and either hand the text to JsonSceneReader, where a failure
 * is an exception, or write it, restart and load it by name. The others get an empty or
 * preconfigured map from the fixture's Map, set tiles on it and query it, stepping the game first
 * where drawing or animation is measured.
 */
using System.Numerics;
using Engine.ContentSystem;
using Engine.Rendering;
using Engine.Serialization;
using Engine.Tilemaps;
using Xunit;

namespace Engine.Tests.Tilemaps;

public sealed class TilemapTests : TilemapFixture
{
    /// <summary>
    /// The doubled dollar sign makes double braces the placeholders, so single braces stay plain
    /// JSON. The rows argument is already a list of quoted strings, such as "##", "#.", and goes in
    /// unescaped. Walls must stay the second object and Tilemap its first component, since the
    /// expected error paths begin with $.objects[1].components[0].
    /// </summary>
    static string Scene(string rows, string origin = "[0, 0]") => $$"""
        { "format": "scene/1", "objects": [
          { "name": "Main Camera", "tag": "MainCamera", "pos": [0, 0, -10], "components": [ { "type": "Camera" } ] },
          { "name": "Walls", "components": [
            { "type": "Tilemap", "fields": { "Palette": { "asset": "tiles/cave" }, "Origin": {{origin}},
              "Rows": [ {{rows}} ] } },
            { "type": "TilemapRenderer" } ] } ] }
        """;

    /// <summary>
    /// Rows from top to bottom, then the x and y of the bottom left cell. The second and fourth
    /// sets end in a column with no tile, which ToRows is expected to give back, and the fourth
    /// runs from x -7 to 12, across the chunk line at 0.
    /// </summary>
    public static TheoryData<string[], int, int> RowSets => new()
    {
        { ["####", "#..#", "#==#"], 0, 0 },
        { ["..#.", "....", "=..."], -20, -6 },
        { ["#"], 5, 5 },
        { ["=.=.=.=.=.=.=.=.=.=.", "#.#.#.#.#.#.#.#.#.#."], -7, 30 },
    };

    [Theory]
    [MemberData(nameof(RowSets))]
    public void ATilemapDrawnFromTextRowsRoundTripsToTheSameCells(string[] rows, int x, int y)
    {
        // Each row becomes a JSON string and the origin a two-number array. Restart has to follow
        // the write, or the name Stage would not be in the index.
        Write("scenes/Stage.scene.json", Scene(string.Join(", ", rows.Select(r => $"\"{r}\"")), $"[{x}, {y}]"));
        Restart();
        Game.LoadScene("Stage");
        var map = Game.Find<Tilemap>("Walls")!;
        var rock = Content.Load<Tile>("tiles/rock");

        // The bottom row's first character sits at the origin; rows go up from there.
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < rows[r].Length; c++)
            {
                // Text runs downwards while Y runs upwards, so the row index is flipped: with
                // three rows at y = -6, row 0 lands at -6 + 3 - 1 - 0 = -4 and row 2 at -6.
                var cell = new Vector3Int(x + c, y + rows.Length - 1 - r);
                Assert.Equal(rows[r][c] != '.', map.HasTile(cell));
                // Same, not Equal: the scene's palette and this test must get one shared instance
                // of the rock asset.
                if (rows[r][c] == '#') Assert.Same(rock, map.GetTile(cell));
            }

        var written = map.ToRows(out var bottomLeft);
        Assert.Equal(rows, written);
        Assert.Equal(new Vector2Int(x, y), bottomLeft);

        // The same text read through code makes the same cells.
        var copy = Map(m => m.SetRows(written, Content.Load<TilePalette>("tiles/cave"), bottomLeft));
        Assert.Equal(rows, copy.ToRows(out _));
    }

    /// <summary>
    /// The JSON path counts rows from 0 while the message counts rows and columns from 1. For a row
    /// of the wrong length the column is the first one that is missing or extra: 3 characters
    /// against 4 gives column 4, and 3 against 2 gives column 3.
    /// </summary>
    [Theory]
    [InlineData("\"###\", \"#x#\"", "Rows[1]", "row 2, column 2: the character 'x' is not in the palette")]
    [InlineData("\"####\", \"#..\", \"####\"", "Rows[1]", "row 2, column 4: the row has 3 characters but row 1 has 4")]
    [InlineData("\"##\", \"##.\"", "Rows[1]", "row 2, column 3: the row has 3 characters but row 1 has 2")]
    [InlineData("\"?#\"", "Rows[0]", "row 1, column 1: the character '?' is not in the palette")]
    public void BadRowsFailNamingTheFileRowAndColumn(string rows, string path, string detail)
    {
        Write("scenes/Broken.scene.json", Scene(rows));
        var ex = Assert.Throws<ContentException>(() => JsonSceneReader.ReadScene(Scene(rows), "scenes/Broken.scene.json"));
        Assert.Equal("scenes/Broken.scene.json", ex.File);
        Assert.Equal("$.objects[1].components[0].fields." + path, ex.JsonPath);
        Assert.StartsWith(detail, ex.Detail);
    }

    /// <summary>Each row: the origin under two rows of two cells, and whether the cells stay within reach.</summary>
    [Theory]
    [InlineData("[-2147483648, 2147483647]", false)]
    [InlineData("[2147483647, 0]", false)]
    [InlineData("[16777216, 0]", false)]
    [InlineData("[0, -16777217]", false)]
    [InlineData("[16777214, 16777215]", true)]
    [InlineData("[-16777216, -16777216]", true)]
    public void AnOriginThatPutsCellsOutOfReachFailsNamingTheOrigin(string origin, bool fits)
    {
        // The rows are two cells wide and high, so the far cell is the origin plus 1. Origin
        // 16777216 reaches 16777217 and fails, while (16777214, 16777215) reaches (16777215,
        // 16777216) and just fits. With 2147483647, adding 1 in 32-bit arithmetic would wrap to a
        // negative number, so a range check has to survive that as well.
        string scene = Scene("\"##\", \"#.\"", origin);
        if (fits)
        {
            var roots = JsonSceneReader.ReadScene(scene, "scenes/Far.scene.json");
            // "##" and "#." hold three rock cells, so a count of 3 shows that no cell was lost at
            // the edge of the range.
            Assert.Equal(3, roots.Single(r => r.Name == "Walls").GetComponent<Tilemap>()!.ToRows(out _).Sum(r => r.Count(c => c == '#')));
            return;
        }
        var ex = Assert.Throws<ContentException>(() => JsonSceneReader.ReadScene(scene, "scenes/Far.scene.json"));
        Assert.Equal("scenes/Far.scene.json", ex.File);
        Assert.Equal("$.objects[1].components[0].fields.Origin", ex.JsonPath);
        Assert.Contains("beyond ±16777216", ex.Detail);
        // The same origin given through code has no file to name, so it is an ArgumentException.
        // The empty bounds afterwards show that the refusal leaves no cells behind.
        var map = new GameObject("Far").AddComponent<Tilemap>();
        Assert.Throws<ArgumentException>(() => map.SetRows(["##", "#."], Content.Load<TilePalette>("tiles/cave"), Parse(origin)));
        Assert.Equal(default, map.CellBounds);
    }

    /// <summary>
    /// Turns an origin such as "[0, -16777217]" into a vector. The space after the comma stays in
    /// the second part, and int.Parse accepts it; the extreme values used here still fit an int.
    /// </summary>
    static Vector2Int Parse(string origin)
    {
        var parts = origin.Trim('[', ']').Split(',');
        return new Vector2Int(int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void ABadStageFileFailsItsLoadWithOneLineNamingTheFile()
    {
        Write("scenes/Broken.scene.json", Scene("\"##\", \"#\""));
        Restart();
        // A broken scene loaded by name does not throw at the caller: the failure is a single
        // error in the log, read after one step. Row 2 has one character where row 1 has two, so
        // the first missing column is 2.
        SceneManager.LoadScene("Broken");
        Game.Step();
        var error = Assert.Single(Game.Logs, l => l.Level == LogLevel.Error);
        Assert.Contains("scenes/Broken.scene.json: $.objects[1].components[0].fields.Rows[1]: row 2, column 2: the row has 1 characters", error.Message);
        Game.ExpectLog(LogLevel.Error, "row 2, column 2");
    }

    [Fact]
    public void SetRowsRefusesBadTextWithTheRowAndColumn()
    {
        var map = Map();
        var palette = Content.Load<TilePalette>("tiles/cave");
        // Through code the message begins with the position itself, with no file or JSON path in
        // front of it.
        var ex = Assert.Throws<ArgumentException>(() => map.SetRows(["##", "#!"], palette, default));
        Assert.StartsWith("row 2, column 2: the character '!'", ex.Message);
    }

    [Fact]
    public void CellAndWorldConversionsFollowTheGrid()
    {
        // Cells are 3.2 wide and the map is moved 1 to the right, so cell (2, -1) has its lower
        // left corner at 1 + 2 × 3.2 = 7.4 and its centre half a cell further, at 9.
        var map = Map(cellSize: 3.2f);
        map.Transform.Position = new Vector3(1, 0, 0);
        Assert.Equal(new Vector3(1 + 6.4f, -3.2f, 0), map.CellToWorld(new Vector3Int(2, -1)));
        Assert.Equal(new Vector3(1 + 8f, -1.6f, 0), map.GetCellCenterWorld(new Vector3Int(2, -1)));
        // World to cell rounds down, not towards zero: (8 - 1) / 3.2 is about 2.19 and gives 2,
        // while -0.1 / 3.2 gives -1. In the next check x = 0.9 lies just left of the map's
        // position and also gives -1.
        Assert.Equal(new Vector3Int(2, -1), map.WorldToCell(new Vector3(1 + 7f, -0.1f, 0)));
        Assert.Equal(new Vector3Int(-1, 0), map.WorldToCell(new Vector3(0.9f, 0f, 0)));

        var rock = Content.Load<Tile>("tiles/rock");
        map.SetTile(new Vector3Int(-3, 2), rock);
        map.SetTile(new Vector3Int(4, -1), rock);
        // The bounds are x, y, width and height with both end cells counted: x from -3 to 4 is 8
        // cells, y from -1 to 2 is 4. Setting a cell to null removes its tile, and the bounds
        // shrink to the one that is left.
        Assert.Equal(new RectInt(-3, -1, 8, 4), map.CellBounds);
        map.SetTile(new Vector3Int(4, -1), null);
        Assert.Equal(new RectInt(-3, 2, 1, 1), map.CellBounds);
        Assert.Equal(TileColliderType.Grid, map.GetColliderType(new Vector3Int(-3, 2)));
        Assert.Equal(TileColliderType.None, map.GetColliderType(new Vector3Int(4, -1)));
        map.ClearAllTiles();
        Assert.False(map.HasTile(new Vector3Int(-3, 2)));
    }

    [Fact]
    public void TilesDrawAtTheirCellsInTheirColourTimesTheTint()
    {
        var sprite = Solid("rock");
        var tile = new Tile { Sprite = sprite, Color = new Color(1, 0.5f, 0.5f) };
        var map = Map();
        // Cell (1, 2) covers x 1 to 2 and y 2 to 3, so the quad is centred on (1.5, 2.5).
        map.SetTile(new Vector3Int(1, 2), tile);
        Game.Step();
        var quad = Drawn().Single(d => d.Renderers.Any(r => r is TilemapRenderer));
        Assert.Equal(new Bounds(new Vector3(1.5f, 2.5f, 0), new Vector3(1, 1, 0)), quad.Bounds);
        // A channel of 0.5 is 127.5 out of 255 and rounds to 128.
        Assert.Equal(new Color32(255, 128, 128, 255), quad.Vertices[0].Color);

        map.Color = new Color(0.5f, 1, 1);
        // A new tint shows in the next frame, so the game is stepped and the quad fetched again.
        // Red is now 1 × 0.5, and green and blue stay at 0.5 × 1, so the three channels are equal.
        Game.Step();
        quad = Drawn().Single(d => d.Renderers.Any(r => r is TilemapRenderer));
        Assert.Equal(new Color32(128, 128, 128, 255), quad.Vertices[0].Color);
    }

    [Fact]
    public void AnAnimatedTileChangesFrames()
    {
        var frames = new[] { Solid("a"), Solid("b"), Solid("c") };
        // Equal lowest and highest speeds leave no spread, so the tile runs at exactly four frames
        // a second.
        var tile = new AnimatedTile { AnimatedSprites = frames, MinSpeed = 4, MaxSpeed = 4 };
        var map = Map(m => m.SetTile(Vector3Int.Zero, tile));
        var seen = new List<int>();
        var textures = new List<int>();
        // Twelve looks an eighth of a second apart cover 1.5 seconds, which is six frame changes
        // or two full rounds of the three sprites.
        for (int i = 0; i < 12; i++)
        {
            Game.Step(8);
            seen.Add(map.GetAnimationFrame(Vector3Int.Zero));
            textures.Add(Drawn().Single(d => d.Renderers.Any(r => r is TilemapRenderer)).Texture);
        }
        // Four frames a second, stepped by an eighth of a second: each frame shows for two looks, then the next, around again.
        Assert.Equal(3, seen.Distinct().Count());
        Assert.Equal(3, textures.Distinct().Count());
        // The step between looks is taken modulo 3, so going from the last frame to the first
        // counts as one: (0 - 2 + 3) % 3 = 1. Adding 3 matters because % keeps the sign of a
        // negative number. The starting frame is left open.
        for (int i = 1; i < seen.Count; i++) Assert.Contains((seen[i] - seen[i - 1] + 3) % 3, new[] { 0, 1 });
        Assert.Same(frames[0], map.GetSprite(Vector3Int.Zero));
    }

    [Fact]
    public void ARuleTileMatchesItsNeighbours()
    {
        Sprite single = Solid("single"), left = Solid("left"), middle = Solid("middle"), right = Solid("right"), under = Solid("under");
        // In the eight neighbour entries index 1 is the cell above, 3 the one to the left and 4
        // the one to the right; 0 means the neighbour is not looked at.
        const int t = RuleTile.This, n = RuleTile.NotThis;
        var rule = new RuleTile
        {
            DefaultSprite = single,
            Rules =
            [
                // Something of this tile above: the underside.
                new TilingRule { Neighbors = [0, t, 0, 0, 0, 0, 0, 0], Sprite = under },
                new TilingRule { Neighbors = [0, 0, 0, n, t, 0, 0, 0], Sprite = left },
                new TilingRule { Neighbors = [0, 0, 0, t, t, 0, 0, 0], Sprite = middle },
                new TilingRule { Neighbors = [0, 0, 0, t, n, 0, 0, 0], Sprite = right, ColliderType = TileColliderType.Grid },
            ],
        };
        var map = Map();
        for (int x = 0; x < 4; x++) map.SetTile(new Vector3Int(x, 0), rule);
        Sprite? At(int x, int y = 0) => map.GetSprite(new Vector3Int(x, y));
        // Cell 0 has nothing to its left, and an empty cell counts as NotThis, so it shows the
        // left end; cells 1 and 2 have the tile on both sides, and cell 3 is the right end.
        Assert.Equal([left, middle, middle, right], new[] { At(0), At(1), At(2), At(3) });
        Assert.Equal(TileColliderType.Grid, map.GetColliderType(new Vector3Int(3, 0)));

        // Taking one out re-reads its neighbours; another kind of tile counts as "not this".
        map.SetTile(new Vector3Int(2, 0), new Tile());
        // Cell 1 now ends the strip on the right, cell 2 holds a tile without a sprite and gives
        // null, and cell 3 has no match on either side and falls back to the default sprite.
        Assert.Equal([left, right, null, single], new[] { At(0), At(1), At(2), At(3) });
        map.SetTile(new Vector3Int(3, 1), rule);
        // The tile placed at (3, 1) turns (3, 0) into an underside. It shows the default sprite
        // itself, since its one neighbour is below and none of the rules looks there.
        Assert.Same(under, At(3, 1) == null ? null : At(3, 0));
        Assert.Same(single, At(3, 1));
    }

    [Fact]
    public void AWiderRuleMatchJoinsATileFamily()
    {
        var a = new FamilyTile { DefaultSprite = Solid("a-alone") };
        var b = new FamilyTile { DefaultSprite = Solid("b-alone") };
        var joined = Solid("joined");
        // The two tiles are separate objects with the same rule, so the joined sprite appears at
        // (0, 0) only if b, to its right, is accepted as This.
        foreach (var t in new[] { a, b }) t.Rules = [new TilingRule { Neighbors = [0, 0, 0, 0, RuleTile.This, 0, 0, 0], Sprite = joined }];
        var map = Map();
        map.SetTile(new Vector3Int(0, 0), a);
        map.SetTile(new Vector3Int(1, 0), b);
        Assert.Same(joined, map.GetSprite(new Vector3Int(0, 0)));
    }

    [Fact]
    public void VariantsAreSpreadOverCellsAndStayWithTheirCell()
    {
        Sprite plain = Solid("plain"), a = Solid("a"), b = Solid("b"), top = Solid("top"), topA = Solid("top-a");
        // A cell with nothing of this tile above it picks from top and topA; the others pick from
        // plain, a and b.
        var rule = new RuleTile
        {
            DefaultSprite = plain,
            DefaultVariants = [a, b],
            DefaultColliderType = TileColliderType.Grid,
            Rules = [new TilingRule { Neighbors = [0, RuleTile.NotThis, 0, 0, 0, 0, 0, 0], Sprite = top, Variants = [topA], ColliderType = TileColliderType.Grid }],
        };
        var map = Map();
        var cells = new List<Vector3Int>();
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++) cells.Add(new Vector3Int(x, y));
        map.SetTiles(cells.ToArray(), Enumerable.Repeat<TileBase?>(rule, cells.Count).ToArray());
        // In the 8 by 8 block the row at y = 7 has empty cells above it. That leaves 56 inside
        // cells, among which all three default looks must turn up, and 8 top cells for the two top
        // looks. The choice has to depend on the cell, because a random one could miss a look on
        // some runs.
        var inside = cells.Where(c => c.Y < 7).Select(c => map.GetSprite(c)).ToList();
        var tops = cells.Where(c => c.Y == 7).Select(c => map.GetSprite(c)).ToList();
        Assert.All([plain, a, b], v => Assert.Contains(v, inside));
        Assert.All([top, topA], v => Assert.Contains(v, tops));
        Assert.DoesNotContain(top, inside);
        Assert.All(cells, c => Assert.Equal(TileColliderType.Grid, map.GetColliderType(c)));

        // The same cell shows the same look when it is set again, here or in another map.
        var before = map.GetSprite(new Vector3Int(3, 2));
        // Emptying the cell first makes the second SetTile choose the look again instead of
        // finding the tile already there.
        map.SetTile(new Vector3Int(3, 2), null);
        map.SetTile(new Vector3Int(3, 2), rule);
        Assert.Same(before, map.GetSprite(new Vector3Int(3, 2)));
    }

    sealed class FamilyTile : RuleTile
    {
        /// <summary>
        /// Widens This from the tile itself to any FamilyTile. Other neighbour values, NotThis
        /// among them, keep the base test, and an empty neighbour is null and fails the type check.
        /// </summary>
        public override bool RuleMatch(int neighbor, TileBase? other) =>
            neighbor == This ? other is FamilyTile : base.RuleMatch(neighbor, other);
    }

    [Fact]
    public void TheRendererDrawsOnlyTheChunksInView()
    {
        var rock = new Tile { Sprite = Solid("rock") };
        // An orthographic size is half the view's height, so 5 shows 10 units.
        var map = Map(camera: c => c.OrthographicSize = 5);
        var cells = new List<Vector3Int>();
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 256; x++) cells.Add(new Vector3Int(x - 128, y - 32));
        map.SetTiles(cells.ToArray(), Enumerable.Repeat<TileBase?>(rock, cells.Count).ToArray());
        var renderer = Game.Find<TilemapRenderer>("Map")!;
        Game.Step();
        // 18 × 10 units in view across chunk lines at the origin: 2 × 2 chunks of the 16 × 4.
        Assert.Equal(4, renderer.ChunksDrawn);
        // Chunks are 16 by 16 cells and are drawn whole, cells outside the view included, with six
        // vertices (two triangles) for each cell.
        Assert.Equal(4 * 16 * 16 * 6, Drawn().Where(d => d.Renderers.Contains(renderer)).Sum(d => d.Vertices.Length));
        // The renderer's bounds cover the whole map, x from -128 to 128 and y from -32 to 32, not
        // just the chunks that were drawn.
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(256, 64, 0)), renderer.Bounds);

        // Over the map's top-left chunk, with part of the view off the map.
        Game.Find("Main Camera")!.Transform.Position = new Vector3(-121, 24, -10);
        Game.Step();
        // The view runs from about x -130 to -112 and y 19 to 29, and the one chunk it meets spans
        // x -128 to -112 and y 16 to 32.
        Assert.Equal(1, renderer.ChunksDrawn);
    }

    [Fact]
    public void PalettesLoadAsCharacterDictionaries()
    {
        var palette = Content.Load<TilePalette>("tiles/cave");
        Assert.Equal(['#', '=', '.'], palette.Tiles.Keys);
        Assert.Same(Content.Load<Tile>("tiles/beam"), palette['=']);
        Assert.Null(palette['.']);
        // The dot is a real entry whose tile is null, so the reverse lookup has to accept null and
        // find the character for an empty cell.
        Assert.True(palette.TryGetSymbol(null, out char empty));
        Assert.Equal('.', empty);
    }
}
