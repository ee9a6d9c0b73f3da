namespace Engine.Rendering;

/// <summary>An inline sprite of rich text: its rectangle in layout units (y up, from the box's bottom-left) and the source index of its tag.</summary>
public readonly record struct TextSpriteQuad(Rect Position, Sprite Sprite, int CharIndex, int Line);
