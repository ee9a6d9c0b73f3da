using System.Numerics;
using Engine.UI;

namespace Vell;

/// <summary>A needle slid along its parent rect: up by value × the parent's height, or right by value × its width.</summary>
public class GaugeLinearCanvas : Gauge
{
    public RectTransform? NeedleRectTransform;
    public bool Vertical = true;
    RectTransform? parentRectTransform;

    protected override void Start()
    {
        if (NeedleRectTransform != null) parentRectTransform = NeedleRectTransform.Parent as RectTransform;
        base.Start();
    }

    protected override void updateGauge()
    {
        if (NeedleRectTransform == null || parentRectTransform == null) return;
        var size = parentRectTransform.Rect.Size;
        NeedleRectTransform.AnchoredPosition = Vertical ? new Vector2(0f, size.Y * currentValue) : new Vector2(size.X * currentValue, 0f);
    }
}
