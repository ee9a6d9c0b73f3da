using System.Xml;
using System.Xml.Serialization;
using Engine.ContentSystem;

namespace Tarnwick;

/// <summary>
/// Objects as XML through the platform's XML serializer. Reading is bounded: documents above
/// <see cref="MaxCharacters"/> characters and document type declarations are refused, and nothing outside the
/// document is resolved. Failures reach the caller; readers and files are closed either way.
/// </summary>
public static class XMLHelper
{
    public const int MaxCharacters = 4 * 1024 * 1024;

    static readonly XmlReaderSettings readerSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = MaxCharacters,
        CloseInput = true,
    };

    /// <exception cref="InvalidOperationException">The text is not a <typeparamref name="T"/> in XML (also for too long a text).</exception>
    public static T DeserializeString<T>(string xml)
    {
        ArgumentNullException.ThrowIfNull(xml);
        if (xml.Length > MaxCharacters) throw TooLong(typeof(T));
        using var reader = XmlReader.Create(new StringReader(xml), readerSettings);
        return Read<T>(reader);
    }

    /// <exception cref="IOException">The file cannot be read (also a pipe or device, refused without waiting on it).</exception>
    /// <exception cref="InvalidOperationException">The file does not hold a <typeparamref name="T"/> in XML.</exception>
    public static T DeserializeStringFromPath<T>(string path)
    {
        using var stream = Engine.Storage.BoundedFile.OpenRead(path);
        // UTF-8 takes at least one byte per character; the reader's own limit counts the characters.
        if (stream.Length > 4L * MaxCharacters) throw TooLong(typeof(T));
        using var reader = XmlReader.Create(stream, readerSettings);
        return Read<T>(reader);
    }

    /// <summary>The text asset of that name in the content's text folder; a name without extension also finds its ".xml" file.</summary>
    public static T DeserializeTextAsset<T>(string filename)
    {
        ArgumentException.ThrowIfNullOrEmpty(filename);
        string text;
        try
        {
            text = Content.LoadText(filename);
        }
        catch (Engine.Serialization.ContentException) when (!Path.HasExtension(filename))
        {
            text = Content.LoadText(filename + ".xml");
        }
        return DeserializeString<T>(text);
    }

    /// <summary>Writes <paramref name="data"/> as XML to <paramref name="filename"/>, replacing the file only once the whole text is written.</summary>
    public static void SerializeObject<T>(string filename, T data)
    {
        ArgumentException.ThrowIfNullOrEmpty(filename);
        string temporary = filename + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = XmlWriter.Create(stream, new XmlWriterSettings { Indent = true }))
                new XmlSerializer(typeof(T)).Serialize(writer, data);
            File.Move(temporary, filename, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }

    static T Read<T>(XmlReader reader)
    {
        try
        {
            return (T)new XmlSerializer(typeof(T)).Deserialize(reader)!;
        }
        catch (XmlException ex)
        {
            throw new InvalidOperationException($"The XML is not a {typeof(T).Name}: {ex.Message}", ex);
        }
    }

    static InvalidOperationException TooLong(Type type) =>
        new($"The XML for a {type.Name} is longer than {MaxCharacters} characters and is not read.");
}
