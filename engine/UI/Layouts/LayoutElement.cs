/*
 * Supplies layout sizes for its rect from stored values, which other layout code reads through
 * ILayoutElement. Each size starts at -1, no opinion, so a new element changes only what is set on
 * it. The setters just store the value, without checking it or asking for a rebuild.
 */
namespace Engine.UI.Layouts;

/// <summary>Overrides the layout sizes of its rect (values below 0 leave them to others), or keeps it out of layouts.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    [Serialize("IgnoreLayout")] bool ignoreLayout;
    [Serialize("MinWidth")] float minWidth = -1;
    [Serialize("MinHeight")] float minHeight = -1;
    [Serialize("PreferredWidth")] float preferredWidth = -1;
    [Serialize("PreferredHeight")] float preferredHeight = -1;
    [Serialize("FlexibleWidth")] float flexibleWidth = -1;
    [Serialize("FlexibleHeight")] float flexibleHeight = -1;
    /// <summary>
    /// Among several elements on one object the highest priority speaks, so the default of 1 wins
    /// over an element at 0.
    /// </summary>
    [Serialize("LayoutPriority")] int layoutPriority = 1;

    public bool IgnoreLayout { get => ignoreLayout; set => ignoreLayout = value; }
    public float MinWidth { get => minWidth; set => minWidth = value; }
    public float MinHeight { get => minHeight; set => minHeight = value; }
    public float PreferredWidth { get => preferredWidth; set => preferredWidth = value; }
    public float PreferredHeight { get => preferredHeight; set => preferredHeight = value; }
    public float FlexibleWidth { get => flexibleWidth; set => flexibleWidth = value; }
    public float FlexibleHeight { get => flexibleHeight; set => flexibleHeight = value; }
    public int LayoutPriority { get => layoutPriority; set => layoutPriority = value; }

    /// <summary>
    /// The sizes are stored, not derived, so neither pass has anything to compute.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}
