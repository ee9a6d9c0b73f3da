using Engine.Rendering;

namespace Engine.UI.Drawing;

/// <summary>A texture (a render texture, say) over the rect, through a rectangle of its texture coordinates.</summary>
public sealed class RawImage : Graphic
{
    [Serialize("Texture")] Texture? texture;
    [Serialize("UvRect")] Rect uvRect = new(0, 0, 1, 1);

    public Texture? Texture { get => texture; set => texture = value; }
    public Rect UvRect { get => uvRect; set => uvRect = value; }

    internal override Texture? RunTexture(int run) => texture;

    internal override void Populate(int run, UIVertexBuffer buffer)
    {
        var r = DrawRect;
        buffer.Quad(r.Min, r.Max, uvRect.Min, uvRect.Max);
    }
}
