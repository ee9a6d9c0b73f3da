namespace Engine.Storage;

/// <summary>A file that was refused before or while reading: not a regular file, or over its size limit.</summary>
public sealed class UnreadableFileException : IOException, IOneLineError
{
    public UnreadableFileException(string path, string reason) : base($"{path} {reason}")
    {
        FilePath = path;
        Reason = reason;
    }

    public string FilePath { get; }

    public string Reason { get; }
}
