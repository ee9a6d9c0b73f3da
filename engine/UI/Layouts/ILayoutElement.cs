namespace Engine.UI.Layouts;

/// <summary>
/// What a rect asks of the layout that holds it: minimum, preferred and flexible sizes per axis (-1: no opinion).
/// Among several on one object the highest priority speaks; the inputs are computed before they are read, widths first.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
}
