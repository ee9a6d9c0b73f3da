/*
 * Sets a rect's size from an aspect ratio when the layout pass calls its two setters. The
 * horizontal step handles the height-driven mode and both parent-fitting modes; the width-driven
 * mode waits for the vertical step, when this pass's widths are already set. With no
 * ILayoutElement here, the fitter itself reports no sizes to a parent group.
 */
using System.Numerics;

namespace Engine.UI.Layouts;

/// <summary>Keeps its rect at a width-to-height ratio: one side from the other, or fitted inside or around the parent.</summary>
[Requires(typeof(RectTransform))]
public sealed class RatioFitter : Behaviour, ILayoutController
{
    public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }

    [Serialize("Mode")] AspectMode mode;
    [Serialize("AspectRatio")] float aspectRatio = 1f;

    public AspectMode Mode { get => mode; set => mode = value; }

    /// <summary>Width over height; kept above zero.</summary>
    public float AspectRatio { get => aspectRatio; set => aspectRatio = value > 0.001f && float.IsFinite(value) ? value : 0.001f; }

    RectTransform Rect => (RectTransform)Transform;

    public void SetLayoutHorizontal()
    {
        var rt = Rect;
        switch (mode)
        {
            case AspectMode.HeightControlsWidth:
                rt.SetSize(RectAxis.Horizontal, rt.Rect.Height * aspectRatio);
                break;
            case AspectMode.FitInParent or AspectMode.EnvelopeParent:
                FitParent(rt);
                break;
        }
    }

    public void SetLayoutVertical()
    {
        var rt = Rect;
        if (mode == AspectMode.WidthControlsHeight) rt.SetSize(RectAxis.Vertical, rt.Rect.Width / aspectRatio);
    }

    void FitParent(RectTransform rt)
    {
        if (rt.Parent is not RectTransform parent) return;
        var p = parent.Rect.Size;
        bool parentWider = p.Y * aspectRatio < p.X;
        // With a 200x100 parent and ratio 1, parentWider is true: FitInParent takes the height and
        // gives 100x100, EnvelopeParent takes the width and gives 200x200.
        var size = parentWider == (mode == AspectMode.FitInParent)
            ? new Vector2(p.Y * aspectRatio, p.Y)
            : new Vector2(p.X, p.X / aspectRatio);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.AnchoredPosition = Vector2.Zero;
        // The anchors now span the parent, so SizeDelta holds only the difference: 100x100 in
        // 200x100 gives (-100, 0).
        rt.SizeDelta = size - p;
    }
}
