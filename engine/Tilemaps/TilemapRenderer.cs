using System.Numerics;
using Engine.Rendering;

namespace Engine.Tilemaps;

/// <summary>
/// Draws the <see cref="Tilemap"/> on its object: one run per chunk of 16 × 16 cells and texture, each culled by
/// the camera on its own, so only the chunks in view are written and drawn. Chunks are rebuilt when their cells
/// change or an animated cell moves to its next frame.
/// </summary>
public sealed class TilemapRenderer : Renderer
{
    Tilemap? map;
    int preparedFrame = -1;
    Matrix4x4 toWorld;
    Bounds worldBounds;
    readonly List<(TilemapChunk Chunk, int Run)> runs = new();

    Tilemap? Map
    {
        get
        {
            if (map == null) map = GetComponent<Tilemap>();
            return map == null ? null : map;
        }
    }

    /// <summary>Chunk runs drawn by the cameras last frame.</summary>
    public int ChunksDrawn { get; private set; }

    int drawnFrame = -1;

    /// <summary>Once a frame: rebuild what changed, place the chunks in the world, list the runs.</summary>
    void Prepare()
    {
        int frame = Time.FrameCount;
        if (preparedFrame == frame) return;
        preparedFrame = frame;
        runs.Clear();
        var m = Map;
        if (m == null)
        {
            worldBounds = new Bounds(Transform.Position, Vector3.Zero);
            return;
        }
        m!.PrepareMeshes();
        toWorld = Transform.LocalToWorldMatrix;
        bool any = false;
        var whole = new Bounds();
        var chunks = m.Chunks;
        for (int c = 0; c < chunks.Count; c++)
        {
            var chunk = chunks[c];
            if (chunk.VertexCount == 0) continue;
            chunk.WorldBounds = LineRenderer.TransformBounds(chunk.LocalBounds, toWorld);
            if (!any) whole = chunk.WorldBounds;
            else whole.Encapsulate(chunk.WorldBounds);
            any = true;
            for (int r = 0; r < chunk.Runs.Count; r++) runs.Add((chunk, r));
        }
        worldBounds = any ? whole : new Bounds(Transform.Position, Vector3.Zero);
    }

    public override Bounds Bounds
    {
        get
        {
            Prepare();
            return worldBounds;
        }
    }

    internal override int VertexCount
    {
        get
        {
            Prepare();
            int n = 0;
            foreach (var (chunk, _) in runs) n += chunk.VertexCount;
            return n;
        }
    }

    internal override void WriteVertices(Span<Vertex> destination)
    {
        int at = 0;
        for (int k = 0; k < runs.Count; k++)
        {
            int n = RunVertexCount(k);
            WriteRunVertices(k, destination.Slice(at, n));
            at += n;
        }
    }

    internal override int RunCount
    {
        get
        {
            Prepare();
            return runs.Count;
        }
    }

    internal override Bounds RunBounds(int run) => run < runs.Count ? runs[run].Chunk.WorldBounds : default;

    internal override int RunVertexCount(int run) => run < runs.Count ? runs[run].Chunk.Runs[runs[run].Run].Count : 0;

    internal override Texture? RunTexture(int run) => runs[run].Chunk.Runs[runs[run].Run].Texture;

    internal override void WriteRunVertices(int run, Span<Vertex> destination)
    {
        var (chunk, index) = runs[run];
        var (_, start, count) = chunk.Runs[index];
        var source = chunk.Vertices.AsSpan(start, count);
        for (int i = 0; i < source.Length; i++)
        {
            var v = source[i];
            v.Position = Vector3.Transform(v.Position, toWorld);
            destination[i] = v;
        }
        int frame = Time.FrameCount;
        if (drawnFrame != frame)
        {
            drawnFrame = frame;
            ChunksDrawn = 0;
        }
        ChunksDrawn++;
    }
}
