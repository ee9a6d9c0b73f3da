/*
 * Holds a 16 by 16 block of tilemap cells as parallel arrays, one slot per cell, and turns them
 * into textured triangles. The tilemap writes the tiles, their data and the two counters directly,
 * and sets MeshDirty when a cell or the tint changes. Before drawing it calls Animate, which
 * updates the shown frames and may also set MeshDirty, then Build if that flag is set. Build reads
 * each cell through SpriteAt, so it draws the frames Animate last stored.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tilemaps;

/// <summary>A square of cells of a tilemap, with what each shows and the quads drawn for them, in the tilemap's space.</summary>
internal sealed class TilemapChunk
{
    public const int Size = 16;
    const int Cells = Size * Size;

    public readonly Vector2Int Key;
    /// <summary>
    /// Slots run along each row, bottom row first: cell (-1, 17) lies in the chunk with key (-1, 1)
    /// at local (15, 1), so slot 1 * 16 + 15 = 31.
    /// </summary>
    public readonly TileBase?[] Tiles = new TileBase?[Cells];
    public readonly TileData[] Data = new TileData[Cells];
    public readonly Sprite[]?[] Frames = new Sprite[]?[Cells];
    /// <summary>
    /// Speed, Start and Shown mean something only where Frames has an entry; clearing a cell's
    /// frames leaves their old values behind.
    /// </summary>
    public readonly float[] Speed = new float[Cells];
    public readonly float[] Start = new float[Cells];
    public readonly int[] Shown = new int[Cells];
    /// <summary>
    /// Must equal the number of filled slots in Tiles, because Build sizes the vertex array from
    /// it.
    /// </summary>
    public int Count;
    public int Animated;
    public bool MeshDirty = true;

    public Vertex[] Vertices = [];
    /// <summary>
    /// Vertices may be longer than this; entries past it are left over from earlier builds.
    /// </summary>
    public int VertexCount;
    public readonly List<(Texture? Texture, int Start, int Count)> Runs = new();
    public Bounds LocalBounds;
    public Bounds WorldBounds;

    public TilemapChunk(Vector2Int key) => Key = key;

    public static int IndexOf(int x, int y) => y * Size + x;

    /// <summary>The frame an animated cell shows at <paramref name="time"/>.</summary>
    public int FrameAt(int i, float time)
    {
        var frames = Frames[i];
        if (frames is null || frames.Length == 0) return 0;
        // Floor, not truncation, keeps the steps even before the start time. With 4 frames, speed
        // 2 and time 0.5 before Start, this gives -1, the remainder stays -1, and the result wraps
        // to frame 3.
        int frame = (int)MathF.Floor((time - Start[i]) * Speed[i]);
        frame %= frames.Length;
        return frame < 0 ? frame + frames.Length : frame;
    }

    /// <summary>Marks the mesh for a rebuild when an animated cell moved to another frame.</summary>
    public void Animate(float time)
    {
        if (Animated == 0) return;
        for (int i = 0; i < Cells; i++)
        {
            if (Frames[i] is null) continue;
            int frame = FrameAt(i, time);
            if (frame == Shown[i]) continue;
            Shown[i] = frame;
            MeshDirty = true;
        }
    }

    /// <summary>Quads for every shown cell, grouped by texture (one run each).</summary>
    public void Build(Vector3 cellSize, Vector3 cellGap, Color tint, List<Texture?> textures)
    {
        MeshDirty = false;
        Runs.Clear();
        VertexCount = 0;
        // Six vertices per tile. Growth at least doubles up to a full chunk, to reallocate less
        // often: 20 tiles need 120, so an array of 96 becomes 192.
        if (Vertices.Length < Count * 6) Vertices = new Vertex[Math.Max(Count * 6, Math.Min(Cells * 6, Math.Max(Vertices.Length * 2, 6 * 16)))];
        textures.Clear();
        for (int i = 0; i < Cells; i++)
        {
            var sprite = SpriteAt(i);
            if (sprite == null) continue;
            var texture = sprite.Texture;
            if (!textures.Contains(texture)) textures.Add(texture);
        }
        // Cells step by size plus gap, but a tile is centred in the size alone: size 1, gap 0.25
        // puts column 2's centre at 2.5 + 0.5 = 3.
        var pitch = new Vector2(cellSize.X + cellGap.X, cellSize.Y + cellGap.Y);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // One pass over the cells per texture keeps each run's vertices contiguous.
        foreach (var texture in textures)
        {
            int start = VertexCount;
            for (int i = 0; i < Cells; i++)
            {
                var sprite = SpriteAt(i);
                if (sprite == null || !ReferenceEquals(sprite.Texture, texture)) continue;
                int x = Key.X * Size + i % Size, y = Key.Y * Size + i / Size;
                var center = new Vector3(x * pitch.X + cellSize.X * 0.5f, y * pitch.Y + cellSize.Y * 0.5f, 0);
                var b = sprite.Bounds;
                var (uvMin, uvMax) = sprite.UvRect;
                ref readonly var data = ref Data[i];
                Color32 color = data.Color * tint;
                // The tile's own transform comes first, so it turns and scales about the cell's
                // centre.
                var m = data.Transform.IsIdentity ? Matrix4x4.CreateTranslation(center) : data.Transform * Matrix4x4.CreateTranslation(center);
                var bl = Vector3.Transform(new Vector3(b.Min.X, b.Min.Y, 0), m);
                var br = Vector3.Transform(new Vector3(b.Max.X, b.Min.Y, 0), m);
                var tr = Vector3.Transform(new Vector3(b.Max.X, b.Max.Y, 0), m);
                var tl = Vector3.Transform(new Vector3(b.Min.X, b.Max.Y, 0), m);
                int v = VertexCount;
                Vertices[v] = new Vertex(bl, uvMin, color);
                Vertices[v + 1] = new Vertex(br, new Vector2(uvMax.X, uvMin.Y), color);
                Vertices[v + 2] = new Vertex(tr, uvMax, color);
                Vertices[v + 3] = Vertices[v];
                Vertices[v + 4] = Vertices[v + 2];
                Vertices[v + 5] = new Vertex(tl, new Vector2(uvMin.X, uvMax.Y), color);
                VertexCount += 6;
                min = Vector3.Min(min, Vector3.Min(Vector3.Min(bl, br), Vector3.Min(tr, tl)));
                max = Vector3.Max(max, Vector3.Max(Vector3.Max(bl, br), Vector3.Max(tr, tl)));
            }
            Runs.Add((texture, start, VertexCount - start));
        }
        var bounds = new Bounds();
        // Without vertices, min and max still hold their inverted starting values, so they must
        // not reach the bounds.
        if (VertexCount > 0) bounds.SetMinMax(min, max);
        LocalBounds = bounds;
    }

    Sprite? SpriteAt(int i)
    {
        if (Tiles[i] == null) return null;
        var frames = Frames[i];
        var sprite = frames is { Length: > 0 } ? frames[Math.Clamp(Shown[i], 0, frames.Length - 1)] : Data[i].Sprite;
        return sprite == null ? null : sprite;
    }
}
