/*
 * Holds whole-number insets for the four edges and sums them per axis, which LayoutGroup adds to
 * its content's size.
 */
namespace Engine.UI.Layouts;

/// <summary>Padding inside a layout group's rect.</summary>
[Serializable]
public struct RectOffset
{
    public int Left, Right, Top, Bottom;

    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public readonly int Horizontal => Left + Right;
    public readonly int Vertical => Top + Bottom;
}
