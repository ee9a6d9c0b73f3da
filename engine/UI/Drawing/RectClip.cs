namespace Engine.UI.Drawing;

/// <summary>Clips what is drawn below it to its rect, intersected with any clip above; its own graphic is not hidden.</summary>
[Requires(typeof(RectTransform))]
public sealed class RectClip : Behaviour
{
    public RectTransform RectTransform => (RectTransform)Transform;
}
