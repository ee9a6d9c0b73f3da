/*
 * Resizes the object's own rect to the minimum or preferred size that LayoutUtility reports for
 * it, one axis per layout pass. An axis left Unconstrained keeps its current size.
 */
namespace Engine.UI.Layouts;

/// <summary>Sizes its own rect to its layout sizes (a group's content, a label's text) on either axis.</summary>
[Requires(typeof(RectTransform))]
public sealed class ContentFitter : Behaviour, ILayoutController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    [Serialize("HorizontalFit")] FitMode horizontalFit;
    [Serialize("VerticalFit")] FitMode verticalFit;

    public FitMode HorizontalFit { get => horizontalFit; set => horizontalFit = value; }
    public FitMode VerticalFit { get => verticalFit; set => verticalFit = value; }

    RectTransform Rect => (RectTransform)Transform;

    public void SetLayoutHorizontal() => Fit(0, horizontalFit);
    public void SetLayoutVertical() => Fit(1, verticalFit);

    void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rt = Rect;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        // The axis index is cast straight to RectAxis, so 0 must stay the width and 1 the height;
        // a negative size is raised to 0.
        rt.SetSize((RectAxis)axis, MathF.Max(0, size));
    }
}
