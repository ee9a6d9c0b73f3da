/*
 * Holds one trigger name per selectable state; the struct's plain default leaves them null, while
 * Default fills each with its state's own name.
 */
namespace Engine.UI.Controls;

/// <summary>The animator triggers of an animation transition.</summary>
[Serializable]
public struct AnimationTriggers
{
    public string Normal;
    public string Highlighted;
    public string Pressed;
    public string Selected;
    public string Disabled;

    public static AnimationTriggers Default => new()
    {
        Normal = "Normal",
        Highlighted = "Highlighted",
        Pressed = "Pressed",
        Selected = "Selected",
        Disabled = "Disabled",
    };
}
