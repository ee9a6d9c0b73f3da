/*
 * Turns a level state into a picture: setting State picks the sprite, applies it to the image and
 * then stores the state.
 */
using Engine;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>One pip of a workbench level bar: a sprite per state, hidden (alpha 0) when the state has none.</summary>
public class WorkbenchItemStatIncrement : Behaviour, IStatBarPip
{
    public Image? image;
    public Sprite? unavailableSprite;
    public Sprite? lockedSprite;
    public Sprite? activeSprite;
    public Sprite? inactiveSprite;
    [Serialize("state")] IncrementState state = IncrementState.Inactive;

    public IncrementState State
    {
        get => state;
        set
        {
            // None has no arm of its own and shares the sprite of Unavailable.
            var sprite = value switch
            {
                IncrementState.Inactive => inactiveSprite,
                IncrementState.Active => activeSprite,
                IncrementState.Locked => lockedSprite,
                _ => unavailableSprite,
            };
            // An unassigned image is looked up on the pip's own object; if there is none, the
            // state is still stored.
            if (image == null) image = GetComponent<Image>();
            if (image != null)
            {
                image.Sprite = sprite;
                var c = image.Color;
                // Only the alpha changes, so a tint given to the image survives.
                image.Color = new Color(c.R, c.G, c.B, sprite != null ? 1f : 0f);
                if (sprite != null) image.SetPixelsPerUnitAwareNativeSize();
            }
            state = value;
        }
    }
}
