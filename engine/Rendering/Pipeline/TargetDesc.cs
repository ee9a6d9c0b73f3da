/*
 * Describes a render target as a plain value that code can compare and copy. TargetPool lends a
 * free texture only when the whole description is equal, while RenderTargets.ReAllocateIfNeeded
 * replaces a texture for size or format and applies filter and wrap in place.
 */
namespace Engine.Rendering.Pipeline;

/// <summary>The size, format and sampling of a render target.</summary>
public struct TargetDesc : IEquatable<TargetDesc>
{
    public int Width;
    public int Height;
    public RenderTextureFormat Format;
    public FilterMode Filter;
    public TextureWrapMode Wrap;

    /// <summary>
    /// Sizes are stored unchecked; ReAllocateIfNeeded throws when either is zero or less. A default
    /// TargetDesc bypasses this constructor, so it is 0 x 0 and has the enums' zero values.
    /// </summary>
    public TargetDesc(int width, int height, RenderTextureFormat format = RenderTextureFormat.RGBA8,
        FilterMode filter = FilterMode.Bilinear, TextureWrapMode wrap = TextureWrapMode.Clamp)
    {
        Width = width;
        Height = height;
        Format = format;
        Filter = filter;
        Wrap = wrap;
    }

    /// <summary>The same target at a fraction of the size; halves round to even, and no side goes below 1.</summary>
    public readonly TargetDesc Scaled(float scale) =>
        this with { Width = Math.Max(1, GameMath.RoundToInt(Width * scale)), Height = Math.Max(1, GameMath.RoundToInt(Height * scale)) };

    /// <summary>
    /// Sampling counts as well, so two descriptions that differ only in Filter get separate
    /// textures from TargetPool.
    /// </summary>
    public readonly bool Equals(TargetDesc other) =>
        Width == other.Width && Height == other.Height && Format == other.Format && Filter == other.Filter && Wrap == other.Wrap;

    public override readonly bool Equals(object? obj) => obj is TargetDesc other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(Width, Height, Format, Filter, Wrap);
    public static bool operator ==(TargetDesc a, TargetDesc b) => a.Equals(b);
    public static bool operator !=(TargetDesc a, TargetDesc b) => !a.Equals(b);

    public override readonly string ToString() => $"{Width} x {Height} {Format} {Filter} {Wrap}";
}
