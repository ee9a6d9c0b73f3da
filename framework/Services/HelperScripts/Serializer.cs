using System.Runtime.Serialization;

namespace Tarnwick;

/// <summary>
/// The codec of saved data: whole object graphs of [Serializable] classes as MS-NRBF bytes or their Base64 text.
/// Any saved value may be the root (a class, struct, list, dictionary, array, string, enum or primitive); none is
/// written as an empty root, which reads back as none.
/// Reading maps records only onto the saved types reachable from the requested type (see
/// <see cref="AllowSavedType"/>), so a hand-edited save can fail to load but never creates anything else.
/// </summary>
public static class Serializer
{
    /// <summary>
    /// The largest saved graph that is read, in bytes: well over a hundred times a real record. The reader's memory
    /// grows with the number of records, so larger data is refused before it is decoded.
    /// </summary>
    public const int MaxSavedBytes = 768 << 10;

    /// <summary>The Base64 text of <see cref="MaxSavedBytes"/> bytes: 1 MiB.</summary>
    public const int MaxSavedText = MaxSavedBytes / 3 * 4;

    /// <exception cref="SerializationException">The graph holds a value of a type that is not saved (not [Serializable]).</exception>
    public static byte[] encodeToBinary(object? objectGraph)
    {
        using var stream = new MemoryStream();
        NrbfWriter.Write(stream, objectGraph, vectors: false);
        return stream.ToArray();
    }

    public static string encodeToBinaryBase64(object? objectGraph) => Convert.ToBase64String(encodeToBinary(objectGraph));

    /// <summary>The graph at the start of <paramref name="data"/>, none for an empty root; bytes after its end are not read.</summary>
    /// <exception cref="SerializationException">
    /// The data is over <see cref="MaxSavedBytes"/>, or not a graph of saved types assignable to <typeparamref name="T"/>
    /// (an empty root for a value type included).
    /// </exception>
    public static T? decodeBinary<T>(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length > MaxSavedBytes) throw TooLarge(data.Length, "bytes", MaxSavedBytes);
        return (T?)NrbfGraphReader.Read(data, typeof(T), vectors: false);
    }

    /// <exception cref="FormatException">The text is not valid Base64.</exception>
    /// <exception cref="SerializationException">
    /// The text is over <see cref="MaxSavedText"/> characters, or the bytes are not a graph of saved types assignable to <typeparamref name="T"/>.
    /// </exception>
    public static T? decodeBinaryFromBase64<T>(string dataString)
    {
        ArgumentNullException.ThrowIfNull(dataString);
        if (dataString.Length > MaxSavedText) throw TooLarge(dataString.Length, "characters", MaxSavedText);
        return decodeBinary<T>(Convert.FromBase64String(dataString));
    }

    static SerializationException TooLarge(int length, string unit, int limit) =>
        new($"the saved data is {length} {unit}, over the limit of {limit}");

    /// <summary>
    /// Lets records of <paramref name="type"/> (and the saved types of its members) be read wherever a member's
    /// declared type admits it: for members declared as a base class, an interface or object.
    /// </summary>
    public static void AllowSavedType(Type type) => SavedTypeAllowList.Register(type);
}
