using System.Numerics;
using Engine.UI;

namespace Tarnwick;

/// <summary>Offsets its rectangle from its scene position while the canvas is in its orientation; it never hides.</summary>
public class OrientationOffset : OrientationToggle
{
    public Vector2 offset;
    public Vector2? defaultAnchoredPosition;

    protected override void update(Canvas canvas)
    {
        var rt = (RectTransform)Transform;
        defaultAnchoredPosition ??= rt.AnchoredPosition;
        rt.AnchoredPosition = affectedByOrientation(canvas) ? defaultAnchoredPosition.Value + offset : defaultAnchoredPosition.Value;
    }
}
