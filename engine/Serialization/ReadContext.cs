namespace Engine.Serialization;

/// <summary>What a value read needs besides the JSON: the file for errors and, in scenes and templates, the ids.</summary>
internal sealed class ReadContext(string file, IdScope? scope)
{
    public string File { get; } = file;

    /// <summary>Null in asset files, where references by id mean nothing.</summary>
    public IdScope? Scope { get; } = scope;

    public ContentException Error(string path, string detail) => new(File, path, detail);
}
