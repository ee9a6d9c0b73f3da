namespace Engine.UI.Controls;

/// <summary>How a selectable hands the selection on: by spatial search on some axes, to named neighbours, or not at all.</summary>
[Serializable]
public struct Navigation
{
    public NavigationMode Mode;

    /// <summary>For Horizontal and Vertical: past the last selectable, go to the first on the other side.</summary>
    public bool WrapAround;

    public Selectable? SelectOnUp;
    public Selectable? SelectOnDown;
    public Selectable? SelectOnLeft;
    public Selectable? SelectOnRight;

    public static Navigation Default => new() { Mode = NavigationMode.Automatic };
}
