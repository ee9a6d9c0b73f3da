using System.Numerics;
using System.Text;
using Engine.Rendering;
using Engine.Serialization;

namespace Engine.Tilemaps;

/// <summary>
/// Tiles on a grid of cells (the <see cref="Grid"/> on this object or above it; cells of one unit without one).
/// In data a tilemap is text: <see cref="Rows"/> from top to bottom, each character a tile of the
/// <see cref="Palette"/>, with <see cref="Origin"/> the cell of the bottom row's first character. A character the
/// palette lacks, or rows of unequal length, fail the load naming the file, the row and the column. Cells change
/// at run time through <see cref="SetTile"/>; a change refreshes the cell and its eight neighbours.
/// </summary>
public sealed class Tilemap : Component, ISerializationHooks, IReadCheck
{
    [Serialize("Palette")] TilePalette? palette;
    [Serialize("Origin")] Vector2Int origin;
    [Serialize("Rows")] string[] rows = [];
    [Serialize("Color")] Color color = Color.White;
    [Serialize("AnimationFrameRate")] float animationFrameRate = 1f;

    readonly Dictionary<Vector2Int, TilemapChunk> chunkMap = new();
    readonly List<TilemapChunk> chunks = new();
    readonly List<Texture?> textureScratch = new();
    Grid? grid;
    bool live, bulk;
    bool rangeKnown;
    RectInt cellBounds;

    /// <summary>Raised once per change of cells (a batch of them counts once), after the cells are refreshed.</summary>
    internal event Action<Tilemap>? Changed;

    /// <summary>Goes up with every change of the cells; colliders and renderers compare it.</summary>
    internal int Version { get; private set; }

    internal IReadOnlyList<TilemapChunk> Chunks => chunks;

    public TilePalette? Palette { get => palette; set => palette = value; }
    public Vector2Int Origin { get => origin; set => origin = value; }

    /// <summary>The rows the map was made from (not updated by later changes; see <see cref="ToRows"/>).</summary>
    public IReadOnlyList<string> Rows => rows;

    /// <summary>Tint over every tile's own colour.</summary>
    public Color Color
    {
        get => color;
        set
        {
            if (color == value) return;
            color = value;
            foreach (var c in chunks) c.MeshDirty = true;
            Version++;
        }
    }

    /// <summary>Scales every animated tile's speed.</summary>
    public float AnimationFrameRate { get => animationFrameRate; set => animationFrameRate = value; }

    // ---- cells ----------------------------------------------------------------------------------

    public Vector3 CellSize => GridOrNull() is { } g ? g.CellSize : new Vector3(1, 1, 0);
    public Vector3 CellGap => GridOrNull() is { } g ? g.CellGap : Vector3.Zero;

    Grid? GridOrNull()
    {
        if (grid == null) grid = GetComponentInParent<Grid>();
        return grid == null ? null : grid;
    }

    public Vector3 CellToLocal(Vector3Int cell)
    {
        var size = CellSize;
        var gap = CellGap;
        return new Vector3(cell.X * (size.X + gap.X), cell.Y * (size.Y + gap.Y), 0);
    }

    public Vector3Int LocalToCell(Vector3 local)
    {
        var size = CellSize;
        var gap = CellGap;
        return new Vector3Int(GameMath.FloorToInt(local.X / (size.X + gap.X)), GameMath.FloorToInt(local.Y / (size.Y + gap.Y)), 0);
    }

    /// <summary>The world position of the cell's bottom-left corner.</summary>
    public Vector3 CellToWorld(Vector3Int cell) => Transform.TransformPoint(CellToLocal(cell));

    public Vector3Int WorldToCell(Vector3 world) => LocalToCell(Transform.InverseTransformPoint(world));

    public Vector3 GetCellCenterLocal(Vector3Int cell) => CellToLocal(cell) + new Vector3(CellSize.X * 0.5f, CellSize.Y * 0.5f, 0);

    public Vector3 GetCellCenterWorld(Vector3Int cell) => Transform.TransformPoint(GetCellCenterLocal(cell));

    /// <summary>The smallest block of cells holding every tile (empty when there are none).</summary>
    public RectInt CellBounds
    {
        get
        {
            if (rangeKnown) return cellBounds;
            int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
            foreach (var c in chunks)
            {
                if (c.Count == 0) continue;
                for (int i = 0; i < c.Tiles.Length; i++)
                {
                    if (c.Tiles[i] == null) continue;
                    int x = c.Key.X * TilemapChunk.Size + i % TilemapChunk.Size, y = c.Key.Y * TilemapChunk.Size + i / TilemapChunk.Size;
                    minX = Math.Min(minX, x);
                    minY = Math.Min(minY, y);
                    maxX = Math.Max(maxX, x);
                    maxY = Math.Max(maxY, y);
                }
            }
            cellBounds = minX == int.MaxValue ? default : new RectInt(minX, minY, maxX - minX + 1, maxY - minY + 1);
            rangeKnown = true;
            return cellBounds;
        }
    }

