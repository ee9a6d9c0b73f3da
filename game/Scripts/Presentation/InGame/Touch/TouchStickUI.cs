using System.Numerics;
using Engine.UI;

namespace Vell;

/// <summary>A touch graphic with a knob (<see cref="StickImage"/>) moving over a background.</summary>
public class TouchStickUI : BaseTouchInputUI
{
    public Image? StickImage;
    public Image? Background;
    public Image[] Icons = Array.Empty<Image>();

    /// <summary>The knob's size, taken on the first frame.</summary>
    protected Vector2 stickSize;
    /// <summary>The size of the area the knob moves in.</summary>
    protected Vector2 bounds;
    protected RectTransform? stickTransform;

    Canvas? canvas;
    RectTransform? ownRectTransform, canvasTransform;

    public Vector2 Bounds => bounds;

    /// <summary>The knob's anchored position.</summary>
    public Vector2 KnobPosition => stickTransform != null ? stickTransform.AnchoredPosition : Vector2.Zero;

    protected override void Start()
    {
        base.Start();
        if (StickImage == null) return;
        stickTransform = StickImage.RectTransform;
        stickSize = stickTransform.Rect.Size;
    }

    /// <summary>The root canvas, looked up on first use.</summary>
    protected Canvas? RootCanvas
    {
        get
        {
            if (canvas == null)
            {
                var own = GetComponentInParent<Canvas>(true);
                if (own != null) canvas = own.RootCanvas;
            }
            return canvas;
        }
    }

    protected RectTransform OwnRectTransform
    {
        get
        {
            if (ownRectTransform == null) ownRectTransform = (RectTransform)Transform;
            return ownRectTransform;
        }
    }

    /// <summary>The root canvas's rect, looked up on first use.</summary>
    protected RectTransform? CanvasTransform
    {
        get
        {
            if (canvasTransform == null)
            {
                var root = RootCanvas;
                if (root != null) canvasTransform = root.RectTransform;
            }
            return canvasTransform;
        }
    }

    /// <summary>Screen pixels per canvas unit of the root canvas (1 without one).</summary>
    protected float CanvasScale
    {
        get
        {
            var root = RootCanvas;
            return root != null && root.ScaleFactor > 0f ? root.ScaleFactor : 1f;
        }
    }
}
