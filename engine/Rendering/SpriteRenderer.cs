/*
 * Turns a sprite, a tint and two flip flags into six world-space vertices. VertexCount gates the
 * drawing members: it is 0 without a sprite or a texture, and TextureHandle and WriteVertices use
 * the sprite unchecked, so it has to be asked first. Bounds runs the same vertex code, so the box
 * follows rotation, scale and flips.
 */
using System.Numerics;
using Engine.Serialization;

namespace Engine.Rendering;

/// <summary>Draws a sprite as a tinted quad at the object's transform. Flipping mirrors the quad about the pivot.</summary>
public class SpriteRenderer : Renderer
{
    [Serialize("Sprite")] Sprite? sprite;
    [Serialize("Color")] Color color = Color.White;
    [Serialize("FlipX")] bool flipX;
    [Serialize("FlipY")] bool flipY;

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public bool FlipX
    {
        get => flipX;
        set => flipX = value;
    }

    public bool FlipY
    {
        get => flipY;
        set => flipY = value;
    }

    public override Bounds Bounds
    {
        get
        {
            // Without a sprite the bounds shrink to a point at the object's position. A sprite
            // without a texture still gets its full box, since the corners need only its rect.
            if (sprite == null) return new Bounds(Transform.Position, Vector3.Zero);
            Span<Vertex> quad = stackalloc Vertex[6];
            WriteVertices(quad);
            var b = new Bounds(quad[0].Position, Vector3.Zero);
            for (int i = 1; i < 6; i++) b.Encapsulate(quad[i].Position);
            return b;
        }
    }

    internal override int VertexCount => sprite == null || sprite.Texture == null ? 0 : 6;

    internal override int TextureHandle => sprite!.Texture!.DeviceHandle;

    internal override void WriteVertices(Span<Vertex> destination)
    {
        var s = sprite!;
        var local = s.Bounds;
        var (uvMin, uvMax) = s.UvRect;
        var min = local.Min;
        var max = local.Max;

        // Mirroring about the pivot (the local origin) swaps the edges, so the quad keeps its winding.
        float left = flipX ? -max.X : min.X, right = flipX ? -min.X : max.X;
        // With y from 0 to 2 (pivot at the bottom edge), flipY gives bottom -2 and top 0.
        float bottom = flipY ? -max.Y : min.Y, top = flipY ? -min.Y : max.Y;
        // Left stays below right after a flip, so the picture is mirrored by swapping the texture
        // coordinates as well.
        float u0 = flipX ? uvMax.X : uvMin.X, u1 = flipX ? uvMin.X : uvMax.X;
        float v0 = flipY ? uvMax.Y : uvMin.Y, v1 = flipY ? uvMin.Y : uvMax.Y;

        var m = Transform.LocalToWorldMatrix;
        Color32 tint = color;
        var bl = new Vertex(Vector3.Transform(new Vector3(left, bottom, 0), m), new Vector2(u0, v0), tint);
        var br = new Vertex(Vector3.Transform(new Vector3(right, bottom, 0), m), new Vector2(u1, v0), tint);
        var tr = new Vertex(Vector3.Transform(new Vector3(right, top, 0), m), new Vector2(u1, v1), tint);
        var tl = new Vertex(Vector3.Transform(new Vector3(left, top, 0), m), new Vector2(u0, v1), tint);
        // Two triangles sharing the bl-tr diagonal; the span needs room for six.
        destination[0] = bl;
        destination[1] = br;
        destination[2] = tr;
        destination[3] = bl;
        destination[4] = tr;
        destination[5] = tl;
    }
}
