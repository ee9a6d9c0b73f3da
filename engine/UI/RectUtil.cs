using System.Numerics;
using Engine.Rendering;
using Engine.UI.Drawing;

namespace Engine.UI;

/// <summary>Points between screen pixels and rects: overlay canvases pass a null camera, since their world space is pixels.</summary>
public static class RectUtil
{
    /// <summary>The point on the rect's plane under a screen point, in the rect's local space; false when the plane is edge-on.</summary>
    public static bool ScreenToLocal(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 local)
    {
        ArgumentNullException.ThrowIfNull(rect);
        local = default;
        if (!ScreenToWorld(rect, screenPoint, camera, out var world)) return false;
        var p = rect.InverseTransformPoint(world);
        local = new Vector2(p.X, p.Y);
        return float.IsFinite(local.X) && float.IsFinite(local.Y);
    }

    /// <summary>The point on the rect's plane under a screen point, in world space.</summary>
    public static bool ScreenToWorld(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 world)
    {
        if (camera == null)
        {
            world = new Vector3(screenPoint, rect.Position.Z);
            return true;
        }
        var ray = camera!.ScreenPointToRay(new Vector3(screenPoint, 0));
        var normal = rect.Forward;
        float denom = Vector3.Dot(normal, ray.Direction);
        world = default;
        if (MathF.Abs(denom) < 1e-6f) return false;
        float t = Vector3.Dot(rect.Position - ray.Origin, normal) / denom;
        if (t < 0) return false;
        world = ray.Origin + ray.Direction * t;
        return true;
    }

    /// <summary>Whether a screen point falls inside the rect.</summary>
    public static bool Contains(RectTransform rect, Vector2 screenPoint, Camera? camera)
    {
        if (!ScreenToLocal(rect, screenPoint, camera, out var local)) return false;
        var r = rect.Rect;
        return local.X >= r.XMin && local.X <= r.XMax && local.Y >= r.YMin && local.Y <= r.YMax;
    }

    /// <summary>The camera a rect's root canvas is seen through: none for overlay canvases and rects outside any canvas.</summary>
    public static Camera? CanvasCamera(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var canvas = rect.GetComponentInParent<Canvas>();
        if (canvas == null || canvas.RootCanvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay) return null;
        var root = canvas.RootCanvas;
        return root.WorldCamera != null ? root.WorldCamera : Camera.Main;
    }

    /// <summary>The screen point at the centre of a rect.</summary>
    public static Vector2 CenterOnScreen(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return WorldToScreen(CanvasCamera(rect), rect.TransformPoint(new Vector3(rect.Rect.Center, 0)));
    }

    /// <summary>A world point in screen pixels: itself for overlay canvases (null camera), else through the camera.</summary>
    public static Vector2 WorldToScreen(Camera? camera, Vector3 world)
    {
        if (camera == null) return new Vector2(world.X, world.Y);
        var s = camera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
