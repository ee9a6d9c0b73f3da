/*
 * Checks two stage components on hand-built objects: what DisableOnRetry does to its object when
 * the level is being restarted, and where Level puts the cutout over its wall tiles. The first
 * depends on a flag in the host's record, so the flag is set before the object exists; the second
 * is a direct call to CreateStencilCutout with no frame stepped.
 */
using System.Numerics;
using Engine;
using Engine.Tilemaps;
using Xunit;

namespace Vell.Tests;

/// <summary>The small stage components: what a retry removes, and the wall area's stencil cutout.</summary>
public sealed class LevelObjectTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(false, false, true, true)]
    [InlineData(false, true, true, true)]
    [InlineData(true, false, false, true)]
    [InlineData(true, true, false, false)]
    public void ARetryRemovesWhatIsMarkedForIt(bool retry, bool destroy, bool active, bool alive)
    {
        host.Record.VolatileData.InstantStartLevel = retry;
        var intro = new GameObject("Intro");
        intro.AddComponent<DisableOnRetry>().destroy = destroy;
        host.Step(2);
        Assert.Equal(alive, intro.IsAlive);
        // The active state is read only on a living object; with retry and destroy both set there
        // is none left to ask.
        if (alive) Assert.Equal(active, intro.ActiveSelf);
    }

    [Fact]
    public void TheStencilCutoutCoversTheWallCellsAtDepthFifty()
    {
        var grid = new GameObject("Grid");
        grid.AddComponent<Grid>().CellSize = new Vector3(3.2f, 3.2f, 0);
        var walls = new GameObject("Walls");
        walls.Transform.SetParent(grid.Transform);
        var map = walls.AddComponent<Tilemap>();
        var rock = new Tile();
        // Two opposite corners are enough to span the area, as the empty cells between them are
        // covered too.
        map.SetTile(new Vector3Int(-2, -1, 0), rock);
        map.SetTile(new Vector3Int(3, 2, 0), rock);
        var cutoutTemplate = new GameObject("Cutout");
        var level = new GameObject("Level").AddComponent<Level>();
        level.WallTilemap = map;
        level.StencilMaskCutoutPrefab = cutoutTemplate;

        var cutout = level.CreateStencilCutout()!;
        // Cells -2..3 by -1..2: 6 × 4 cells of 3.2 units from (-6.4, -3.2).
        Assert.Same(walls.Transform, cutout.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(19.2f, 12.8f, 1f), cutout.Transform.LocalScale) < 1e-4f, cutout.Transform.LocalScale.ToString());
        // The position is the centre of the area: -6.4 + 19.2 / 2 = 3.2 and -3.2 + 12.8 / 2 = 3.2.
        Assert.True(Vector3.Distance(new Vector3(3.2f, 3.2f, 50f), cutout.Transform.LocalPosition) < 1e-4f, cutout.Transform.LocalPosition.ToString());
    }
}
