using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Draws a sprite at the object's transform. Simple draws the sprite's own quad; Sliced stretches it to
/// <see cref="Size"/> keeping the nine-slice border at its size; Tiled repeats it over the size (the border,
/// when there is one, stays at the edges and the middle repeats). Flipping mirrors about the pivot.
/// </summary>
public class SpriteRenderer : Renderer
{
    // More tiles than this along one side stretch a little instead, so one renderer stays a bounded draw.
    const int MaxTilesPerSide = 128;

    [Serialize("Sprite")] Sprite? sprite;
    [Serialize("Color")] Color color = Color.White;
    [Serialize("FlipX")] bool flipX;
    [Serialize("FlipY")] bool flipY;
    [Serialize("DrawMode")] SpriteDrawMode drawMode;
    [Serialize("Size")] Vector2 size;

    struct Segment
    {
        public float From, To, UvFrom, UvTo;
    }

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            sprite = value;
            Reshape();
        }
    }

    public Color Color
    {
        get => color;
        set
        {
            color = value;
            quadKept = false;
            DrawChanged();
        }
    }

    /// <summary>The shape changed: bounds and the kept quad are made again on their next read.</summary>
    void Reshape()
    {
        keptTransform = null;
        DrawChanged();
    }

    public override void AfterLoad()
    {
        base.AfterLoad();
        Reshape();
    }

    public bool FlipX
    {
        get => flipX;
        set
        {
            flipX = value;
            Reshape();
        }
    }

    public bool FlipY
    {
        get => flipY;
        set
        {
            flipY = value;
            Reshape();
        }
    }

    public SpriteDrawMode DrawMode
    {
        get => drawMode;
        set
        {
            drawMode = value;
            Reshape();
        }
    }

    /// <summary>The area Sliced and Tiled fill, in local units; the sprite's own size until set.</summary>
    public Vector2 Size
    {
        get
        {
            if (size.X > 0 && size.Y > 0) return size;
            if (sprite == null) return Vector2.Zero;
            var b = sprite.Bounds.Size;
            return new Vector2(b.X, b.Y);
        }
        set
        {
            size = new Vector2(MathF.Max(0, value.X), MathF.Max(0, value.Y));
            Reshape();
        }
    }

    // What the sprite covers, kept while the transform's pose stamp, the sprite and the shape stay the same: the
    // world bounds and, for a Simple sprite, its quad (bottom-left, bottom-right, top-right, top-left), which a
    // still sprite copies instead of transforming every frame. Only the quad holds the tint.
    Bounds keptBounds;
    Vertex quad0, quad1, quad2, quad3;
    bool quadKept;
    Transform? keptTransform;
    Sprite? keptSprite;
    ulong keptStamp;
    int keptGeneration;
    // The draw of renderers in which the kept state was last checked.
    int keptToken;

    public override Bounds Bounds
    {
        get
        {
            var t = Transform;
            if (sprite == null) return new Bounds(t.Position, Vector3.Zero);
            Keep(t);
            return keptBounds;
        }
    }

    /// <summary>Makes the kept bounds current for the transform (and the quad too, for a Simple sprite with a texture).</summary>
    void Keep(Transform t)
    {
        ulong stamp = t.PoseStamp;
        int generation = Sprite.ShapeGeneration;
        var s = sprite!;
        keptToken = RenderSystem.GatherToken;
        if (ReferenceEquals(t, keptTransform) && stamp == keptStamp && ReferenceEquals(s, keptSprite) && generation == keptGeneration) return;
        var m = t.LocalToWorldMatrix;
        Vector3 a, b, c, d;
        if (drawMode == SpriteDrawMode.Simple && s.Texture != null)
        {
            KeepQuad(s, m);
            (a, b, c, d) = (quad0.Position, quad1.Position, quad2.Position, quad3.Position);
        }
        else
        {
            LocalRect(out var min, out var max);
            a = Vector3.Transform(new Vector3(min, 0), m);
            b = Vector3.Transform(new Vector3(max.X, min.Y, 0), m);
            c = Vector3.Transform(new Vector3(max, 0), m);
            d = Vector3.Transform(new Vector3(min.X, max.Y, 0), m);
            quadKept = false;
        }
        keptBounds = default;
        keptBounds.SetMinMax(Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d)), Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d)));
        keptTransform = t;
        keptSprite = s;
        keptStamp = stamp;
        keptGeneration = generation;
    }

    /// <summary>For the render system's copy: a Simple sprite with a texture and no tangents gives the local corners
    /// of its quad's bottom-left and top-right vertices (flipping applied), their texture coordinates and the tint;
    /// false for anything else, which is drawn the general way.</summary>
    internal bool QuadSource(out Vector2 corner0, out Vector2 corner1, out Vector2 uv0, out Vector2 uv1, out Color32 tint)
    {
        var s = sprite;
        if (s == null || drawMode != SpriteDrawMode.Simple || s.Texture == null || s.VertexTangents is not null)
        {
            corner0 = corner1 = uv0 = uv1 = default;
            tint = default;
            return false;
        }
        float fx = flipX ? -1 : 1, fy = flipY ? -1 : 1;
        var local = s.Bounds;
        (uv0, uv1) = s.UvRect;
        // As Quad computes them, so a kept copy and the renderer's own quad agree to the bit.
        corner0 = new Vector2(local.Min.X * fx, local.Min.Y * fy);
        corner1 = new Vector2(local.Max.X * fx, local.Max.Y * fy);
        tint = color;
        return true;
    }

    internal override int VertexCount
    {
        get
        {
            if (sprite == null || sprite.Texture == null) return 0;
            if (drawMode == SpriteDrawMode.Simple) return 6;
            Span<Segment> xs = stackalloc Segment[MaxTilesPerSide + 2];
            Span<Segment> ys = stackalloc Segment[MaxTilesPerSide + 2];
            return Columns(xs) * Rows(ys) * 6;
        }
    }

    internal override Texture? MainTexture => sprite!.Texture;

    /// <summary>The drawn rectangle in local space, before flipping (flipping mirrors it about the pivot).</summary>
    void LocalRect(out Vector2 min, out Vector2 max)
    {
        var s = sprite!;
        if (drawMode == SpriteDrawMode.Simple)
        {
            var b = s.Bounds;
            min = new Vector2(b.Min.X, b.Min.Y);
            max = new Vector2(b.Max.X, b.Max.Y);
        }
        else
        {
            var area = Size;
            min = -s.Pivot * area;
            max = min + area;
        }
        if (flipX) (min.X, max.X) = (-max.X, -min.X);
        if (flipY) (min.Y, max.Y) = (-max.Y, -min.Y);
    }

    int Columns(Span<Segment> into)
    {
        var s = sprite!;
        var (uvMin, uvMax) = s.UvRect;
        float texel = 1f / s.Texture!.Width;
        return Segments(Size.X, -s.Pivot.X * Size.X, s.Border.X, s.Border.Z, s.Rect.Width, s.PixelsPerUnit, uvMin.X, uvMax.X, texel, into);
    }

    int Rows(Span<Segment> into)
    {
        var s = sprite!;
        var (uvMin, uvMax) = s.UvRect;
        float texel = 1f / s.Texture!.Height;
        return Segments(Size.Y, -s.Pivot.Y * Size.Y, s.Border.Y, s.Border.W, s.Rect.Height, s.PixelsPerUnit, uvMin.Y, uvMax.Y, texel, into);
    }

    /// <summary>
    /// Cuts one side into pieces: the two borders at their own size (shrunk together when the area is smaller),
    /// and the middle stretched (Sliced) or repeated with the last tile cut short (Tiled).
    /// </summary>
    int Segments(float length, float start, float border0Px, float border1Px, float rectPx, float ppu, float uv0, float uv1, float texel,
        Span<Segment> into)
    {
        float b0 = border0Px / ppu, b1 = border1Px / ppu;
        float shrink = b0 + b1 > length && b0 + b1 > 0 ? length / (b0 + b1) : 1f;
        b0 *= shrink;
        b1 *= shrink;
        float uvB0 = uv0 + border0Px * texel, uvB1 = uv1 - border1Px * texel;
        int n = 0;
        if (b0 > 0) into[n++] = new Segment { From = start, To = start + b0, UvFrom = uv0, UvTo = uvB0 };
        float middleFrom = start + b0, middleTo = start + length - b1;
        float middle = middleTo - middleFrom;
        if (middle > 1e-6f)
        {
            if (drawMode == SpriteDrawMode.Sliced)
                into[n++] = new Segment { From = middleFrom, To = middleTo, UvFrom = uvB0, UvTo = uvB1 };
            else
            {
                float tile = (rectPx - border0Px - border1Px) / ppu;
                if (tile <= 1e-6f) tile = middle;
                if (middle / tile > MaxTilesPerSide) tile = middle / MaxTilesPerSide;
                for (float x = middleFrom; x < middleTo - 1e-5f && n < into.Length - 1; x += tile)
                {
                    float to = MathF.Min(x + tile, middleTo);
                    into[n++] = new Segment { From = x, To = to, UvFrom = uvB0, UvTo = uvB0 + (uvB1 - uvB0) * ((to - x) / tile) };
                }
            }
        }
        if (b1 > 0) into[n++] = new Segment { From = start + length - b1, To = start + length, UvFrom = uvB1, UvTo = uv1 };
        return n;
    }

    internal override void WriteVertices(Span<Vertex> destination) => WriteSprite(destination);

    internal override void WriteRunVertices(int run, Span<Vertex> destination) => WriteSprite(destination);

    internal override Texture? RunTexture(int run) => sprite!.Texture;

    void WriteSprite(Span<Vertex> destination)
    {
        var s = sprite!;
        var t = Transform;
        if (drawMode == SpriteDrawMode.Simple)
        {
            // Checked already while this draw gathered it (its bounds): nothing has run since.
            if (keptToken != RenderSystem.GatherToken || !ReferenceEquals(t, keptTransform)) Keep(t);
            if (!quadKept) KeepQuad(s, t.LocalToWorldMatrix);
            Triangles(destination, quad0, quad1, quad2, quad3);
            // Tangents change every frame (velocity emitters), so they are not part of the kept quad.
            if (s.VertexTangents is { } tangents) WriteTangents(destination, tangents, t.Rotation);
            return;
        }
        var m = t.LocalToWorldMatrix;
        Color32 tint = color;
        float fx = flipX ? -1 : 1, fy = flipY ? -1 : 1;
        Span<Segment> xs = stackalloc Segment[MaxTilesPerSide + 2];
        Span<Segment> ys = stackalloc Segment[MaxTilesPerSide + 2];
        int columns = Columns(xs), rows = Rows(ys);
        int v = 0;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++, v += 6)
                Quad(destination.Slice(v, 6), xs[c], ys[r], fx, fy, m, tint);
    }

    void KeepQuad(Sprite s, in Matrix4x4 m)
    {
        Color32 tint = color;
        float fx = flipX ? -1 : 1, fy = flipY ? -1 : 1;
        var local = s.Bounds;
        var (uvMin, uvMax) = s.UvRect;
        var one = new Segment { From = local.Min.X, To = local.Max.X, UvFrom = uvMin.X, UvTo = uvMax.X };
        var row = new Segment { From = local.Min.Y, To = local.Max.Y, UvFrom = uvMin.Y, UvTo = uvMax.Y };
        Span<Vertex> corners = stackalloc Vertex[6];
        Quad(corners, one, row, fx, fy, m, tint);
        quad0 = corners[0];
        quad1 = corners[1];
        quad2 = corners[2];
        quad3 = corners[5];
        quadKept = true;
    }

    /// <summary>The sprite's per-corner tangents on the quad's two triangles (bl, br, tr, bl, tr, tl), turned with the object.</summary>
    static void WriteTangents(Span<Vertex> d, Vector4[] t, Quaternion rotation)
    {
        static Vector4 Turn(Vector4 v, Quaternion q) => new(Vector3.Transform(new Vector3(v.X, v.Y, v.Z), q), v.W);
        d[0].Tangent = Turn(t[0], rotation);
        d[1].Tangent = Turn(t[1], rotation);
        d[2].Tangent = Turn(t[2], rotation);
        d[3].Tangent = d[0].Tangent;
        d[4].Tangent = d[2].Tangent;
        d[5].Tangent = Turn(t[3], rotation);
    }

    static void Quad(Span<Vertex> d, in Segment x, in Segment y, float fx, float fy, in Matrix4x4 m, Color32 tint)
    {
        // Mirroring negates the positions and keeps the texture coordinates, so the image turns over about the pivot.
        var bl = new Vertex(Vector3.Transform(new Vector3(x.From * fx, y.From * fy, 0), m), new Vector2(x.UvFrom, y.UvFrom), tint);
        var br = new Vertex(Vector3.Transform(new Vector3(x.To * fx, y.From * fy, 0), m), new Vector2(x.UvTo, y.UvFrom), tint);
        var tr = new Vertex(Vector3.Transform(new Vector3(x.To * fx, y.To * fy, 0), m), new Vector2(x.UvTo, y.UvTo), tint);
        var tl = new Vertex(Vector3.Transform(new Vector3(x.From * fx, y.To * fy, 0), m), new Vector2(x.UvFrom, y.UvTo), tint);
        Triangles(d, bl, br, tr, tl);
    }

    /// <summary>A quad as two triangles: bottom-left, bottom-right, top-right and bottom-left, top-right, top-left.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static void Triangles(Span<Vertex> d, in Vertex bl, in Vertex br, in Vertex tr, in Vertex tl)
    {
        d[5] = tl;
        d[4] = tr;
        d[3] = bl;
        d[2] = tr;
        d[1] = br;
        d[0] = bl;
    }
}
