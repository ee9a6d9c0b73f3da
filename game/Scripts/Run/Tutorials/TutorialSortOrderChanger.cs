namespace Vell;

/// <summary>A focus that draws its canvas in front while focused.</summary>
public class TutorialSortOrderChanger : TutorialFocus
{
    public Canvas? canvas;
    public int defaultSortOrder;
    public int highlightedSortOrder = 20;

    public override void Focus()
    {
        if (canvas != null) canvas.SortingOrder = highlightedSortOrder;
        base.Focus();
    }

    public override void Restore()
    {
        if (canvas != null) canvas.SortingOrder = defaultSortOrder;
        base.Restore();
    }
}
