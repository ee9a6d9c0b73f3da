/*
 * Checks that tilemap colliders match their tiles, alone or merged by a composite, and follow
 * later edits. Walls builds a map from text rows and loads it; tests then probe it with rays and
 * points, count composite paths, or drop bodies and particles on it. Cells are one unit wide and
 * the last text row is y = 0, so a floor of one row has its top at y = 1. After SetTile the tests
 * step the game before they query physics again.
 */
using System.Numerics;
using Engine.ContentSystem;
using Engine.Particles;
using Engine.PhysicsSystem;
using Engine.Rendering;
using Engine.Serialization;
using Engine.Tilemaps;
using Xunit;

namespace Engine.Tests.Tilemaps;

public sealed class TilemapColliderTests : TilemapFixture
{
    /// <summary>
    /// Loads a fresh scene on each call. A null composite leaves the tile collider on its own;
    /// otherwise the collider feeds a composite on a static body.
    /// </summary>
    Tilemap Walls(string[] rows, CompositeGeometryType? composite = null)
    {
        var s = SceneBuilder.Create("Walls");
        s.Object("Main Camera").Tag("MainCamera").At(0, 0, -10).Add<Camera>();
        var walls = s.Object("Walls").Add<Tilemap>(m => m.SetRows(rows, Content.Load<TilePalette>("tiles/cave"), Vector2Int.Zero))
            .Add<TilemapRenderer>().Add<TilemapCollider2D>(c => c.UsedByComposite = composite is not null);
        if (composite is { } type) walls.Add<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Static).Add<CompositeCollider2D>(c => c.GeometryType = type);
        Game.LoadScene(s.Build());
        return Game.Find<Tilemap>("Walls")!;
    }

    static bool Solid(float x, float y) => Physics2D.OverlapPoint(new Vector2(x, y)) != null;

    [Theory]
    [InlineData(null)]
    [InlineData(CompositeGeometryType.Polygons)]
    [InlineData(CompositeGeometryType.Outlines)]
    public void SetTileUpdatesTheCollider(CompositeGeometryType? composite)
    {
        // The "#.." row is y = 1 and "###" is y = 0, so a ray down column 1 stops at 1 and one
        // down column 0 stops at 2.
        var map = Walls(["#..", "###"], composite);
        var down = new Vector2(0, -1);
        Assert.Equal(1f, Physics2D.Raycast(new Vector2(1.5f, 5), down).Point.Y, 3);
        Assert.Equal(2f, Physics2D.Raycast(new Vector2(0.5f, 5), down).Point.Y, 3);

        // Column 1 had only this cell, so the ray now finds nothing to hit.
        map.SetTile(new Vector3Int(1, 0), null);
        Game.Step();
        Assert.False(Physics2D.Raycast(new Vector2(1.5f, 5), down));
        // Cell (2, 3) spans y 3 to 4, so its top is at 4.
        map.SetTile(new Vector3Int(2, 3), Content.Load<Tile>("tiles/rock"));
        Game.Step();
        Assert.Equal(4f, Physics2D.Raycast(new Vector2(2.5f, 5), down).Point.Y, 3);
        // Outlines are edges with no filled inside, so a point in the middle of the tile isn't
        // expected to overlap them.
        if (composite != CompositeGeometryType.Outlines) Assert.True(Solid(2.5f, 3.5f));
    }

    [Fact]
    public void OutlinesFollowTheSolidAreasAndPolygonsMergeThem()
    {
        string[] rows = ["#####", "#...#", "#####", "....#"];
        var outlined = Walls(rows, CompositeGeometryType.Outlines).GetComponent<CompositeCollider2D>()!;
        // A ring (its outside and its hole), the two loops sharing no corner with the tail below.
        Assert.Equal(2, outlined.PathCount);
        var outer = outlined.GetPath(0);
        // The tail at cell (4, 0) turns the outer rectangle into six corners: (0,1), (4,1), (4,0),
        // (5,0), (5,4) and (0,4). The hole keeps its four.
        Assert.Equal(6, outer.Length);
        Assert.Contains(new Vector2(4, 0), outer);
        Assert.Equal(4, outlined.GetPath(1).Length);

        var merged = Walls(rows, CompositeGeometryType.Polygons).GetComponent<CompositeCollider2D>()!;
        // The 13 solid cells fit into four rectangles, for example the whole of column 4, the rest
        // of the top and bottom ring rows, and the single cell (0, 2).
        Assert.Equal(4, merged.PathCount);
    }

    [Fact]
    public void ARectangularRoomKeepsItsHoleAndItsFloor()
    {
        // Both loops of a plain room are rectangles: the inner one, wound the other way, is the hole, not a solid piece.
        var room = Walls(["#####", "#...#", "#...#", "#####"], CompositeGeometryType.Outlines).GetComponent<CompositeCollider2D>()!;
        Assert.Equal(2, room.PathCount);
        // Both rays start inside the hole, which spans y 1 to 3, and must reach its floor and its
        // ceiling.
        Assert.Equal(1f, Physics2D.Raycast(new Vector2(2.5f, 2.5f), new Vector2(0, -1)).Point.Y, 3);
        Assert.Equal(3f, Physics2D.Raycast(new Vector2(2.5f, 1.5f), new Vector2(0, 1)).Point.Y, 3);
    }

    [Fact]
    public void TilesWithoutAColliderOrWithSmallSpritesGiveTheirOwnShape()
    {
        var small = new Tile { Sprite = Sprite.Create(Texture2D.CreateSolid(12, 12, Color.White, "pebble")), ColliderType = TileColliderType.Sprite };
        var ghost = new Tile { ColliderType = TileColliderType.None };
        var map = Walls(["#"]);
        map.SetTile(new Vector3Int(3, 0), small);
        map.SetTile(new Vector3Int(5, 0), ghost);
        Game.Step();
        // The pebble fills only the middle of its cell: the centre is solid, but a point 0.1 from
        // the corner is free. The palette's tile in cell 0 is solid out to (0.9, 0.9).
        Assert.True(Solid(3.5f, 0.5f));
        Assert.False(Solid(3.1f, 0.1f));
        Assert.False(Solid(5.5f, 0.5f));
        Assert.True(Solid(0.9f, 0.9f));
    }

    [Fact]
    public void ABodyLandsOnTheTiles()
    {
        var s = SceneBuilder.Create("Drop");
        // The origin (-4, -1) puts the row at x -4 to 4 with its top at y = 0, so the ball of
        // radius 0.5 comes to rest at 0.5.
        s.Object("Walls").Add<Tilemap>(m => m.SetRows(["########"], Content.Load<TilePalette>("tiles/cave"), new Vector2Int(-4, -1))).Add<TilemapCollider2D>();
        s.Object("Ball").At(0, 3).Add<Rigidbody2D>().Add<CircleCollider2D>(c => c.Radius = 0.5f);
        Game.LoadScene(s.Build());
        Game.StepSeconds(2);
        Assert.Equal(0.5f, Game.Find("Ball")!.Transform.Position.Y, 1);
    }

    [Fact]
    public void ParticlesBounceOffTheTilesAndDieWhenSlow()
    {
        Walls(["######"]);
        var s = SceneBuilder.Create("Rain", "Rain");
        s.Object("Rain").At(3, 4).Add<ParticleSystem>(p =>
        {
            // Automatic emission is off and the start speed is zero, so the three particles
            // emitted by hand move only by gravity and bounces.
            p.Main.PlayOnAwake = false;
            p.Main.StartSpeed = 0f;
            p.Main.StartSize = 0.2f;
            // At 1/60 s a frame, the 200 frames below last about 3.3 s, so particles would vanish
            // through MinKillSpeed and not through age.
            p.Main.StartLifetime = 10f;
            p.Main.GravityModifier = 1f;
            p.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
            p.Shape.Enabled = false;
            p.Emission.RateOverTime = 0f;
            p.Collision.Enabled = true;
            p.Collision.Bounce = 0.5f;
            p.Collision.MinKillSpeed = 0.5f;
        });
        // Additive, so the floor loaded by Walls stays in place.
        Game.LoadScene(s.Build(), LoadSceneMode.Additive);
        var rain = Game.Find<ParticleSystem>("Rain")!;
        rain.Emit(3);
        var particles = new Particle[3];
        float lowest = float.MaxValue;
        bool rose = false;
        for (int f = 0; f < 200 && rain.ParticleCount > 0; f++)
        {
            Game.Step();
            // The step may have killed the last particle, and the array would then still hold old
            // data.
            if (rain.GetParticles(particles) == 0) break;
            lowest = MathF.Min(lowest, particles[0].Position.Y);
            rose |= particles[0].Velocity.Y > 0;
        }
        // Never through the floor's top (y = 1) by more than the particle's radius, bounced up, and gone once slow.
        Assert.True(lowest >= 1.09f, $"lowest {lowest}");
        Assert.True(rose);
        Assert.Equal(0, rain.ParticleCount);
    }
}
