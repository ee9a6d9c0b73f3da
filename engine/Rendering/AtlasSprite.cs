using Engine.Content.Procedural;

namespace Engine.Rendering;

/// <summary>Where one generated frame sits in a <see cref="SpriteAtlas"/>: its page and pixel rect (from the bottom left).</summary>
public sealed class AtlasSprite
{
    internal AtlasSprite(string address, SpriteFrame frame, int page, RectInt rect)
    {
        Address = address;
        Frame = frame;
        Page = page;
        Rect = rect;
    }

    /// <summary>"sheet/frame".</summary>
    public string Address { get; }

    public SpriteFrame Frame { get; }
    public int Page { get; }
    public RectInt Rect { get; }
}
