using System.Numerics;
using Engine.UI;

namespace Vell;

/// <summary>A tiled image whose width is the value times its width on the first frame; its height is kept.</summary>
public class UIGaugeTiled : Gauge
{
    public RectTransform? tiledImage;
    public float maxSize;

    protected override void Start()
    {
        if (tiledImage != null) maxSize = tiledImage.SizeDelta.X;
        base.Start();
    }

    protected override void updateGauge()
    {
        if (tiledImage == null) return;
        tiledImage.SizeDelta = new Vector2(maxSize * currentValue, tiledImage.SizeDelta.Y);
    }
}
