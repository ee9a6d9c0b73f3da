namespace Engine.Tilemaps;

/// <summary>Shapes of a set of solid cells: greedy rectangles, and the closed outlines of its areas (holes included).</summary>
internal static class TilemapOutlines
{
    /// <summary>(x, y, width, height) rectangles covering exactly the cells, in row order.</summary>
    public static List<(int X, int Y, int W, int H)> Rectangles(HashSet<Vector2Int> cells)
    {
        var result = new List<(int, int, int, int)>();
        if (cells.Count == 0) return result;
        var left = new HashSet<Vector2Int>(cells);
        var ordered = cells.OrderBy(c => c.Y).ThenBy(c => c.X).ToList();
        foreach (var start in ordered)
        {
            if (!left.Contains(start)) continue;
            int w = 1;
            while (left.Contains(new Vector2Int(start.X + w, start.Y))) w++;
            int h = 1;
            while (RowFree(left, start.X, start.Y + h, w)) h++;
            for (int dy = 0; dy < h; dy++)
                for (int dx = 0; dx < w; dx++) left.Remove(new Vector2Int(start.X + dx, start.Y + dy));
            result.Add((start.X, start.Y, w, h));
        }
        return result;
    }

    static bool RowFree(HashSet<Vector2Int> left, int x, int y, int w)
    {
        for (int dx = 0; dx < w; dx++)
            if (!left.Contains(new Vector2Int(x + dx, y))) return false;
        return true;
    }

    /// <summary>
    /// Closed outlines, in cell-corner coordinates, with the solid on the left of each edge (outer outlines run
    /// counter-clockwise, holes clockwise); straight runs are one edge. Loops are ordered by their lowest, then leftmost, corner.
    /// </summary>
    public static List<List<Vector2Int>> Trace(HashSet<Vector2Int> cells)
    {
        // Every cell side with open ground beyond it, directed so the cell is on its left.
        var outgoing = new Dictionary<Vector2Int, List<Vector2Int>>();
        var edges = new List<(Vector2Int From, Vector2Int To)>();
        foreach (var c in cells.OrderBy(c => c.Y).ThenBy(c => c.X))
        {
            int x = c.X, y = c.Y;
            if (!cells.Contains(new Vector2Int(x, y - 1))) Add(new(x, y), new(x + 1, y));
            if (!cells.Contains(new Vector2Int(x + 1, y))) Add(new(x + 1, y), new(x + 1, y + 1));
            if (!cells.Contains(new Vector2Int(x, y + 1))) Add(new(x + 1, y + 1), new(x, y + 1));
            if (!cells.Contains(new Vector2Int(x - 1, y))) Add(new(x, y + 1), new(x, y));
        }
        var used = new HashSet<(Vector2Int, Vector2Int)>();
        var loops = new List<List<Vector2Int>>();
        foreach (var (from, to) in edges)
        {
            if (used.Contains((from, to))) continue;
            var loop = new List<Vector2Int>();
            var a = from;
            var b = to;
            while (used.Add((a, b)))
            {
                loop.Add(a);
                var next = Next(outgoing[b], a, b, used);
                a = b;
                b = next;
            }
            loops.Add(Simplify(loop));
        }
        return loops;

        void Add(Vector2Int a, Vector2Int b)
        {
            edges.Add((a, b));
            if (!outgoing.TryGetValue(a, out var list)) outgoing[a] = list = new List<Vector2Int>(2);
            list.Add(b);
        }
    }

    /// <summary>The edge to follow from <paramref name="at"/>: at a corner where two areas touch, the left turn, so each area keeps its own outline.</summary>
    static Vector2Int Next(List<Vector2Int> choices, Vector2Int from, Vector2Int at, HashSet<(Vector2Int, Vector2Int)> used)
    {
        if (choices.Count == 1) return choices[0];
        var dir = new Vector2Int(at.X - from.X, at.Y - from.Y);
        var left = new Vector2Int(at.X - dir.Y, at.Y + dir.X);
        foreach (var c in choices)
            if (c == left && !used.Contains((at, c))) return c;
        foreach (var c in choices)
            if (!used.Contains((at, c))) return c;
        return choices[0];
    }

    /// <summary>Drops the corners in the middle of straight runs.</summary>
    static List<Vector2Int> Simplify(List<Vector2Int> loop)
    {
        var result = new List<Vector2Int>(loop.Count);
        int n = loop.Count;
        for (int i = 0; i < n; i++)
        {
            var prev = loop[(i - 1 + n) % n];
            var here = loop[i];
            var next = loop[(i + 1) % n];
            long cross = (long)(here.X - prev.X) * (next.Y - here.Y) - (long)(here.Y - prev.Y) * (next.X - here.X);
            if (cross != 0) result.Add(here);
        }
        return result;
    }
}
