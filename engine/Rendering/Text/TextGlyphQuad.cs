using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A glyph to draw: its rectangle in layout units (y up, from the box's bottom-left), its texture
/// coordinates on an atlas page, and the source character it shows (-1 for an added ellipsis).
/// </summary>
public readonly record struct TextGlyphQuad(Rect Position, Vector2 UvMin, Vector2 UvMax, int Page, int CharIndex, int Line);
