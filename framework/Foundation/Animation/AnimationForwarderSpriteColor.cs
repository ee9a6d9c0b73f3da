using Engine;
using Engine.Rendering;

namespace Tarnwick;

/// <summary>Lets a clip colour a sprite renderer it cannot reach itself.</summary>
public class AnimationForwarderSpriteColor : Behaviour
{
    public Color color = new(1f, 1f, 1f, 1f);
    public SpriteRenderer? spriteRenderer;

    protected override void Update()
    {
        if (spriteRenderer) spriteRenderer!.Color = color;
    }
}
