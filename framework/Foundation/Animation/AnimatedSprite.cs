/*
 * Writes each frame that the inherited cycle reaches to the sprite renderer, and skips the write
 * while no renderer is there.
 */
using Engine.Rendering;

namespace Tarnwick;

/// <summary>Cycles sprite frames on a sprite renderer.</summary>
public class AnimatedSprite : AnimatedBase<Sprite>
{
    public SpriteRenderer? spriteRenderer;
    public Action<int>? ImageSwitched;

    protected override void OnNextFrame(Sprite lastFrameObject, Sprite nextFrameObject)
    {
        if (spriteRenderer) spriteRenderer!.Sprite = nextFrameObject;
    }
}