    static Vector2Int KeyOf(Vector3Int cell, out int index)
    {
        int cx = FloorDiv(cell.X), cy = FloorDiv(cell.Y);
        index = TilemapChunk.IndexOf(cell.X - cx * TilemapChunk.Size, cell.Y - cy * TilemapChunk.Size);
        return new Vector2Int(cx, cy);
    }

    static int FloorDiv(int v) => v >= 0 ? v / TilemapChunk.Size : (v - TilemapChunk.Size + 1) / TilemapChunk.Size;

    TilemapChunk? ChunkOf(Vector3Int cell, out int index, bool create)
    {
        var key = KeyOf(cell, out index);
        if (chunkMap.TryGetValue(key, out var chunk)) return chunk;
        if (!create) return null;
        chunk = new TilemapChunk(key);
        chunkMap[key] = chunk;
        // Kept in row order, bottom to top, so drawing and collisions go the same way every run.
        int at = chunks.FindIndex(c => c.Key.Y > key.Y || (c.Key.Y == key.Y && c.Key.X > key.X));
        chunks.Insert(at < 0 ? chunks.Count : at, chunk);
        return chunk;
    }

    public TileBase? GetTile(Vector3Int position)
    {
        var chunk = ChunkOf(position, out int i, false);
        return chunk is null ? null : chunk.Tiles[i] == null ? null : chunk.Tiles[i];
    }

    public T? GetTile<T>(Vector3Int position) where T : TileBase => GetTile(position) as T;

    public bool HasTile(Vector3Int position) => GetTile(position) != null;

    /// <summary>The sprite the cell's tile gave it (an animated cell's first frame).</summary>
    public Sprite? GetSprite(Vector3Int position)
    {
        var chunk = ChunkOf(position, out int i, false);
        return chunk is null || chunk.Tiles[i] == null ? null : chunk.Data[i].Sprite;
    }

    public TileColliderType GetColliderType(Vector3Int position)
    {
        var chunk = ChunkOf(position, out int i, false);
        return chunk is null || chunk.Tiles[i] == null ? TileColliderType.None : chunk.Data[i].ColliderType;
    }

    public Color GetColor(Vector3Int position)
    {
        var chunk = ChunkOf(position, out int i, false);
        return chunk is null || chunk.Tiles[i] == null ? Color.White : chunk.Data[i].Color;
    }

    /// <summary>The frame an animated cell shows now (0 for cells that do not animate).</summary>
    public int GetAnimationFrame(Vector3Int position)
    {
        var chunk = ChunkOf(position, out int i, false);
        return chunk is null ? 0 : chunk.FrameAt(i, AnimationTime);
    }

    internal float AnimationTime => Time.GameTime * animationFrameRate;

    /// <summary>Puts a tile in the cell (null empties it) and refreshes it and its neighbours.</summary>
    public void SetTile(Vector3Int position, TileBase? tile)
    {
        Place(position, tile);
        if (!bulk) Commit();
    }

