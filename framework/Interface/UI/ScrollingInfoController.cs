/*
 * Shows floating texts by lending pooled ScrollingInfoBehaviour instances to callers. The static
 * Show methods forward to the registered controller, which completes a copy of the config, takes
 * an idle instance or makes one, and starts it. When its animation ends, the instance calls
 * ReturnToPool with that config, whose PrefabIndex selects the list it goes back to. Start must
 * have run with a canvas set, since before that requests are dropped.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Tarnwick;

/// <summary>
/// Pops short texts or icons up at world or canvas positions on its canvas, from pools of instances per template:
/// some made ahead on the first frame, at most <see cref="cacheMaxSize"/> idle ones kept per template.
/// Canvas positions are measured from the canvas's lower-left corner. One controller per scene.
/// </summary>
public class ScrollingInfoController : Behaviour
{
    static ScrollingInfoController? instance;

    public Canvas? canvas;
    public List<ScrollingInfoBehaviour> scrollingInfoPrefabs = new();
    public int prefillSize = 5;
    public int cacheMaxSize = 10;
    public ScrollingInfoConfig defaultConfig = new(0, new Color(1f, 1f, 1f, 1f), ScrollingInfoDirection.Up, 100f, 2.5f);

    [NonSerialized] RectTransform? canvasRectTransform;
    /// <summary>
    /// Idle instances by template index; one being shown is in no list until it reports back.
    /// </summary>
    [NonSerialized] readonly Dictionary<int, List<ScrollingInfoBehaviour>> cache = new();
    [NonSerialized] Vector2 uiOffset;
    [NonSerialized] bool scaleFactorChecked;
    [NonSerialized] PixelCanvasScaler? scaler;
    [NonSerialized] Action<ScrollingInfoBehaviour, ScrollingInfoConfig>? returnToPool;

    public static ScrollingInfoController? Instance => instance.OrNull();

    /// <summary>Idle instances of a template.</summary>
    public int IdleCount(int prefabIndex) => cache.TryGetValue(prefabIndex, out var list) ? list.Count : 0;

    protected override void Awake()
    {
        if (instance.OrNull() is { } existing && !ReferenceEquals(existing, this))
        {
            // A second controller removes its whole game object and leaves the first one
            // registered.
            Destroy(GameObject);
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        if (!canvas) return;
        canvasRectTransform = canvas!.RectTransform;
        // Capped so that prefilling does not exceed the number of idle instances the pool may
        // keep.
        int count = Math.Min(prefillSize, cacheMaxSize);
        for (int k = 0; k < scrollingInfoPrefabs.Count; k++)
        {
            var list = new List<ScrollingInfoBehaviour>();
            for (int i = 0; i < count; i++)
            {
                var made = Make(k);
                // A missing template gives null, and its list stays empty.
                if (made is null) break;
                made.Hide();
                list.Add(made);
            }
            cache[k] = list;
        }
    }

    protected override void OnDestroy()
    {
        // Only the registered controller clears the field; a duplicate being destroyed must not
        // unregister the one in use.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public static ScrollingInfoConfig GetDefaultConfig() => (Instance ?? throw new InvalidOperationException("There is no floating text controller in the scene.")).defaultConfig.Clone();

    public static void Show(string content, Vector3 position, ScrollingInfoSpace space = ScrollingInfoSpace.World, ScrollingInfoConfig? scrollingInfoConfig = null) =>
        Show(-1, content, position, space, scrollingInfoConfig);

    /// <summary>
    /// Without a controller this does nothing, whereas GetDefaultConfig throws.
    /// </summary>
    public static void Show(int index, string content, Vector3 position, ScrollingInfoSpace space = ScrollingInfoSpace.World, ScrollingInfoConfig? scrollingInfoConfig = null) =>
        Instance?.showScrollingInfo(index, content, position, space, scrollingInfoConfig);

    public void showScrollingInfo(string content, Vector3 position, ScrollingInfoSpace worldPosition = ScrollingInfoSpace.World, ScrollingInfoConfig? scrollingInfoConfig = null) =>
        showScrollingInfo(-1, content, position, worldPosition, scrollingInfoConfig);

    public void showScrollingInfo(int index, string content, Vector3 position, ScrollingInfoSpace space, ScrollingInfoConfig? scrollingInfoConfig)
    {
        // The config is a struct, so the writes below touch neither the caller's value nor
        // defaultConfig.
        var cfg = scrollingInfoConfig ?? defaultConfig.Clone();
        // An index of -1 means that the template named in the config is kept.
        if (index != -1) cfg.PrefabIndex = index;
        cfg.Content = content;
        // Checked before the pool is touched, because Make indexes the template list directly.
        if (cfg.PrefabIndex < 0 || cfg.PrefabIndex >= scrollingInfoPrefabs.Count || !scrollingInfoPrefabs[cfg.PrefabIndex])
        {
            Log.Warn($"Floating text \"{content}\" asks for template {cfg.PrefabIndex}, but there are {scrollingInfoPrefabs.Count}; it is not shown.");
            return;
        }
        if (!canvasRectTransform) return;
        cfg.Position = CanvasPosition(position, space);

        ScrollingInfoBehaviour? item = null;
        if (cache.TryGetValue(cfg.PrefabIndex, out var idle))
            while (idle.Count > 0 && !item)
            {
                // Taken from the front, where ReturnToPool inserts, so the most recently returned
                // instance is reused first.
                item = idle[0];
                idle.RemoveAt(0);
            }
        item ??= Make(cfg.PrefabIndex);
        if (!item) return;
        // Created once and reused, so showing a text does not allocate a new delegate each time.
        returnToPool ??= ReturnToPool;
        item!.Show(cfg, returnToPool);
    }

    /// <summary>The anchored position on the canvas for a world point or a canvas point (from the lower left).</summary>
    public Vector2 CanvasPosition(Vector3 position, ScrollingInfoSpace space)
    {
        if (!canvasRectTransform) return Vector2.Zero;
        if (!scaleFactorChecked)
        {
            // The lookup happens once and a missing scaler is remembered too, so one added later
            // is not noticed.
            scaleFactorChecked = true;
            scaler = canvas ? canvas!.GetComponent<PixelCanvasScaler>() : null;
        }
        // The canvas gets its size in the layout step after the first frame's start, and again after a resize,
        // so the half size is taken when it is used.
        uiOffset = canvasRectTransform!.SizeDelta * 0.5f;
        if (scaler) uiOffset *= scaler!.ScaleFactorRcp;
        Vector2 v;
        if (space == ScrollingInfoSpace.Canvas) v = new Vector2(position.X, position.Y);
        else
        {
            var camera = Camera.Main;
            var viewport = camera ? camera!.WorldToViewportPoint(position) : Vector3.Zero;
            // Viewport coordinates run from 0 to 1 across the canvas. With a size of 800 by 600
            // and no scaler, (0.75, 0.5) becomes (600, 300), and taking off half the size gives
            // (200, 0). Without a main camera the point counts as the lower-left corner.
            v = new Vector2(viewport.X, viewport.Y) * canvasRectTransform!.SizeDelta;
        }
        return v - uiOffset;
    }

    void ReturnToPool(ScrollingInfoBehaviour item, ScrollingInfoConfig config)
    {
        // Start makes lists only for the templates present then; an index added later gets its
        // list here.
        if (!cache.TryGetValue(config.PrefabIndex, out var idle)) cache[config.PrefabIndex] = idle = new List<ScrollingInfoBehaviour>();
        // The limit covers idle instances, not those on screen, so a burst may create more and the
        // surplus is destroyed as it returns. A limit of 0 keeps none.
        if (idle.Count >= cacheMaxSize)
        {
            Destroy(item.GameObject);
            return;
        }
        idle.Insert(0, item);
    }

    ScrollingInfoBehaviour? Make(int index)
    {
        var template = scrollingInfoPrefabs[index];
        if (!template || !canvasRectTransform) return null;
        // Parented to the canvas without keeping the world position, so the anchored position set
        // by Show is relative to the canvas.
        return Instantiate(template, canvasRectTransform, worldPositionStays: false);
    }

    /// <summary>
    /// Clears the static reference at engine startup, so a controller from an earlier run is not
    /// taken for the current one.
    /// </summary>
    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => instance = null;
}
