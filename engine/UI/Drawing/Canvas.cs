using System.Numerics;
using Engine.Rendering;

namespace Engine.UI.Drawing;

/// <summary>
/// The root of a drawn interface. A root overlay canvas covers the screen: its rect is the screen size divided by
/// <see cref="ScaleFactor"/> and its world space is screen pixels (origin bottom-left), so overlay UI draws over
/// every camera in that space. A nested canvas belongs to its parent's drawing unless it overrides sorting, when
/// it draws as a root of its own at its own sorting order.
/// Timing: the UI layout phase (11) sizes root canvases (after their scalers) and rebuilds layouts; the overlay
/// step of rendering (14) draws overlay canvases after all cameras, by sorting order.
/// </summary>
[DisallowMultiple]
[Requires(typeof(RectTransform))]
public sealed class Canvas : Behaviour
{
    /// <summary>Enabled canvases on active objects, in the order they were enabled.</summary>
    internal static readonly List<Canvas> Live = new();

    [Serialize("RenderMode")] CanvasRenderMode renderMode;
    [Serialize("WorldCamera")] Camera? worldCamera;
    [Serialize("PlaneDistance")] float planeDistance = 100f;
    [Serialize("ScaleFactor")] float scaleFactor = 1f;
    [Serialize("ReferencePixelsPerUnit")] float referencePixelsPerUnit = 100f;
    [Serialize("SortingLayerName")] string sortingLayerName = "Default";
    [Serialize("SortingOrder")] int sortingOrder;
    [Serialize("OverrideSorting")] bool overrideSorting;
    [Serialize("PixelPerfect")] bool pixelPerfect;

    public CanvasRenderMode RenderMode { get => renderMode; set => renderMode = value; }
    public Camera? WorldCamera { get => worldCamera; set => worldCamera = value; }
    public float PlaneDistance { get => planeDistance; set => planeDistance = value; }

    /// <summary>Canvas units per screen pixel's inverse: at 2, one canvas unit covers two pixels.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set => scaleFactor = float.IsFinite(value) && value > 0 ? value : 1f;
    }

    public float ReferencePixelsPerUnit { get => referencePixelsPerUnit; set => referencePixelsPerUnit = value; }
    public string SortingLayerName { get => sortingLayerName; set => sortingLayerName = value ?? "Default"; }
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }
    public bool OverrideSorting { get => overrideSorting; set => overrideSorting = value; }
    public bool PixelPerfect { get => pixelPerfect; set => pixelPerfect = value; }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>True when no enabled canvas sits above this one.</summary>
    public bool IsRootCanvas => ParentCanvas == null;

    /// <summary>The nearest enabled canvas above this one, or null.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c != null && c.IsActiveAndEnabled) return c;
            }
            return null;
        }
    }

    /// <summary>The topmost enabled canvas above this one, or this one.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var c = ParentCanvas; c != null; c = c.ParentCanvas) root = c;
            return root;
        }
    }

    /// <summary>Draws as a root: a root canvas, or a nested one that overrides sorting.</summary>
    internal bool DrawsAlone => overrideSorting || IsRootCanvas;

    /// <summary>The canvas whose sorting this one draws with.</summary>
    internal Canvas SortingCanvas
    {
        get
        {
            var c = this;
            while (!c.DrawsAlone) c = c.ParentCanvas!;
            return c;
        }
    }

    /// <summary>The overlay-ness of the root decides how a canvas is drawn and hit.</summary>
    internal bool IsOverlay => RootCanvas.renderMode == CanvasRenderMode.ScreenSpaceOverlay;

    internal override void EngineEnable()
    {
        if (!Live.Contains(this)) Live.Add(this);
    }

    internal override void EngineDisable() => Live.Remove(this);

    internal override void EngineDestroy() => Live.Remove(this);

    /// <summary>Sizes a root screen canvas to the screen; world canvases keep the rect they were given.</summary>
    internal void FitToScreen(int width, int height)
    {
        if (!IsRootCanvas || renderMode == CanvasRenderMode.WorldSpace) return;
        var rt = RectTransform;
        var scale = scaleFactor;
        // A minimised window reports no size: the canvas shrinks to nothing rather than to NaN.
        var size = new Vector2(Math.Max(0, width) / scale, Math.Max(0, height) / scale);
        if (renderMode == CanvasRenderMode.ScreenSpaceCamera && worldCamera != null)
        {
            FitToCamera(rt, size);
            return;
        }
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.LocalRotation = Quaternion.Identity;
        rt.LocalScale = new Vector3(scale, scale, 1);
        rt.AnchoredPosition = new Vector2(width * 0.5f, height * 0.5f);
    }

    /// <summary>A camera canvas sits on the camera's view plane at the plane distance, filling the view.</summary>
    void FitToCamera(RectTransform rt, Vector2 size)
    {
        var cam = worldCamera!;
        var ct = cam.Transform;
        float viewHeight = cam.Orthographic
            ? cam.OrthographicSize * 2f
            : 2f * planeDistance * MathF.Tan(cam.FieldOfView * 0.5f * GameMath.Deg2Rad);
        float unitsPerCanvasUnit = size.Y > 0 ? viewHeight / size.Y : 0;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.Rotation = ct.Rotation;
        rt.LocalScale = new Vector3(unitsPerCanvasUnit, unitsPerCanvasUnit, unitsPerCanvasUnit);
        rt.Position = ct.Position + ct.Forward * planeDistance;
    }
}