    /// <summary>Several cells at once, refreshed and reported as one change.</summary>
    public void SetTiles(Vector3Int[] positions, TileBase?[] tiles)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(tiles);
        if (positions.Length != tiles.Length) throw new ArgumentException($"{positions.Length} positions but {tiles.Length} tiles");
        bulk = true;
        try
        {
            for (int i = 0; i < positions.Length; i++) Place(positions[i], tiles[i]);
        }
        finally
        {
            bulk = false;
        }
        Commit();
    }

    void Place(Vector3Int position, TileBase? tile)
    {
        if (tile == null) tile = null;
        var chunk = ChunkOf(position, out int i, tile != null);
        if (chunk is null) return;
        var old = chunk.Tiles[i] == null ? null : chunk.Tiles[i];
        if (ReferenceEquals(old, tile)) return;
        chunk.Tiles[i] = tile;
        chunk.Count += (tile == null ? 0 : 1) - (old == null ? 0 : 1);
        rangeKnown = false;
        RefreshTile(position);
        foreach (var offset in RuleTile.NeighborOffsets) RefreshTile(position + offset);
        if (old != null) old.RefreshTile(position, this);
        if (tile != null)
        {
            tile.RefreshTile(position, this);
            if (live) tile.StartUp(position, this);
        }
    }

    void Commit()
    {
        Version++;
        Changed?.Invoke(this);
    }

    /// <summary>Empties every cell.</summary>
    public void ClearAllTiles()
    {
        chunkMap.Clear();
        chunks.Clear();
        rangeKnown = false;
        Commit();
    }

    /// <summary>Asks the cell's tile again what the cell shows.</summary>
    public void RefreshTile(Vector3Int position)
    {
        var chunk = ChunkOf(position, out int i, false);
        if (chunk is null) return;
        RefreshCell(chunk, i, position);
        if (!bulk) Version++;
    }

    /// <summary>Asks every tile again what its cell shows.</summary>
    public void RefreshAllTiles()
    {
        foreach (var chunk in chunks)
            for (int i = 0; i < chunk.Tiles.Length; i++)
                RefreshCell(chunk, i, new Vector3Int(chunk.Key.X * TilemapChunk.Size + i % TilemapChunk.Size, chunk.Key.Y * TilemapChunk.Size + i / TilemapChunk.Size));
        Commit();
    }

    void RefreshCell(TilemapChunk chunk, int i, Vector3Int position)
    {
        var tile = chunk.Tiles[i];
        bool wasAnimated = chunk.Frames[i] is not null;
        chunk.Data[i] = default;
        chunk.Frames[i] = null;
        chunk.MeshDirty = true;
        if (tile == null)
        {
            if (wasAnimated) chunk.Animated--;
            return;
        }
        var data = new TileData { Color = Color.White, Transform = Matrix4x4.Identity };
        tile!.GetTileData(position, this, ref data);
        chunk.Data[i] = data;
        var animation = default(TileAnimationData);
        if (tile.GetTileAnimationData(position, this, ref animation) && animation.AnimatedSprites is { Length: > 0 })
        {
            chunk.Frames[i] = animation.AnimatedSprites;
            chunk.Speed[i] = animation.AnimationSpeed;
            chunk.Start[i] = animation.AnimationStartTime;
            chunk.Shown[i] = chunk.FrameAt(i, AnimationTime);
        }
        bool isAnimated = chunk.Frames[i] is not null;
        if (isAnimated != wasAnimated) chunk.Animated += isAnimated ? 1 : -1;
    }

    /// <summary>Rebuilds the quads of changed chunks and of animated cells that moved on (once a frame, before drawing).</summary>
    internal void PrepareMeshes()
    {
        float time = AnimationTime;
        var size = CellSize;
        var gap = CellGap;
        foreach (var chunk in chunks)
        {
            chunk.Animate(time);
            if (chunk.MeshDirty) chunk.Build(size, gap, color, textureScratch);
        }
    }

    // ---- text rows ------------------------------------------------------------------------------

    /// <summary>
    /// How far from cell 0 a map's cells may lie on either axis: beyond it a float position no longer tells
    /// neighbouring cells apart (and the cell arithmetic would overflow).
    /// </summary>
    public const int CellLimit = 1 << 24;

    /// <summary>
    /// Replaces every cell with the rows read through the palette; a bad character or row length, or cells beyond
    /// <see cref="CellLimit"/>, throw, naming the row and column or the origin.
    /// </summary>
    public void SetRows(IReadOnlyList<string> newRows, TilePalette newPalette, Vector2Int newOrigin)
    {
        ArgumentNullException.ThrowIfNull(newRows);
        ArgumentNullException.ThrowIfNull(newPalette);
        if (CheckOrigin(newOrigin, newRows) is { } far) throw new ArgumentException(far);
        if (CheckRows(newRows, newPalette) is { } problem) throw new ArgumentException(problem.Detail);
        rows = newRows.ToArray();
        palette = newPalette;
        origin = newOrigin;
        ApplyRows();
    }

    /// <summary>The first bad row (index) and what is wrong with it, or null. Rows and columns in messages count from 1.</summary>
    static (int Row, string Detail)? CheckRows(IReadOnlyList<string> rowsToCheck, TilePalette? paletteToUse)
    {
        if (rowsToCheck.Count == 0) return null;
        if (paletteToUse == null) return (0, "rows need a palette");
        int width = rowsToCheck[0]?.Length ?? 0;
        for (int r = 0; r < rowsToCheck.Count; r++)
        {
            var row = rowsToCheck[r] ?? "";
            for (int c = 0; c < row.Length; c++)
            {
                if (paletteToUse!.Defines(row[c])) continue;
                return (r, $"row {r + 1}, column {c + 1}: the character '{row[c]}' is not in the palette '{paletteToUse.Name}' " +
                    $"(it defines {Defined(paletteToUse)})");
            }
            if (row.Length != width)
            {
                return (r, $"row {r + 1}, column {Math.Min(row.Length, width) + 1}: the row has {row.Length} characters " +
                    $"but row 1 has {width}; every row must be as long");
            }
        }
        return null;
    }

    static string Defined(TilePalette p)
    {
        var text = new StringBuilder();
        foreach (var key in p.Tiles.Keys)
        {
            if (text.Length > 0) text.Append(' ');
            text.Append('\'').Append(key).Append('\'');
        }
        return text.Length == 0 ? "no characters" : text.ToString();
    }

    /// <summary>What is wrong with an origin that puts cells of the rows beyond <see cref="CellLimit"/>, or null.</summary>
    static string? CheckOrigin(Vector2Int at, IReadOnlyList<string> rowsToCheck)
    {
        long width = rowsToCheck.Count == 0 ? 0 : (rowsToCheck[0]?.Length ?? 0), height = rowsToCheck.Count;
        bool inside = at.X >= -CellLimit && at.Y >= -CellLimit && at.X + Math.Max(width - 1, 0) <= CellLimit && at.Y + Math.Max(height - 1, 0) <= CellLimit;
        return inside ? null : $"[{at.X}, {at.Y}] puts cells of the {width} × {height} map beyond ±{CellLimit}, the furthest a cell may lie";
    }

    (string Path, string Detail)? IReadCheck.CheckRead()
    {
        if (CheckOrigin(origin, rows ?? []) is { } far) return ("Origin", far);
        return CheckRows(rows ?? [], palette) is { } problem ? (JsonPathText.Index("Rows", problem.Row), problem.Detail) : null;
    }

    void ApplyRows()
    {
        chunkMap.Clear();
        chunks.Clear();
        rangeKnown = false;
        if (rows.Length == 0 || palette == null || CheckRows(rows, palette) is not null || CheckOrigin(origin, rows) is not null)
        {
            Commit();
            return;
        }
        bulk = true;
        try
        {
            for (int r = 0; r < rows.Length; r++)
            {
                int y = origin.Y + rows.Length - 1 - r;
                var row = rows[r];
                for (int c = 0; c < row.Length; c++)
                {
                    var tile = palette![row[c]];
                    if (tile == null) continue;
                    var chunk = ChunkOf(new Vector3Int(origin.X + c, y), out int i, true)!;
                    chunk.Tiles[i] = tile;
                    chunk.Count++;
                }
            }
        }
        finally
        {
            bulk = false;
        }
        RefreshAllTiles();
    }

    /// <summary>
    /// The cells as text rows through the palette, top row first, covering the rows the map was made from and every
    /// tile since; <paramref name="bottomLeft"/> is the cell of the bottom row's first character. Throws when a
    /// cell holds a tile the palette has no character for.
    /// </summary>
    public string[] ToRows(out Vector2Int bottomLeft)
    {
        if (palette == null) throw new InvalidOperationException($"The tilemap '{Name}' has no palette to write its rows with.");
        var area = CellBounds;
        if (rows.Length > 0)
        {
            var text = new RectInt(origin.X, origin.Y, rows[0].Length, rows.Length);
            area = area.Width == 0 ? text : Union(area, text);
        }
        bottomLeft = area.Min;
        if (!palette!.TryGetSymbol(null, out char empty)) empty = ' ';
        var result = new string[area.Height];
        var line = new StringBuilder(area.Width);
        for (int r = 0; r < area.Height; r++)
        {
            line.Clear();
            int y = area.YMax - 1 - r;
            for (int x = area.XMin; x < area.XMax; x++)
            {
                var tile = GetTile(new Vector3Int(x, y));
                if (tile == null) line.Append(empty);
                else if (palette.TryGetSymbol(tile, out char symbol)) line.Append(symbol);
                else throw new InvalidOperationException($"The cell ({x}, {y}) holds '{tile.Name}', which the palette '{palette.Name}' has no character for.");
            }
            result[r] = line.ToString();
        }
        return result;
    }

    static RectInt Union(RectInt a, RectInt b)
    {
        int x = Math.Min(a.XMin, b.XMin), y = Math.Min(a.YMin, b.YMin);
        return new RectInt(x, y, Math.Max(a.XMax, b.XMax) - x, Math.Max(a.YMax, b.YMax) - y);
    }

    // ---- lifecycle ------------------------------------------------------------------------------

    internal override void EngineAwake()
    {
        live = true;
        foreach (var chunk in chunks)
            for (int i = 0; i < chunk.Tiles.Length; i++)
            {
                var tile = chunk.Tiles[i];
                if (tile == null) continue;
                tile!.StartUp(new Vector3Int(chunk.Key.X * TilemapChunk.Size + i % TilemapChunk.Size, chunk.Key.Y * TilemapChunk.Size + i / TilemapChunk.Size), this);
            }
    }

    internal override void EngineParentChanged() => grid = null;

    public void BeforeSave() { }

    public void AfterLoad()
    {
        rows ??= [];
        grid = null;
        // Without rows the cells stay as code set them.
        if (rows.Length > 0) ApplyRows();
    }
}
