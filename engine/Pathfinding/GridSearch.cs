using System.Numerics;

namespace Engine.Pathfinding;

/// <summary>
/// A* over a <see cref="GridGraph"/>: eight neighbours, a diagonal step only where both cells beside it are free
/// (no corner cutting), the octile distance as the heuristic. Its working arrays are made once per grid and reused,
/// each search telling its cells apart by a stamp, so a search allocates nothing once the result list has grown.
/// </summary>
public sealed class GridSearch
{
    const float Diagonal = 1.41421356f;
    static readonly int[] dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    static readonly int[] dy = { 0, 0, 1, -1, 1, -1, 1, -1 };

    readonly GridGraph graph;
    readonly float[] cost, estimate;
    readonly int[] parent, seen, closed, heap, heapIndex;
    int heapCount, stamp;

    public GridSearch(GridGraph graph)
    {
        this.graph = graph;
        int n = graph.CellCount;
        cost = new float[n];
        estimate = new float[n];
        parent = new int[n];
        seen = new int[n];
        closed = new int[n];
        heap = new int[n];
        heapIndex = new int[n];
    }

    public GridGraph Graph => graph;

    /// <summary>Cells taken off the open list by the last search (for tests and benchmarks).</summary>
    public int Expanded { get; private set; }

    /// <summary>
    /// Fills <paramref name="path"/> with points from <paramref name="from"/> to <paramref name="to"/> (the first and last
    /// are the points themselves, the ones between the centres of the cells where the path turns); false, with the
    /// list empty, when no free cell is near either end or the ends are not connected.
    /// </summary>
    public bool FindPath(Vector2 from, Vector2 to, List<Vector2> path)
    {
        path.Clear();
        if (!graph.NearestWalkable(graph.CellOf(from), 2, out var start) || !graph.NearestWalkable(graph.CellOf(to), 2, out var goal)) return false;
        int startIndex = start.Y * graph.Width + start.X, goalIndex = goal.Y * graph.Width + goal.X;
        if (!Run(startIndex, goalIndex, goal)) return false;
        int count = 0;
        for (int i = goalIndex; i != startIndex; i = parent[i]) count++;
        // Walked back from the goal; the list is filled front to back by index.
        for (int k = 0; k <= count; k++) path.Add(default);
        int at = count;
        for (int i = goalIndex; ; i = parent[i])
        {
            path[at--] = graph.CentreOf(i % graph.Width, i / graph.Width);
            if (i == startIndex) break;
        }
        path[0] = from;
        path[^1] = to;
        DropStraightRuns(path);
        return true;
    }

    bool Run(int startIndex, int goalIndex, Vector2Int goal)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            stamp = 1;
        }
        heapCount = 0;
        Expanded = 0;
        int w = graph.Width;
        Open(startIndex, 0f, Heuristic(startIndex % w, startIndex / w, goal), startIndex);
        while (heapCount > 0)
        {
            int current = Pop();
            if (current == goalIndex) return true;
            closed[current] = stamp;
            Expanded++;
            int cx = current % w, cy = current / w;
            for (int d = 0; d < 8; d++)
            {
                int nx = cx + dx[d], ny = cy + dy[d];
                if (!graph.IsWalkable(nx, ny)) continue;
                if (d >= 4 && (!graph.IsWalkable(cx + dx[d], cy) || !graph.IsWalkable(cx, cy + dy[d]))) continue;
                int next = ny * w + nx;
                if (closed[next] == stamp) continue;
                float g = cost[current] + (d >= 4 ? Diagonal : 1f);
                if (seen[next] == stamp && g >= cost[next]) continue;
                Open(next, g, g + Heuristic(nx, ny, goal), current);
            }
        }
        return false;
    }

    static float Heuristic(int x, int y, Vector2Int goal)
    {
        int ax = Math.Abs(x - goal.X), ay = Math.Abs(y - goal.Y);
        return Math.Max(ax, ay) + (Diagonal - 1f) * Math.Min(ax, ay);
    }

    void Open(int cell, float g, float f, int from)
    {
        bool known = seen[cell] == stamp;
        seen[cell] = stamp;
        cost[cell] = g;
        estimate[cell] = f;
        parent[cell] = from;
        if (!known)
        {
            heap[heapCount] = cell;
            heapIndex[cell] = heapCount;
            heapCount++;
        }
        Up(heapIndex[cell]);
    }

    int Pop()
    {
        int top = heap[0];
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapIndex[heap[0]] = 0;
            Down(0);
        }
        return top;
    }

    void Up(int i)
    {
        while (i > 0)
        {
            int p = (i - 1) / 2;
            if (estimate[heap[p]] <= estimate[heap[i]]) return;
            Swap(i, p);
            i = p;
        }
    }

    void Down(int i)
    {
        while (true)
        {
            int l = 2 * i + 1, r = l + 1, least = i;
            if (l < heapCount && estimate[heap[l]] < estimate[heap[least]]) least = l;
            if (r < heapCount && estimate[heap[r]] < estimate[heap[least]]) least = r;
            if (least == i) return;
            Swap(i, least);
            i = least;
        }
    }

    void Swap(int a, int b)
    {
        (heap[a], heap[b]) = (heap[b], heap[a]);
        heapIndex[heap[a]] = a;
        heapIndex[heap[b]] = b;
    }

    /// <summary>Removes the points in the middle of straight runs of cells, keeping the ends and every turn.</summary>
    static void DropStraightRuns(List<Vector2> path)
    {
        if (path.Count < 3) return;
        int kept = 1;
        for (int i = 1; i < path.Count - 1; i++)
        {
            var a = path[kept - 1];
            var b = path[i];
            var c = path[i + 1];
            var ab = b - a;
            var bc = c - b;
            float cross = ab.X * bc.Y - ab.Y * bc.X;
            // Only the inner points lie on the grid's centres; the ends are exact points and always bend slightly.
            if (i > 1 && i < path.Count - 2 && MathF.Abs(cross) < 1e-4f && Vector2.Dot(ab, bc) > 0f) continue;
            path[kept++] = b;
        }
        path[kept++] = path[^1];
        path.RemoveRange(kept, path.Count - kept);
    }
}
