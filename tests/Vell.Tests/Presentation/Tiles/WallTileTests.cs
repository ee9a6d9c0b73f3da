/*
 * Checks how stage tiles choose their sprite, collider and animation from the cells around them.
 * Most tests put tiles on a fresh tilemap and read back what the map reports for a cell; the rule
 * match and the alternating tile are also asked directly. Small tiles made in code cover the
 * grouping rules, and the palettes loaded for each world then show the same joining on real walls.
 * Sprites are compared as objects, so the solid ones made here serve only as distinct markers.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Engine.Tilemaps;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// The stage tiles: sibling rule tiles that join their whole group and never another, the alternating tile, and
/// the worlds' wall palettes, whose cells keep the colliders they had while their looks follow the neighbours.
/// </summary>
public sealed class WallTileTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each case, so every case gets its own game and
    /// disposes of it.
    /// </summary>
    readonly TestGame game = TestGame.Create();

    public void Dispose() => game.Dispose();

    static Sprite Solid(string name) => Sprite.Create(Texture2D.CreateSolid(4, 4, Color.White, name));

    static readonly Sprite Alone = Solid("alone"), Joined = Solid("joined");

    /// <summary>A sibling tile of the group that shows <see cref="Joined"/> with a sibling on its right, else <see cref="Alone"/>.</summary>
    static SiblingRuleTile Sibling(SiblingGroup group) => new()
    {
        Siblings = group,
        DefaultSprite = Alone,
        Rules = [new TilingRule { Neighbors = [0, 0, 0, 0, RuleTile.This, 0, 0, 0], Sprite = Joined }],
    };

    /// <summary>
    /// The map hangs below an object with a Grid, which gives its cells their layout.
    /// </summary>
    static Tilemap Map()
    {
        var grid = new GameObject("Grid");
        grid.AddComponent<Grid>();
        var go = new GameObject("Map");
        go.Transform.SetParent(grid.Transform, false);
        return go.AddComponent<Tilemap>();
    }

    /// <summary>
    /// Each row holds a label for the failure message, the group of the tile under test, a function
    /// that makes the neighbour, and whether the two join. The function lets the tile be made
    /// inside the test and receives the group, so a row can ask for the same one. Rock and beam
    /// appear both ways round, since joining must fail from either side.
    /// </summary>
    public static TheoryData<string, SiblingGroup, Func<SiblingGroup, TileBase?>, bool> Neighbours => new()
    {
        { "another rock tile", SiblingGroup.BlackRock, g => Sibling(g), true },
        { "a beam beside rock", SiblingGroup.BlackRock, _ => Sibling(SiblingGroup.WoodenBeam), false },
        { "rock beside a beam", SiblingGroup.WoodenBeam, _ => Sibling(SiblingGroup.BlackRock), false },
        { "another beam tile", SiblingGroup.WoodenBeam, g => Sibling(g), true },
        { "a plain tile", SiblingGroup.BlackRock, _ => new Tile { Sprite = Solid("plain") }, false },
        { "nothing", SiblingGroup.BlackRock, _ => null, false },
    };

    [Theory]
    [MemberData(nameof(Neighbours))]
    public void ASiblingTileJoinsItsGroupAndNoOther(string what, SiblingGroup group, Func<SiblingGroup, TileBase?> neighbour, bool joins)
    {
        var map = Map();
        map.SetTile(new Vector3Int(0, 0), Sibling(group));
        // The neighbour is placed second and on the right, the one side the rule looks at, so the
        // first cell's look has to follow a later change beside it.
        map.SetTile(new Vector3Int(1, 0), neighbour(group));
        Assert.True((joins ? Joined : Alone) == map.GetSprite(new Vector3Int(0, 0)), what);
    }

    [Theory]
    [InlineData(SiblingGroup.BlackRock, SiblingGroup.BlackRock, false)]
    [InlineData(SiblingGroup.BlackRock, SiblingGroup.WoodenBeam, true)]
    public void NotThisMeansEmptyOrAnotherGroup(SiblingGroup group, SiblingGroup other, bool expected)
    {
        var tile = Sibling(group);
        // NotThis is the reverse of joining: it fails only for a sibling of the same group and
        // holds for the other group, an empty cell and a plain tile.
        Assert.Equal(expected, tile.RuleMatch(RuleTile.NotThis, Sibling(other)));
        Assert.True(tile.RuleMatch(RuleTile.NotThis, null));
        Assert.True(tile.RuleMatch(RuleTile.NotThis, new Tile()));
        // A neighbour value of 0 sets no condition, which is why the rule in Sibling can leave
        // seven of its eight places at 0.
        Assert.True(tile.RuleMatch(0, Sibling(other)));
    }

    [Fact]
    public void AnAlternatorShowsItsLastSpriteAndRunsEachCellAtItsOwnSpeed()
    {
        Sprite a = Solid("a"), b = Solid("b"), c = Solid("c");
        var tile = new AlternatorTile { m_AnimatedSprites = [a, b, c], MinimumInterval = 2f, MaximumInterval = 5f, m_AnimationStartTime = 0.5f, m_TileColliderType = TileColliderType.Grid };
        var map = Map();
        var data = default(TileData);
        // The still look is the last sprite of the list, here c, while the animation below gets
        // the whole array.
        tile.GetTileData(Vector3Int.Zero, map, ref data);
        Assert.Same(c, data.Sprite);
        Assert.Equal(TileColliderType.Grid, data.ColliderType);
        var speeds = new HashSet<float>();
        // Twenty cells are asked because each has its own speed between the two intervals; one
        // cell could not show that they differ.
        for (int i = 0; i < 20; i++)
        {
            var anim = default(TileAnimationData);
            Assert.True(tile.GetTileAnimationData(new Vector3Int(i, 0), map, ref anim));
            Assert.Same(tile.m_AnimatedSprites, anim.AnimatedSprites);
            Assert.InRange(anim.AnimationSpeed, 2f, 5f);
            Assert.Equal(0.5f, anim.AnimationStartTime);
            speeds.Add(anim.AnimationSpeed);
        }
        Assert.True(speeds.Count > 1, "neighbouring cells run out of step");

        // With no sprites the tile has nothing to show, so it reports no collider despite its Grid
        // setting and declines to animate.
        var empty = new AlternatorTile { m_TileColliderType = TileColliderType.Grid };
        var still = default(TileData);
        empty.GetTileData(Vector3Int.Zero, map, ref still);
        Assert.Null(still.Sprite);
        Assert.Equal(TileColliderType.None, still.ColliderType);
        var none = default(TileAnimationData);
        Assert.False(empty.GetTileAnimationData(Vector3Int.Zero, map, ref none));
    }

    [Theory]
    [InlineData("mine")]
    [InlineData("jungle")]
    [InlineData("core")]
    [InlineData("kingdom")]
    public void AWorldsWallsJoinAndKeepFullCellColliders(string world)
    {
        var palette = Engine.ContentSystem.Content.Load<TilePalette>($"stages/tiles/{world}");
        var map = Map();
        map.Palette = palette;
        var rock = palette['#']!;
        var ledge = palette['=']!;
        // A block of rock 4 × 3 with a ledge of three off its right side.
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 4; x++) map.SetTile(new Vector3Int(x, y), rock);
        // The ledge starts at x = 5 and leaves column 4 empty, so it does not touch the rock and
        // has two free ends.
        for (int x = 5; x < 8; x++) map.SetTile(new Vector3Int(x, 1), ledge);
        // A set keeps each look once, so its size is the number of different sprites among the 12
        // cells.
        var sprites = new HashSet<Sprite?>();
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 4; x++)
            {
                Assert.Equal(TileColliderType.Grid, map.GetColliderType(new Vector3Int(x, y)));
                sprites.Add(map.GetSprite(new Vector3Int(x, y)));
            }
        // Corners, edges and the middle all look different: at least the eight outer kinds and one inner.
        Assert.True(sprites.Count >= 9, $"{sprites.Count} looks in a 4 x 3 block");
        // The ledge takes its collider from the sprite and not from the cell, so the sprite's
        // bounds checked below decide its shape.
        Assert.All(Enumerable.Range(5, 3), x => Assert.Equal(TileColliderType.Sprite, map.GetColliderType(new Vector3Int(x, 1))));
        // Three cells in a row need three looks: a left end, a middle and a right end.
        Assert.Equal(3, Enumerable.Range(5, 3).Select(x => map.GetSprite(new Vector3Int(x, 1))).Distinct().Count());
        // The ledge keeps the box it had: a full cell wide, a quarter high, centred on its cell.
        var box = map.GetSprite(new Vector3Int(6, 1))!.Bounds;
        Assert.Equal(new Vector3(3.2f, 0.8f, 0f), box.Size);
        Assert.Equal(Vector3.Zero, box.Center);

        // Crystals glint in open space without a collider.
        map.SetTile(new Vector3Int(1, 3), palette['*']);
        Assert.IsType<AlternatorTile>(palette['*']);
        Assert.Equal(TileColliderType.None, map.GetColliderType(new Vector3Int(1, 3)));
        Assert.NotNull(map.GetSprite(new Vector3Int(1, 3)));
    }
}
