using System.Numerics;
using Engine;
using Engine.Tilemaps;

namespace Vell;

/// <summary>
/// The root of a stage scene or an endless slice. On its first frame it makes the level's "SpawnsContainer", the
/// parent of everything spawned during play (the latest level's wins).
/// </summary>
public class LevelBase : Behaviour
{
    public const string SpawnsContainerName = "SpawnsContainer";

    public static Transform? SpawnsContainer { get; private set; }

    public Tilemap? WallTilemap;
    /// <summary>The cutout object that masks the level's wall area.</summary>
    public GameObject? StencilMaskCutoutPrefab;

    protected override void Start() => OnFirstFrame();

    /// <summary>The level's first frame; subclasses call the base first.</summary>
    protected virtual void OnFirstFrame()
    {
        var container = new GameObject(SpawnsContainerName) { Tag = Tags.SpawnsContainer };
        SceneManager.MoveGameObjectToScene(container, GameObject.Scene);
        SpawnsContainer = container.Transform;
    }

    /// <summary>The cutout under the wall tilemap, as large as the tilemap's cells and centred on them, at local depth 50.</summary>
    public GameObject? CreateStencilCutout()
    {
        if (WallTilemap == null || StencilMaskCutoutPrefab == null) return null;
        var cutout = Instantiate(StencilMaskCutoutPrefab, WallTilemap.Transform);
        var bounds = WallTilemap.CellBounds;
        var size = WallTilemap.CellSize;
        var min = WallTilemap.CellToLocal(new Vector3Int(bounds.X, bounds.Y, 0));
        var extents = new Vector2(bounds.Width * size.X, bounds.Height * size.Y) * 0.5f;
        cutout.Transform.LocalScale = new Vector3(extents.X * 2f, extents.Y * 2f, 1f);
        cutout.Transform.LocalPosition = new Vector3(min.X + extents.X, min.Y + extents.Y, 50f);
        return cutout;
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    public static void ResetStatics() => SpawnsContainer = null;
}
