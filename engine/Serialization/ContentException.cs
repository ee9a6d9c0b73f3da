namespace Engine.Serialization;

/// <summary>Bad content: an unknown type, field, enum name, id, template or asset, or malformed JSON.
/// The message starts with the content file and the JSON path of the offending value.</summary>
public sealed class ContentException : Exception, IOneLineError
{
    public ContentException(string file, string jsonPath, string detail, Exception? inner = null)
        : base($"{file}: {jsonPath}: {detail}", inner)
    {
        File = file;
        JsonPath = jsonPath;
        Detail = detail;
    }

    public ContentException(string detail, Exception? inner = null) : base(detail, inner)
    {
        File = "";
        JsonPath = "";
        Detail = detail;
    }

    /// <summary>The content-relative file, e.g. "scenes/Arena.scene.json".</summary>
    public string File { get; }

    /// <summary>Where in the file, e.g. "$.objects[0].components[1].fields.Speed".</summary>
    public string JsonPath { get; }

    public string Detail { get; }
}
