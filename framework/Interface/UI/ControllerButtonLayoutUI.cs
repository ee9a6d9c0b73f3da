/*
 * Draws a face-button diagram by giving each of four images a highlighted or a regular look.
 * updateButtonImages tests the position flags one by one and passes each result to setSelected.
 * Changing position or a scale redraws nothing until updateButtonImages is called.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Tarnwick;

/// <summary>A diagram of four face buttons with the ones named by <see cref="position"/> highlighted.</summary>
public class ControllerButtonLayoutUI : Behaviour
{
    public Sprite? regularSprite;
    public Sprite? selectedSprite;
    public Image? topImage;
    public Image? rightImage;
    public Image? bottomImage;
    public Image? leftImage;
    public float selectedImageScale = 1f;
    public float regularImageScale = 0.5f;
    public ControllerButtonPosition position;

    public void updateButtonImages()
    {
        // Each flag is tested alone, so TopRight highlights both the top and the right image, and
        // a value of 0 highlights none.
        setSelected(topImage, position.HasFlag(ControllerButtonPosition.Top));
        setSelected(bottomImage, position.HasFlag(ControllerButtonPosition.Bottom));
        setSelected(rightImage, position.HasFlag(ControllerButtonPosition.Right));
        setSelected(leftImage, position.HasFlag(ControllerButtonPosition.Left));
    }

    public void setSelected(Image? image, bool selected)
    {
        if (image == null) return;
        float scale = selected ? selectedImageScale : regularImageScale;
        var transform = image.Transform;
        // Z keeps its value; only the two drawn axes are scaled.
        transform.LocalScale = new Vector3(scale, scale, transform.LocalScale.Z);
        var sprite = selected ? selectedSprite : regularSprite;
        // Without a sprite for the state, the image keeps its own and only the scale tells the
        // states apart.
        if (sprite != null && sprite != image.Sprite) image.Sprite = sprite;
    }
}
