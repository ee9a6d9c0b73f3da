namespace Engine.UI;

/// <summary>Runs the layout controllers of a subtree; filled in by the layout groups and fitters.</summary>
internal static class LayoutRebuilder
{
    public static void Rebuild(RectTransform root) { }
}
