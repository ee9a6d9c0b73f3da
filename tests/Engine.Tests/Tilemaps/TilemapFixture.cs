/*
 * Gives tilemap tests a real content folder on disk and a headless game started over it. The
 * constructor writes the folders, project file and tile assets before it calls Start, because
 * content is indexed when the game starts; a test that writes more files calls Restart before
 * loading them by name. Tests then load a scene or build one with Map, step the game and read what
 * was rendered through Drawn. Dispose stops the game before it removes the folder.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Serialization;
using Engine.Testing;
using Engine.Tilemaps;

namespace Engine.Tests.Tilemaps;

/// <summary>A headless game over a temporary content folder with a palette ("#" rock, "=" beam, "." empty) and three solid sprites.</summary>
public abstract class TilemapFixture : IDisposable
{
    readonly TempFolder temp = TempFolder.Create("vell-tiles");

    protected string Root => temp.Path;
    protected TestGame Game { get; private set; }

    protected TilemapFixture()
    {
        Directory.CreateDirectory(Path.Combine(Root, "data", "tiles"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Write("project.json", """{ "sortingLayers": ["Background", "Default"] }""");
        Write("data/tiles/rock.asset.json", """{ "type": "Tile", "fields": { "Color": "#808080", "ColliderType": "Grid" } }""");
        Write("data/tiles/beam.asset.json", """{ "type": "Tile", "fields": { "Color": "#A06030", "ColliderType": "Sprite" } }""");
        Write("data/tiles/cave.asset.json", """
            { "type": "TilePalette", "fields": { "Tiles": { "#": { "asset": "tiles/rock" }, "=": { "asset": "tiles/beam" }, ".": null } } }
            """);
        Game = Start();
    }

    /// <summary>
    /// A step is 1/64 second, which a float holds exactly, so eight steps make an eighth of a
    /// second with no rounding drift.
    /// </summary>
    TestGame Start() => TestGame.Create(new TestGameOptions { ContentRoot = Root, RecordDraws = true, FrameDelta = 1f / 64 });

    /// <summary>Starts the game again, so content files written since are indexed.</summary>
    protected void Restart()
    {
        Game.Dispose();
        Game = Start();
    }

    public virtual void Dispose()
    {
        Game.Dispose();
        temp.Dispose();
        GC.SuppressFinalize(this);
    }

    protected void Write(string path, string text) => File.WriteAllText(Path.Combine(Root, path), text);

    protected static IReadOnlyList<RecordedDraw> Drawn() => ((NullGraphicsDevice)Graphics.Device).LastFrame;

    protected static Sprite Solid(string name, int pixels = 24) => Sprite.Create(Texture2D.CreateSolid(pixels, pixels, Color.White, name));

    /// <summary>A camera, and a tilemap (with its renderer) set up in code.</summary>
    protected Tilemap Map(Action<Tilemap>? configure = null, float cellSize = 1f, Action<Camera>? camera = null)
    {
        var s = SceneBuilder.Create("Tiles");
        s.Object("Main Camera").Tag("MainCamera").At(0, 0, -10).Add<Camera>(c => camera?.Invoke(c));
        // The map is a child of Grid, so its cells take their size from the grid: with 3.2, cell
        // (2, -1) starts at (6.4, -3.2) from the map's position.
        s.Object("Grid").Add<Grid>(g => g.CellSize = new Vector3(cellSize, cellSize, 0))
            .Child("Map").Add<Tilemap>(m => configure?.Invoke(m)).Add<TilemapRenderer>();
        Game.LoadScene(s.Build());
        return Game.Find<Tilemap>("Map")!;
    }
}
