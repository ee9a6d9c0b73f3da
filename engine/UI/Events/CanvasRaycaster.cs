using System.Numerics;
using Engine.Rendering;
using Engine.UI.Drawing;

namespace Engine.UI.Events;

/// <summary>
/// Finds the raycast-target graphics of its canvas under a screen point: active and enabled, not under a canvas group
/// that lets rays through, inside every mask and clip above them, and hit by their own test. A nested canvas with a
/// raycaster of its own is left to it. Hits carry their draw depth in the canvas.
/// </summary>
[Requires(typeof(Canvas))]
public sealed class CanvasRaycaster : Behaviour
{
    internal static readonly List<CanvasRaycaster> Live = new();

    [Serialize("IgnoreReversedGraphics")] bool ignoreReversedGraphics = true;

    public bool IgnoreReversedGraphics { get => ignoreReversedGraphics; set => ignoreReversedGraphics = value; }

    public Canvas Canvas => GetComponent<Canvas>()!;

    /// <summary>The camera hits go through: none for overlay canvases.</summary>
    public Camera? EventCamera
    {
        get
        {
            var c = Canvas.RootCanvas;
            if (c.RenderMode == CanvasRenderMode.ScreenSpaceOverlay) return null;
            return c.WorldCamera != null ? c.WorldCamera : Camera.Main;
        }
    }

    internal override void EngineEnable()
    {
        if (!Live.Contains(this)) Live.Add(this);
    }

    internal override void EngineDisable() => Live.Remove(this);
    internal override void EngineDestroy() => Live.Remove(this);

    int depth;

    /// <summary>Adds the hits under the point to the list.</summary>
    public void Raycast(Vector2 screenPoint, List<UIHit> hits)
    {
        var canvas = Canvas;
        var cam = EventCamera;
        if (canvas.RootCanvas.RenderMode != CanvasRenderMode.ScreenSpaceOverlay && cam == null) return;
        depth = 0;
        Walk(canvas.Transform, canvas, screenPoint, cam, hits, blocks: Blocks(canvas.Transform.ParentInternal));
    }

    static bool Blocks(Transform? above)
    {
        if (above == null) return true;
        CanvasGroup.Combine(above, out _, out _, out bool blocks);
        return blocks;
    }

    void Walk(Transform t, Canvas canvas, Vector2 point, Camera? cam, List<UIHit> hits, bool blocks)
    {
        var go = t.Owner;
        if (!go.ActiveSelf) return;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is CanvasRaycaster other && !ReferenceEquals(other, this) && other.IsActiveAndEnabled) return;
            if (c is CanvasGroup g && g.IsActiveAndEnabled) blocks = (g.IgnoreParentGroups || blocks) && g.BlocksRaycasts;
        }
        bool clipped = false;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Mask or RectClip && ((Behaviour)comps[i]).IsActiveAndEnabled && !RectUtil.Contains((RectTransform)t, point, cam))
                clipped = true;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic graphic || !graphic.IsActiveAndEnabled) continue;
            depth++;
            if (!blocks || !graphic.RaycastTarget || clipped) continue;
            if (!graphic.HitTest(point, cam)) continue;
            if (ignoreReversedGraphics && cam != null && Vector3.Dot(cam.Transform.Forward, graphic.Transform.Forward) <= 0) continue;
            float distance = cam == null ? 0 : Vector3.Dot(graphic.Transform.Position - cam.Transform.Position, cam.Transform.Forward);
            hits.Add(new UIHit(go, graphic, canvas, this, depth, distance, point));
        }
        // A mask clips its children: outside it, nothing below can be hit.
        if (clipped) return;
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) Walk(children[i], canvas, point, cam, hits, blocks);
    }
}
