namespace Engine.UI.Layouts;

/// <summary>
/// One layout pass over a subtree: horizontal inputs bottom-up, widths top-down, then vertical inputs bottom-up and
/// heights top-down, so heights that depend on widths (wrapped text) see the widths of this pass.
/// </summary>
internal static class LayoutRebuilder
{
    static readonly List<ILayoutElement> elements = new();
    static readonly List<ILayoutController> controllers = new();

    public static void Rebuild(RectTransform root)
    {
        elements.Clear();
        controllers.Clear();
        Collect(root);
        if (controllers.Count == 0) return;
        // Elements were collected parents first; inputs go children first.
        for (int i = elements.Count - 1; i >= 0; i--) Guard(elements[i], static e => e.CalculateLayoutInputHorizontal());
        for (int i = 0; i < controllers.Count; i++) Guard(controllers[i], static c => c.SetLayoutHorizontal());
        for (int i = elements.Count - 1; i >= 0; i--) Guard(elements[i], static e => e.CalculateLayoutInputVertical());
        for (int i = 0; i < controllers.Count; i++) Guard(controllers[i], static c => c.SetLayoutVertical());
        elements.Clear();
        controllers.Clear();
    }

    static void Guard<T>(T target, Action<T> call)
    {
        try
        {
            call(target);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, target as EngineObject);
        }
    }

    static void Collect(Transform t)
    {
        var go = t.Owner;
        if (!go.ActiveSelf) return;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour { IsActiveAndEnabled: false }) continue;
            if (c is ILayoutElement e) elements.Add(e);
            if (c is ILayoutController lc) controllers.Add(lc);
        }
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) Collect(children[i]);
    }
}
