using Engine.Rendering;

namespace Engine.UI.Controls;

/// <summary>The sprites of a sprite-swap transition; a missing one shows the image's own sprite.</summary>
[Serializable]
public struct SpriteState
{
    public Sprite? Highlighted;
    public Sprite? Pressed;
    public Sprite? Selected;
    public Sprite? Disabled;
}
