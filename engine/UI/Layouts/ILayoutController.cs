namespace Engine.UI.Layouts;

/// <summary>Sets rects from layout inputs: all widths (parents first), then all heights.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}
