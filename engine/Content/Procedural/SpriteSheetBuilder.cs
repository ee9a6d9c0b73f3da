using System.Numerics;

namespace Engine.ContentSystem.Procedural;

/// <summary>
/// Collects the named frames of one sprite sheet; a generator draws each frame into the canvas it gets back.
/// Frames keep the order they were added in (animation frames are named "walk_0", "walk_1", ...).
/// </summary>
public sealed class SpriteSheetBuilder
{
    public const float DefaultPixelsPerUnit = 24f;

    readonly List<SpriteFrame> frames = new();

    public SpriteSheetBuilder(string name, float pixelsPerUnit = DefaultPixelsPerUnit, Vector2? pivot = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(pixelsPerUnit > 0) || !float.IsFinite(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "pixels per unit must be positive");
        Name = name;
        PixelsPerUnit = pixelsPerUnit;
        DefaultPivot = CheckPivot(pivot ?? new Vector2(0.5f, 0.5f));
    }

    public string Name { get; }
    public float PixelsPerUnit { get; }

    /// <summary>The pivot of frames that do not give one.</summary>
    public Vector2 DefaultPivot { get; }

    public IReadOnlyList<SpriteFrame> Frames => frames;

    /// <summary>Adds an empty frame and returns its canvas to draw into.</summary>
    public PixelCanvas Frame(string name, int width, int height, Vector2? pivot = null, Vector4 border = default)
    {
        var canvas = new PixelCanvas(width, height);
        Add(name, canvas, pivot, border);
        return canvas;
    }

    /// <summary>Adds a drawn canvas as a frame. The border is (left, bottom, right, top) in pixels.</summary>
    public void Add(string name, PixelCanvas canvas, Vector2? pivot = null, Vector4 border = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(canvas);
        if (name.Contains('/')) throw new ArgumentException($"sheet '{Name}': frame name '{name}' may not contain '/'", nameof(name));
        foreach (var f in frames)
            if (f.Name == name) throw new ArgumentException($"sheet '{Name}' already has a frame '{name}'", nameof(name));
        CheckBorder(name, canvas, border);
        frames.Add(new SpriteFrame(name, canvas, pivot.HasValue ? CheckPivot(pivot.Value) : DefaultPivot, border, PixelsPerUnit));
    }

    public SpriteFrame? Find(string name)
    {
        foreach (var f in frames)
            if (f.Name == name) return f;
        return null;
    }

    static Vector2 CheckPivot(Vector2 p)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) throw new ArgumentException("the pivot must be finite", nameof(p));
        return p;
    }

    // Borders that overlap would make the nine-slice centre negative; the sliced sprite would draw inside out.
    void CheckBorder(string name, PixelCanvas canvas, Vector4 b)
    {
        bool whole = b.X == MathF.Floor(b.X) && b.Y == MathF.Floor(b.Y) && b.Z == MathF.Floor(b.Z) && b.W == MathF.Floor(b.W);
        if (b.X < 0 || b.Y < 0 || b.Z < 0 || b.W < 0 || !whole)
            throw new ArgumentException($"sheet '{Name}', frame '{name}': border {b} must be whole non-negative pixels");
        if (b.X + b.Z > canvas.Width || b.Y + b.W > canvas.Height)
            throw new ArgumentException($"sheet '{Name}', frame '{name}': border {b} does not fit the {canvas.Width} x {canvas.Height} frame");
    }
}
