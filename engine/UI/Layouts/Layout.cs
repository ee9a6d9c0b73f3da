namespace Engine.UI.Layouts;

/// <summary>
/// Layout rebuilds. The UI layout phase (11) rebuilds every root canvas once per frame: widths before heights,
/// sizes bottom-up, positions top-down. <see cref="RebuildNow"/> does the same at once.
/// </summary>
public static class Layout
{
    /// <summary>Asks for a rebuild of the canvas holding the rect; every canvas is rebuilt in each UI layout phase, so this only checks the rect.</summary>
    public static void MarkForRebuild(RectTransform rect) => ArgumentNullException.ThrowIfNull(rect);

    /// <summary>Lays out the rect's subtree now.</summary>
    public static void RebuildNow(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.UpdateNow();
        LayoutRebuilder.Rebuild(rect);
    }
}
