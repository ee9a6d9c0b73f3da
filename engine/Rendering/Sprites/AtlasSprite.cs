using Engine.ContentSystem.Procedural;

namespace Engine.Rendering;

/// <summary>Where one generated frame sits in a <see cref="SpriteAtlas"/>: its page and pixel rect (from the bottom left).</summary>
public sealed class AtlasSprite
{
    readonly SpriteAtlas atlas;
    Sprite? sprite;

    internal AtlasSprite(SpriteAtlas atlas, string address, SpriteFrame frame, int page, RectInt rect)
    {
        this.atlas = atlas;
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

    /// <summary>The frame as a sprite on its page's texture, made on first use.</summary>
    public Sprite Sprite
    {
        get
        {
            if (sprite == null)
            {
                sprite = Sprite.Create(atlas.PageTexture(Page), new Rect(Rect.X, Rect.Y, Rect.Width, Rect.Height), Frame.Pivot, Frame.PixelsPerUnit, Frame.Border);
                sprite.Name = Address;
            }
            return sprite!;
        }
    }
}
