/*
 * Decodes a file's bytes as UTF-8 once, at construction; Text loses any leading byte order mark,
 * while Bytes still holds it.
 */
namespace Engine.ContentSystem;

/// <summary>A file under text/ (rosters, localisation tables).</summary>
public sealed class TextAsset : EngineObject
{
    internal TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
        Text = System.Text.Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');
    }

    public string Text { get; }

    public byte[] Bytes { get; }

    public override string ToString() => Text;
}
