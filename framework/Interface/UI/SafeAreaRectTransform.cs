/*
 * Shifts or resizes a UI rectangle by the screen insets that SafeAreaHandler reports. Start
 * records the rectangle's laid-out position and size, subscribes to the handler and applies the
 * first adjustment; after that the handler's event drives adjustRectTransform. Since that method
 * reads the recorded pair and not the current one, repeated reports do not add up. OnDestroy ends
 * the subscription, through which the handler would otherwise keep holding this object.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tarnwick;

/// <summary>
/// Keeps a rectangle clear of the screen's unsafe edges: it moves, pads or compresses itself by the insets of the
/// safe area, each side weighted. Every adjustment starts again from the values captured on the first frame, and a
/// safe area covering the whole screen restores them.
/// </summary>
public class SafeAreaRectTransform : Behaviour
{
    public enum AdjustmenMethod
    {
        Move = 0,
        Pad = 1,
        Compress = 2,
    }

    public float safeAreaLeft;
    public float safeAreaRight;
    public float safeAreaTop;
    public float safeAreaBottom;
    public AdjustmenMethod Method = AdjustmenMethod.Move;
    Canvas? _canvas;
    RectTransform? _rectTransform;
    Vector2 anchoredPosition;
    Vector2 sizeDelta;
    /// <summary>
    /// Set once Start has subscribed, so an object destroyed before its Start does not reach for
    /// the handler, whose Instance getter would create one.
    /// </summary>
    bool subscribed;

    RectTransform rectTransform => _rectTransform ??= (RectTransform)Transform;

    /// <summary>The nearest canvas above this object (its own object is not searched).</summary>
    Canvas canvas
    {
        get
        {
            // The result is kept after the first search. The getter is reached only when an inset
            // has to be applied, so a missing canvas throws then and not while the safe area fills
            // the screen.
            if (_canvas != null) return _canvas;
            var parent = Transform.Parent;
            _canvas = parent != null ? parent.GetComponentInParent<Canvas>() : null;
            return _canvas ?? throw new InvalidOperationException("SafeAreaRectTransform requires canvas in hierarchy");
        }
    }

    public Vector2 InitialAnchoredPosition => anchoredPosition;
    public Vector2 InitialSizeDelta => sizeDelta;

    protected override void Start()
    {
        var handler = SafeAreaHandler.Instance;
        // Refreshes the stored area before subscribing: a change reported by this call must not
        // reach adjustRectTransform while the captured values are still zero.
        handler.CheckSafeArea(1f);
        handler.SafeAreaChange += adjustRectTransform;
        subscribed = true;
        anchoredPosition = rectTransform.AnchoredPosition;
        sizeDelta = rectTransform.SizeDelta;
        adjustRectTransform(handler.SafeArea);
    }

    protected override void OnDestroy()
    {
        if (subscribed) SafeAreaHandler.Instance.SafeAreaChange -= adjustRectTransform;
    }

    void adjustRectTransform(Rect safeArea)
    {
        float xMin = safeArea.X, yMin = safeArea.Y, xMax = safeArea.X + safeArea.Width, yMax = safeArea.Y + safeArea.Height;
        float w = PixelPerfectCameraSize.GamePixelWidth > 0 ? PixelPerfectCameraSize.GamePixelWidth : Screen.Width;
        float h = PixelPerfectCameraSize.GamePixelHeight > 0 ? PixelPerfectCameraSize.GamePixelHeight : Screen.Height;
        var rt = rectTransform;
        if (xMin == 0 && yMin == 0 && xMax == w && yMax == h)
        {
            // Written only when it is more than about 0.00001 units off, so a rectangle already in
            // place is not set again.
            if (Vector2.DistanceSquared(rt.AnchoredPosition, anchoredPosition) >= 1e-10f) rt.AnchoredPosition = anchoredPosition;
            if (Vector2.DistanceSquared(rt.SizeDelta, sizeDelta) >= 1e-10f) rt.SizeDelta = sizeDelta;
            return;
        }
        // Moving cannot clear two opposite sides at once, so with both weighted the rectangle is
        // left as it stands.
        if (Method == AdjustmenMethod.Move && ((safeAreaLeft != 0 && safeAreaRight != 0) || (safeAreaTop != 0 && safeAreaBottom != 0))) return;
        var c = canvas;
        var scaler = c.GetComponent<PixelCanvasScaler>();
        float scale = scaler != null ? scaler.ScaleFactor : c.ScaleFactor;
        float px = anchoredPosition.X, py = anchoredPosition.Y, sx = sizeDelta.X, sy = sizeDelta.Y;
        if (xMin > 0 && safeAreaLeft != 0)
        {
            // Screen pixels become whole canvas units, rounded down: weight 1, an inset of 100
            // pixels and a scale of 3 give 33.
            float d = MathF.Floor(safeAreaLeft * xMin / scale);
            switch (Method)
            {
                // With a centred pivot, taking d off the width and moving by half of it shifts the
                // left edge by d and leaves the right edge still: for d = 30 the width loses 30
                // and the centre moves 15.
                case AdjustmenMethod.Compress: sx -= d; px += d * 0.5f; break;
                case AdjustmenMethod.Pad: sx += d; break;
                default: px += d; break;
            }
        }
        if (safeAreaRight != 0 && xMax < w)
        {
            float d = MathF.Floor(safeAreaRight * (w - xMax) / scale);
            switch (Method)
            {
                case AdjustmenMethod.Compress: sx -= d; px -= d * 0.5f; break;
                case AdjustmenMethod.Pad: sx += d; break;
                default: px -= d; break;
            }
        }
        float screenHeight = Screen.Height;
        if (safeAreaTop != 0 && yMax < screenHeight)
        {
            float d = MathF.Floor(safeAreaTop * (screenHeight - yMax) / scale);
            switch (Method)
            {
                case AdjustmenMethod.Compress: sy -= d; py -= d * 0.5f; break;
                case AdjustmenMethod.Pad: sy += d; break;
                default: py -= d; break;
            }
        }
        if (yMin > 0 && safeAreaBottom != 0)
        {
            float d = MathF.Floor(safeAreaBottom * yMin / scale);
            switch (Method)
            {
                case AdjustmenMethod.Compress: sy -= d; py += d * 0.5f; break;
                case AdjustmenMethod.Pad: sy += d; break;
                default: py += d; break;
            }
        }
        rt.AnchoredPosition = new Vector2(px, py);
        rt.SizeDelta = new Vector2(sx, sy);
    }
}
