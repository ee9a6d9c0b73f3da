namespace Engine.UI.Layouts;

/// <summary>A rect's layout sizes from the layout elements on its object: the highest priority's largest value per size.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    /// <summary>The preferred size, never below the minimum.</summary>
    public static float GetPreferredSize(RectTransform rect, int axis) =>
        MathF.Max(GetMinSize(rect, axis), axis == 0 ? Get(rect, static e => e.PreferredWidth) : Get(rect, static e => e.PreferredHeight));

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? Get(rect, static e => e.FlexibleWidth) : Get(rect, static e => e.FlexibleHeight);

    public static float GetMinWidth(RectTransform rect) => Get(rect, static e => e.MinWidth);
    public static float GetMinHeight(RectTransform rect) => Get(rect, static e => e.MinHeight);

    /// <summary>True when a layout element on the rect asks to be left out of layouts.</summary>
    public static bool Ignores(RectTransform rect)
    {
        var comps = rect.Owner.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutElement { IgnoreLayout: true } le && le.IsActiveAndEnabled) return true;
        return false;
    }

    static float Get(RectTransform rect, Func<ILayoutElement, float> read)
    {
        float best = 0;
        int priority = int.MinValue;
        var comps = rect.Owner.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            float v = read(e);
            if (!(v >= 0) || !float.IsFinite(v)) continue;
            int p = e.LayoutPriority;
            if (p > priority)
            {
                priority = p;
                best = v;
            }
            else if (p == priority && v > best) best = v;
        }
        return best;
    }
}
