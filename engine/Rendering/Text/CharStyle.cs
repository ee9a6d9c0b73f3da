namespace Engine.Rendering;

/// <summary>How one character of laid-out text is drawn: colour, size, style flags and an inline sprite.</summary>
internal struct CharStyle
{
    public const byte Bold = 1, Italic = 2, Underline = 4, Strike = 8, NoBreak = 16;

    public Color32 Color;
    public float Size;
    public byte Flags;

    /// <summary>The inline sprite this character stands for, or -1.</summary>
    public int Sprite;
}
