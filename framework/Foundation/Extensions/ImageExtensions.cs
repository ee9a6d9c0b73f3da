
namespace Tarnwick;

public static class ImageExtensions
{
    /// <summary>The native size, scaled by pixels-per-unit / 100 for sprites not at 100 (or 0) pixels per unit.</summary>
    public static void SetPixelsPerUnitAwareNativeSize(this Image image)
    {
        image.SetNativeSize();
        var sprite = image.Sprite;
        if (sprite == null) return;
        float ppu = sprite.PixelsPerUnit;
        if (ppu == 100f || ppu == 0f) return;
        var rect = image.RectTransform;
        rect.SizeDelta *= ppu / 100f;
    }
}
