using Engine.Rendering;

namespace Tarnwick;

/// <summary>A sprite for a set of platforms.</summary>
[Serializable]
public class PlatformSpecificSprite : IPlatformSpecificEntry
{
    public Platform Platform;
    public Sprite? Sprite;

    public Sprite? CurrentSprite => Sprite;

    Platform IPlatformSpecificEntry.Platform => Platform;
}
