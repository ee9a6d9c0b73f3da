using System.Numerics;

namespace Engine.PhysicsSystem.Colliders;

/// <summary>
/// Merges axis-aligned rectangles (box parts, tile cells) that touch or overlap: the rectangles are laid on a grid
/// of their own edges, then either covered by as few greedy rectangles as it finds (solid pieces) or traced along
/// the filled region's border into closed outlines (counter-clockwise around solid, clockwise around holes).
/// </summary>
internal static class RectangleMerge
{
    const float Snap = 1e-4f;

    /// <summary>Whether a four-point path is an axis-aligned rectangle; gives its corners.</summary>
    public static bool IsAxisAligned(Vector2[] path, out Vector2 min, out Vector2 max)
    {
        min = max = default;
        if (path.Length != 4) return false;
        min = Vector2.Min(Vector2.Min(path[0], path[1]), Vector2.Min(path[2], path[3]));
        max = Vector2.Max(Vector2.Max(path[0], path[1]), Vector2.Max(path[2], path[3]));
        foreach (var p in path)
        {
            bool onX = MathF.Abs(p.X - min.X) < Snap || MathF.Abs(p.X - max.X) < Snap;
            bool onY = MathF.Abs(p.Y - min.Y) < Snap || MathF.Abs(p.Y - max.Y) < Snap;
            if (!onX || !onY) return false;
        }
        return max.X - min.X > Snap && max.Y - min.Y > Snap;
    }

    public static void Merge(List<(Vector2 Min, Vector2 Max)> rects, bool outlines, List<Vector2[]> result)
    {
        if (rects.Count == 0) return;
        var xs = Coordinates(rects, r => r.Min.X, r => r.Max.X);
        var ys = Coordinates(rects, r => r.Min.Y, r => r.Max.Y);
        int nx = xs.Count - 1, ny = ys.Count - 1;
        var filled = new bool[nx, ny];
        foreach (var (min, max) in rects)
        {
            int i0 = Index(xs, min.X), i1 = Index(xs, max.X), j0 = Index(ys, min.Y), j1 = Index(ys, max.Y);
            for (int i = i0; i < i1; i++)
                for (int j = j0; j < j1; j++) filled[i, j] = true;
        }
        if (outlines) Trace(filled, xs, ys, result);
        else Greedy(filled, xs, ys, result);
    }

    static List<float> Coordinates(List<(Vector2 Min, Vector2 Max)> rects, Func<(Vector2 Min, Vector2 Max), float> lo, Func<(Vector2 Min, Vector2 Max), float> hi)
    {
        var all = new List<float>();
        foreach (var r in rects) { all.Add(lo(r)); all.Add(hi(r)); }
        all.Sort();
        var unique = new List<float>();
        foreach (var v in all)
            if (unique.Count == 0 || v - unique[^1] > Snap) unique.Add(v);
        return unique;
    }

    static int Index(List<float> coords, float v)
    {
        for (int i = 0; i < coords.Count; i++)
            if (MathF.Abs(coords[i] - v) <= Snap) return i;
        return coords.BinarySearch(v) is int k && k >= 0 ? k : ~k;
    }

    static void Greedy(bool[,] filled, List<float> xs, List<float> ys, List<Vector2[]> result)
    {
        int nx = filled.GetLength(0), ny = filled.GetLength(1);
        var used = new bool[nx, ny];
        for (int j = 0; j < ny; j++)
            for (int i = 0; i < nx; i++)
            {
                if (!filled[i, j] || used[i, j]) continue;
                int w = 1;
                while (i + w < nx && filled[i + w, j] && !used[i + w, j]) w++;
                int h = 1;
                while (j + h < ny && RowFree(filled, used, i, w, j + h)) h++;
                for (int a = i; a < i + w; a++)
                    for (int b = j; b < j + h; b++) used[a, b] = true;
                float x0 = xs[i], x1 = xs[i + w], y0 = ys[j], y1 = ys[j + h];
                result.Add(new[] { new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1) });
            }
    }

    static bool RowFree(bool[,] filled, bool[,] used, int i, int w, int j)
    {
        for (int a = i; a < i + w; a++)
            if (!filled[a, j] || used[a, j]) return false;
        return true;
    }

    /// <summary>Border edges of the filled cells, each directed with the solid on its left, chained into loops.</summary>
    static void Trace(bool[,] filled, List<float> xs, List<float> ys, List<Vector2[]> result)
    {
        int nx = filled.GetLength(0), ny = filled.GetLength(1);
        bool Filled(int i, int j) => i >= 0 && j >= 0 && i < nx && j < ny && filled[i, j];
        // Edges by their start corner (grid indices); a corner where two regions touch diagonally has two.
        var edges = new Dictionary<(int, int), List<(int, int)>>();
        void Add((int, int) from, (int, int) to)
        {
            if (!edges.TryGetValue(from, out var list)) edges[from] = list = new List<(int, int)>(1);
            list.Add(to);
        }
        for (int j = 0; j < ny; j++)
            for (int i = 0; i < nx; i++)
            {
                if (!filled[i, j]) continue;
                if (!Filled(i, j - 1)) Add((i, j), (i + 1, j));
                if (!Filled(i + 1, j)) Add((i + 1, j), (i + 1, j + 1));
                if (!Filled(i, j + 1)) Add((i + 1, j + 1), (i, j + 1));
                if (!Filled(i - 1, j)) Add((i, j + 1), (i, j));
            }
        // Start corners in grid order, so the outlines come out the same every time.
        var starts = edges.Keys.OrderBy(k => k.Item2).ThenBy(k => k.Item1).ToList();
        foreach (var start in starts)
        {
            while (edges.TryGetValue(start, out var first) && first.Count > 0)
            {
                var loop = new List<(int, int)> { start };
                var at = start;
                while (true)
                {
                    var next = edges[at];
                    var to = next[0];
                    next.RemoveAt(0);
                    if (to == start) break;
                    loop.Add(to);
                    at = to;
                    if (!edges.ContainsKey(at) || edges[at].Count == 0) break;
                }
                result.Add(Simplify(loop, xs, ys));
            }
        }
    }

    /// <summary>Drops the corners where the outline goes straight on.</summary>
    static Vector2[] Simplify(List<(int X, int Y)> loop, List<float> xs, List<float> ys)
    {
        var points = new List<Vector2>();
        int n = loop.Count;
        for (int k = 0; k < n; k++)
        {
            var prev = loop[(k + n - 1) % n];
            var cur = loop[k];
            var next = loop[(k + 1) % n];
            bool straight = (prev.X == cur.X && cur.X == next.X) || (prev.Y == cur.Y && cur.Y == next.Y);
            if (!straight) points.Add(new Vector2(xs[cur.X], ys[cur.Y]));
        }
        return points.ToArray();
    }
}
