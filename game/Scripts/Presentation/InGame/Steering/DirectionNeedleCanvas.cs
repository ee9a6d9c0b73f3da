using System.Numerics;
using Engine.UI;

namespace Vell;

/// <summary>A display needle across its parent's width: -1 at the left edge, 0 in the middle, 1 at the right edge.</summary>
public class DirectionNeedleCanvas : DirectionNeedleBase
{
    public override void SetValue(float value)
    {
        if (Transform is not RectTransform own || own.Parent is not RectTransform parent) return;
        own.AnchoredPosition = new Vector2(parent.Rect.Width * 0.5f * value, 0f);
    }
}
