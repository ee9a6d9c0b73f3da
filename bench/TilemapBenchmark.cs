/*
 * Builds a tilemap scene in code, sweeps the camera over it and prints mean and p99 frame time,
 * bytes per frame and the largest number of chunks drawn. Run creates the tiles, loads the scene,
 * fills the map in one call and then drives everything through the local function Step, which
 * moves the camera and runs one engine frame. Warm-up and timed frames share the counter that Step
 * advances, so it is reset between them.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Serialization;
using Engine.Tilemaps;

namespace Bench;

/// <summary>
/// Frame cost of a 256 × 64 tilemap (cells of 3.2 units, two textures, some animated cells) under a camera
/// sweeping across it with the null device: only the chunks in view are written and drawn.
/// </summary>
static class TilemapBenchmark
{
    const int Width = 256, Height = 64, WarmUp = 120, Frames = 600;

    public static void Run()
    {
        Console.WriteLine($"Tiles: a {Width} x {Height} tilemap, {Frames} frames after {WarmUp} warm-up frames, null device, 1280 x 720");
        EngineHost.Start(new HostOptions { StartScene = "", ContentRoot = "no-content", Screen = (1280, 720) });
        try
        {
            // 77 pixels at 24 to the unit come to about 3.21 units, just enough to cover a
            // 3.2-unit cell without a gap.
            var rock = new Tile { Sprite = Sprite.Create(Texture2D.CreateSolid(77, 77, new Color(0.5f, 0.5f, 0.5f), "rock"), 24) };
            var beam = new Tile { Sprite = Sprite.Create(Texture2D.CreateSolid(77, 77, new Color(0.6f, 0.4f, 0.2f), "beam"), 24) };
            var lava = new AnimatedTile
            {
                AnimatedSprites = [rock.Sprite!, beam.Sprite!],
                MinSpeed = 2,
                MaxSpeed = 4,
            };
            var s = SceneBuilder.Create("Tiles");
            s.Object("Main Camera").Tag("MainCamera").At(0, 0, -10).Add<Camera>(c => c.OrthographicSize = 12);
            s.Object("Grid").Add<Grid>(g => g.CellSize = new Vector3(3.2f, 3.2f, 0)).Child("Stage").Add<Tilemap>().Add<TilemapRenderer>();
            // The load has to be finished here, because the lookups below search the loaded scene
            // for the map, its renderer and the camera.
            SceneManager.LoadScene(s.Build()).FinishNow();
            var map = EngineObject.FindObjectOfType<Tilemap>()!;
            var cells = new Vector3Int[Width * Height];
            var tiles = new TileBase?[cells.Length];
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    int i = y * Width + x;
                    cells[i] = new Vector3Int(x, y);
                    // The lava test comes first, so cell (0, 0), which meets both conditions,
                    // becomes lava. Cell (1, 2) gives 13 % 11 = 2 and 3 % 3 = 0, so beam; cell (1,
                    // 0) gives 7 and 1, so rock.
                    tiles[i] = (x * 7 + y * 3) % 11 == 0 ? lava : (x + y) % 3 == 0 ? beam : rock;
                }
            map.SetTiles(cells, tiles);
            var renderer = EngineObject.FindObjectOfType<TilemapRenderer>()!;
            var camera = Camera.Main!.Transform;
            int frame = 0;
            void Step()
            {
                // Across the map and back over 600 frames.
                float t = frame++ / (float)Frames;
                // x follows a cosine from 0 to the far edge at 819.2 units on frame 300 and back
                // again; y swings 60 units either side of the middle at 102.4, so it stays between
                // 42.4 and 162.4.
                camera.Position = new Vector3((0.5f - 0.5f * MathF.Cos(t * MathF.Tau)) * Width * 3.2f, Height * 1.6f + MathF.Sin(t * 9) * 60, -10);
                EngineHost.Step();
            }
            for (int i = 0; i < WarmUp; i++) Step();

            // Warm-up left the counter at 120; starting again from 0 makes the 600 timed frames
            // exactly one sweep there and back.
            frame = 0;
            var times = new double[Frames];
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            int maxChunks = 0;
            for (int i = 0; i < Frames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                Step();
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                maxChunks = Math.Max(maxChunks, renderer.ChunksDrawn);
            }
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Array.Sort(times);
            // Counts chunks of 16 x 16 cells: 16 across by 4 up is 64. The divisor must agree with
            // the renderer's chunk size for the printed total to hold.
            int chunks = (Width / 16) * (Height / 16);
            // The p99 needs the sorted array: index 593 of 600 leaves six slower frames above it.
            Console.WriteLine($"tiles null  frame mean {times.Average(),6:F2} ms   p99 {times[(int)(Frames * 0.99) - 1],6:F2} ms   " +
                $"at most {maxChunks} of {chunks} chunks drawn   {bytes / Frames} B/frame");
        }
        finally
        {
            EngineHost.Shutdown();
        }
    }
}
