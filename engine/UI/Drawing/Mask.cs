namespace Engine.UI.Drawing;

/// <summary>
/// Clips what is drawn below it to its rect (a scissor on overlay canvases); pointers outside the rect do not
/// reach the clipped graphics either. The graphic on the mask's own object shows unless <see cref="ShowMaskGraphic"/> is off.
/// </summary>
[Requires(typeof(RectTransform))]
public sealed class Mask : Behaviour
{
    [Serialize("ShowMaskGraphic")] bool showMaskGraphic = true;

    public bool ShowMaskGraphic { get => showMaskGraphic; set => showMaskGraphic = value; }

    public RectTransform RectTransform => (RectTransform)Transform;
}
