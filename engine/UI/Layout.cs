namespace Engine.UI;

/// <summary>
/// Layout rebuilds. The UI layout phase (11) rebuilds every canvas whose rects or layout inputs changed: widths
/// before heights, sizes bottom-up, positions top-down. <see cref="RebuildNow"/> does the same at once.
/// </summary>
public static class Layout
{
    static int requested;

    /// <summary>Asks for a rebuild of the canvas holding the rect in the next UI layout phase.</summary>
    public static void MarkForRebuild(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        requested++;
    }

    internal static void MarkCanvasDirty() => requested++;

    /// <summary>Lays out the rect's subtree now.</summary>
    public static void RebuildNow(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.UpdateNow();
        LayoutRebuilder.Rebuild(rect);
    }

    /// <summary>Changes since the last rebuild (rect versions and requests), read by the layout phase.</summary>
    internal static int Stamp => requested + RectTransform.Version;
}
