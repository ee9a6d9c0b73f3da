namespace Engine.ContentSystem.Procedural;

/// <summary>A sprite sheet file that breaks the format; the message names the file and the field.</summary>
public sealed class SpriteSheetFormatException(string file, string message, Exception? inner = null)
    : FormatException($"{file}: {message}", inner), IOneLineError
{
    public string File { get; } = file;
}
