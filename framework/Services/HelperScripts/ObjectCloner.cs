namespace Tarnwick;

/// <summary>Deep copies through the saved-data codec; the copy shares no object with the source.</summary>
public static class ObjectCloner
{
    public static T? Copy<T>(T? objectGraph)
    {
        if (objectGraph is null) return default;
        using var stream = new MemoryStream();
        // The cloner's encoding also records Vector3 values, as x, y and z.
        NrbfWriter.Write(stream, objectGraph, vectors: true);
        // Read as the graph's own type: the bytes are ours, so whatever the source is may be rebuilt.
        return (T?)NrbfGraphReader.Read(stream.GetBuffer().AsSpan(0, (int)stream.Length), objectGraph.GetType(), vectors: true, finiteOnly: false);
    }
}
