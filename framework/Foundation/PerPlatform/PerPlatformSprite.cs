using Engine.Rendering;

namespace Tarnwick;

/// <summary>A sprite for a set of platforms, taken from its binding when one is set.</summary>
[Serializable]
public class PlatformSpecificSprite : IPlatformSpecificEntry
{
    public Platform Platform;
    public Sprite? Sprite;
    public SpriteBinding? SpriteBinding;

    Platform IPlatformSpecificEntry.Platform => Platform;

    public Sprite? GetSprite() => SpriteBinding != null ? SpriteBinding.GetSprite() : Sprite;
}
