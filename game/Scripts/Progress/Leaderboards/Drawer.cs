using Engine;

namespace Vell;

/// <summary>Raised with the index of the tab a drawer has turned to.</summary>
public class DrawerEvent : SceneEvent<int>;

/// <summary>
/// A drawer with tabs over one content panel. Turning to a tab deselects the old handle, selects the new one and,
/// with <see cref="arrangeSiblings"/>, draws the selected tab in front of the panel and the others behind it.
/// </summary>
public class Drawer : Behaviour
{
    public int CurrentIndex;
    public GameObject? Panel;
    public DrawerHandle[] DrawerHandles = Array.Empty<DrawerHandle>();
    public DrawerEvent SelectionChanged = new();

    /// <summary>Tab changes are refused while this answers true.</summary>
    public Func<bool>? IsDiabled { get; set; }

    public bool arrangeSiblings;

    readonly Action<int> onHandleSelected;

    public Drawer() => onHandleSelected = HandleSelected;

    protected override void OnEnable()
    {
        for (int i = 0; i < DrawerHandles.Length; i++)
        {
            var handle = DrawerHandles[i];
            if (handle == null) continue;
            handle.Index = i;
            handle.Selected -= onHandleSelected;
            handle.Selected += onHandleSelected;
            handle.SetSelected(i == CurrentIndex);
        }
    }

    protected override void OnDisable()
    {
        foreach (var handle in DrawerHandles)
            if (handle != null) handle.Selected -= onHandleSelected;
    }

    /// <summary>A handle's click: turns to its tab unless the drawer is disabled.</summary>
    public void HandleSelected(int index)
    {
        if (IsDiabled != null && IsDiabled()) return;
        SetSelected(index, true);
    }

    public void SetSelected(int index, bool fireEvent)
    {
        if (index == CurrentIndex) return;
        if (handleAt(CurrentIndex) is { } current) current.SetSelected(false);
        var next = handleAt(index);
        if (next != null) next.SetSelected(true);
        if (arrangeSiblings)
        {
            foreach (var handle in DrawerHandles)
                if (handle != null) handle.Transform.SetAsFirstSibling();
            if (Panel != null) Panel.Transform.SetAsLastSibling();
            if (next != null) next.Transform.SetAsLastSibling();
        }
        CurrentIndex = index;
        if (fireEvent) SelectionChanged.Invoke(index);
    }

    DrawerHandle? handleAt(int index) =>
        index >= 0 && index < DrawerHandles.Length && DrawerHandles[index] != null ? DrawerHandles[index] : null;
}
