namespace Engine.ContentSystem.Procedural;

/// <summary>A sound, music or mixer file that breaks its format; the message names the file and the JSON path.</summary>
public sealed class SoundFormatException(string file, string message, Exception? inner = null)
    : FormatException($"{file}: {message}", inner), IOneLineError
{
    public string File { get; } = file;
}
