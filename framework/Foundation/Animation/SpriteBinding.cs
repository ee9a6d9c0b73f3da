using Engine;
using Engine.Rendering;

namespace Tarnwick;

/// <summary>Supplies a sprite through an overridable getter.</summary>
public class SpriteBinding : Behaviour
{
    public Sprite? Sprite;

    public virtual Sprite? GetSprite() => Sprite;
}
