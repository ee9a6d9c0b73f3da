/*
 * Checks that steady-state drawing of a large, partly animated tilemap allocates no managed memory
 * while the camera moves. It fills the map, runs a warm-up, then measures further frames of the
 * same movement.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Serialization;
using Engine.Testing;
using Engine.Tilemaps;
using Xunit;

namespace Engine.Tests.Tilemaps;

public class TilemapAllocationTests
{
    [Fact]
    public void ABigTilemapUnderAMovingCameraWithAnimatedCellsAllocatesNothing()
    {
        using var game = TestGame.Create(new TestGameOptions { Screen = (1280, 720) });
        var rock = new Tile { Sprite = Sprite.Create(Texture2D.CreateSolid(24, 24, Color.Gray, "rock")) };
        var glow = new AnimatedTile
        {
            AnimatedSprites = [rock.Sprite!, Sprite.Create(Texture2D.CreateSolid(24, 24, Color.Red, "glow"))],
            MinSpeed = 3,
            MaxSpeed = 5,
        };
        var s = SceneBuilder.Create("Stage");
        s.Object("Main Camera").Tag("MainCamera").At(0, 0, -10).Add<Camera>(c => c.OrthographicSize = 8);
        s.Object("Grid").Add<Grid>().Child("Walls").Add<Tilemap>().Add<TilemapRenderer>();
        game.LoadScene(s.Build());
        var map = game.Find<Tilemap>("Walls")!;
        // Fills 256 x 64 = 16,384 cells, with every thirteenth diagonal animated.
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 256; x++)
                map.SetTile(new Vector3Int(x, y), (x + y) % 13 == 0 ? glow : rock);
        var camera = game.Find("Main Camera")!.Transform;
        var renderer = game.Find<TilemapRenderer>("Walls")!;
        void Frame(int f)
        {
            // X runs from 8 to 247 and jumps back; Y swings between 12 and 52.
            camera.Position = new Vector3(f % 240 + 8, 32 + MathF.Sin(f * 0.05f) * 20, -10);
            game.Step();
        }
        // One full sweep first, so buffers created on first use aren't counted.
        for (int f = 0; f < 240; f++) Frame(f);

        long allocated = FrameAllocations.Measure(() =>
        {
            for (int f = 0; f < 480; f++) Frame(f);
        });

        Assert.Equal(0, allocated);
        // At least one chunk proves something was drawn; the upper bound proves off-screen chunks
        // were skipped.
        Assert.InRange(renderer.ChunksDrawn, 1, 12);
    }
}
