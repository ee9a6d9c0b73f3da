namespace Engine.Rendering;

/// <summary>A shader file that breaks the metadata rules; the message starts with "file(line): ".</summary>
public sealed class ShaderParseException : FormatException, IOneLineError
{
    public ShaderParseException(string file, int line, string reason)
        : base($"{file}({line}): {reason}")
    {
        File = file;
        Line = line;
        Reason = reason;
    }

    public string File { get; }
    public int Line { get; }
    public string Reason { get; }
}
