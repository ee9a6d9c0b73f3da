using System.Numerics;
using Engine.Serialization;

namespace Engine.Rendering;

/// <summary>
/// A rectangle of a texture drawn as a quad: the pixel rect, the pivot (0..1 within the rect) and how many
/// pixels make one world unit.
/// </summary>
public sealed class Sprite : EngineObject, ISerializationHooks
{
    public const float DefaultPixelsPerUnit = 24f;

    [Serialize("Texture")] Texture2D? texture;
    [Serialize("Rect")] Rect rect;
    [Serialize("Pivot")] Vector2 pivot = new(0.5f, 0.5f);
    [Serialize("PixelsPerUnit")] float pixelsPerUnit = DefaultPixelsPerUnit;
    [Serialize("Border")] Vector4 border;

    Sprite() { }

    /// <summary>A sprite over <paramref name="rect"/> (pixels, origin bottom-left) with a normalised pivot and a
    /// nine-slice border in pixels (left, bottom, right, top).</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelsPerUnit <= 0 || float.IsNaN(pixelsPerUnit)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentException($"Sprite rect {rect} is not inside the {texture.Width} x {texture.Height} texture.", nameof(rect));
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > rect.Width || border.Y + border.W > rect.Height)
            throw new ArgumentException($"Sprite border {border} does not fit the {rect.Width} x {rect.Height} rect.", nameof(border));
        return new Sprite { texture = texture, rect = rect, pivot = pivot, pixelsPerUnit = pixelsPerUnit, border = border, Name = texture.Name };
    }

    /// <summary>A sprite over the whole texture.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = DefaultPixelsPerUnit) =>
        Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    /// <summary>A private copy (same texture, rect, pivot and border) whose vertex data its owner may change.</summary>
    public Sprite Copy() => new() { texture = texture, rect = rect, pivot = pivot, pixelsPerUnit = pixelsPerUnit, border = border, Name = Name };

    Vector4[]? tangents;

    /// <summary>
    /// Per-vertex tangents in the order of <see cref="Vertices"/>, which simple sprite renderers pass to shaders as
    /// <c>vertexTangent</c> (turned with the object). A sprite is a four-vertex quad, so exactly four are taken.
    /// </summary>
    public void SetVertexTangents(ReadOnlySpan<Vector4> values)
    {
        if (values.Length != 4) throw new ArgumentException($"a sprite has 4 vertices; got {values.Length} tangents", nameof(values));
        // Sprites with tangents are drawn the general way: kept copies of this one are made again.
        if (tangents is null) ShapeChanged();
        tangents ??= new Vector4[4];
        values.CopyTo(tangents);
    }

    /// <summary>The tangents set on this sprite, or null.</summary>
    internal Vector4[]? VertexTangents => tangents;

    public Texture2D? Texture => texture;
    public Rect Rect => rect;
    public Vector2 Pivot => pivot;
    public float PixelsPerUnit => pixelsPerUnit;

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border => border;

    /// <summary>The quad in the sprite's local space (units), around the pivot.</summary>
    public Bounds Bounds
    {
        get
        {
            var size = new Vector2(rect.Width, rect.Height) / pixelsPerUnit;
            var center = (new Vector2(0.5f, 0.5f) - pivot) * size;
            return new Bounds(new Vector3(center, 0), new Vector3(size, 0));
        }
    }

    /// <summary>
    /// The quad's corners in local units around the pivot: bottom-left, bottom-right, top-right, top-left.
    /// A new array each time, so a renderer can keep and bend its own copy.
    /// </summary>
    public Vector2[] Vertices
    {
        get
        {
            var b = Bounds;
            return [new(b.Min.X, b.Min.Y), new(b.Max.X, b.Min.Y), new(b.Max.X, b.Max.Y), new(b.Min.X, b.Max.Y)];
        }
    }

    /// <summary>Texture coordinates of the four corners, in the order of <see cref="Vertices"/>; a new array each time.</summary>
    public Vector2[] Uv
    {
        get
        {
            var (min, max) = UvRect;
            return [new(min.X, min.Y), new(max.X, min.Y), new(max.X, max.Y), new(min.X, max.Y)];
        }
    }

    /// <summary>The two triangles over <see cref="Vertices"/>; a new array each time.</summary>
    public ushort[] Triangles => [0, 1, 2, 0, 2, 3];

    /// <summary>Texture coordinates of the rect: min (bottom-left) and max (top-right).</summary>
    internal (Vector2 Min, Vector2 Max) UvRect
    {
        get
        {
            if (texture == null) return (Vector2.Zero, Vector2.One);
            var texSize = new Vector2(texture.Width, texture.Height);
            return (rect.Min / texSize, rect.Max / texSize);
        }
    }

    public void BeforeSave() { }

    /// <summary>Changes whenever a sprite or texture is read over (its rect, pivot or size may differ), so shapes kept from them are made again.</summary>
    internal static int ShapeGeneration { get; private set; }

    internal static void ShapeChanged() => ShapeGeneration++;

    /// <summary>Set once a render system keeps a copy that holds this object; destroying it then makes those copies again.</summary>
    internal bool HeldByDrawCopy;

    internal override void DestroyNow()
    {
        base.DestroyNow();
        if (HeldByDrawCopy) Renderer.DrawSourceDestroyed();
    }

    public void AfterLoad()
    {
        ShapeChanged();
        if (pixelsPerUnit <= 0 || float.IsNaN(pixelsPerUnit)) pixelsPerUnit = DefaultPixelsPerUnit;
    }
}
