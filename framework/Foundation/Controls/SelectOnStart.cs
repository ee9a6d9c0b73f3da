using Engine;

namespace Tarnwick.Controls;

/// <summary>A control that takes the selection on its first frame, or each time it is enabled with <see cref="onEnable"/>.</summary>
public class SelectOnStart : Behaviour
{
    public Selectable? selectable;
    public bool onEnable;

    public Selectable? Selectable => selectable.OrNull();

    protected override void Start()
    {
        if (selectable == null) selectable = GetComponent<Selectable>();
        if (!onEnable) Select();
    }

    // A control not set in scene data is looked up first, so the first enable selects it too.
    protected override void OnEnable()
    {
        if (!onEnable) return;
        if (selectable == null) selectable = GetComponent<Selectable>();
        Select();
    }

    public void Select()
    {
        var s = Selectable;
        if (SelectionRule.CanSelect(s)) SelectionRule.SelectForUser(s!);
    }
}
