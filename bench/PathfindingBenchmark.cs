using System.Diagnostics;
using System.Numerics;
using Engine.Pathfinding;

namespace Bench;

/// <summary>
/// A* on a 64 × 64 grid of rooms (walls with doorways, about a fifth of the cells blocked): queries between fixed
/// pairs of far cells, timed after a warm-up. Reports the time of one query and the bytes the timed queries allocate.
/// </summary>
static class PathfindingBenchmark
{
    const int Size = 64, WarmUp = 200, Queries = 5000;

    public static void Run()
    {
        var graph = new GridGraph(Size, Size, 1f, Vector2.Zero);
        for (int wall = 8; wall < Size; wall += 12)
            for (int i = 0; i < Size; i++)
            {
                // Each room's walls have a doorway of two cells, off the walls' crossings.
                graph.SetWalkable(wall, i, i % 12 is 2 or 3);
                if (graph.IsWalkable(i, wall) || i % 12 is 5 or 6) graph.SetWalkable(i, wall, i % 12 is 5 or 6);
            }
        var search = new GridSearch(graph);
        var path = new List<Vector2>(512);
        var pairs = new (Vector2 From, Vector2 To)[]
        {
            (new Vector2(1.5f, 1.5f), new Vector2(62.5f, 62.5f)),
            (new Vector2(62.5f, 1.5f), new Vector2(1.5f, 62.5f)),
            (new Vector2(1.5f, 33.5f), new Vector2(62.5f, 30.5f)),
            (new Vector2(30.5f, 1.5f), new Vector2(33.5f, 62.5f)),
        };
        foreach (var (from, to) in pairs)
            if (!search.FindPath(from, to, path)) throw new InvalidOperationException($"no path from {from} to {to}");
        for (int i = 0; i < WarmUp; i++) search.FindPath(pairs[i % pairs.Length].From, pairs[i % pairs.Length].To, path);
        long expanded = 0;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Queries; i++)
        {
            var (from, to) = pairs[i % pairs.Length];
            search.FindPath(from, to, path);
            expanded += search.Expanded;
        }
        long t1 = Stopwatch.GetTimestamp();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        double micro = (t1 - t0) * 1e6 / Stopwatch.Frequency / Queries;
        Console.WriteLine($"path 64x64 grid: {micro:F1} µs per query ({Queries} queries, {expanded / Queries} cells expanded each, {bytes / Queries} B per query)");
    }
}
