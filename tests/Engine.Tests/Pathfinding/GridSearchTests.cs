/*
 * Checks grid path search at three levels: the search alone, the grid built from physics
 * colliders, and an agent steering a body. The search tests draw a small map as text, run a search
 * on it and inspect the list of points it fills. The collider and agent tests instead build a
 * scene inside a TestGame, which must exist before the objects are created and is disposed at the
 * end of the test. Cells there and in the maps are compared by their x and y index, with y growing
 * upwards.
 */
using System.Numerics;
using Engine.Pathfinding;
using Engine.PhysicsSystem;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Pathfinding;

/// <summary>The grid from static colliders, A* over it and the agent that follows its paths.</summary>
public class GridSearchTests
{
    /// <summary>A grid drawn as rows, top row first: '#' blocked, anything else free.</summary>
    static GridGraph Drawn(params string[] rows)
    {
        var graph = new GridGraph(rows[0].Length, rows.Length, 1f, Vector2.Zero);
        // Rows are written top first while y grows upwards, so the row index is flipped: of five
        // rows, row 0 becomes y 4 and row 4 becomes y 0. The width comes from the first row, so
        // the rows should be equally long.
        for (int r = 0; r < rows.Length; r++)
            for (int x = 0; x < rows[r].Length; x++)
                graph.SetWalkable(x, rows.Length - 1 - r, rows[r][x] != '#');
        return graph;
    }

    /// <summary>
    /// Sums the distance between neighbouring points, so a list with no point or a single one gives
    /// 0.
    /// </summary>
    static float Length(List<Vector2> path)
    {
        float total = 0f;
        for (int i = 1; i < path.Count; i++) total += Vector2.Distance(path[i - 1], path[i]);
        return total;
    }

    /// <summary>Every segment stays on free cells (sampled finely).</summary>
    static void AssertClear(GridGraph graph, List<Vector2> path)
    {
        // Starts at 1 because a segment needs two points. An empty or one-point path passes
        // without a check, so a caller has to assert separately that a path was found.
        for (int i = 1; i < path.Count; i++)
            for (float t = 0f; t <= 1f; t += 0.02f)
            {
                var cell = graph.CellOf(Vector2.Lerp(path[i - 1], path[i], t));
                Assert.True(graph.IsWalkable(cell.X, cell.Y), $"segment {i} crosses blocked cell {cell.X},{cell.Y}");
            }
    }

    [Fact]
    public void APathGoesRoundAWallFromEndToEnd()
    {
        var graph = Drawn(
            "..........",
            "....#.....",
            "....#.....",
            "....#.....",
            "....#.....");
        var path = new List<Vector2>();
        Assert.True(new GridSearch(graph).FindPath(new Vector2(1.5f, 0.5f), new Vector2(8.5f, 0.5f), path));
        Assert.Equal(new Vector2(1.5f, 0.5f), path[0]);
        Assert.Equal(new Vector2(8.5f, 0.5f), path[^1]);
        AssertClear(graph, path);
        // The wall fills x 4 from y 0 to 3, which leaves only the top row open. Along cell
        // centres, the shortest way is about 4.83 up to (3.5, 4.5), 2 across and 5.24 down, 12.07
        // in all.
        Assert.Contains(path, p => p.Y >= 4f);
        // Up to the gap and down again: the shortest on this grid, with diagonal steps.
        Assert.InRange(Length(path), 10f, 13f);
    }

    [Fact]
    public void ADiagonalStepNeverCutsABlockedCorner()
    {
        // The free cells are (0, 1) and (1, 0), which touch only at a corner. A diagonal step is
        // the sole link between them, and both cells beside it are blocked.
        var graph = Drawn(
            ".#",
            "#.");
        var path = new List<Vector2>();
        Assert.False(new GridSearch(graph).FindPath(new Vector2(0.5f, 1.5f), new Vector2(1.5f, 0.5f), path));
        Assert.Empty(path);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 6.5f, 0.5f, false)]
    [InlineData(0.5f, 0.5f, 2.5f, 2.5f, true)]
    public void EndsThatAreNotConnectedHaveNoPath(float fx, float fy, float tx, float ty, bool found)
    {
        // Column 3 is blocked over the full height. The goal at x 6.5 lies beyond it, while (2.5,
        // 2.5) shares the start's side.
        var graph = Drawn(
            "...#...",
            "...#...",
            "...#...");
        var path = new List<Vector2>();
        Assert.Equal(found, new GridSearch(graph).FindPath(new Vector2(fx, fy), new Vector2(tx, ty), path));
    }

    [Fact]
    public void AnEndInsideAWallIsMovedToTheNearestFreeCell()
    {
        var graph = Drawn(
            ".....",
            ".###.",
            ".###.",
            ".....");
        var path = new List<Vector2>();
        Assert.True(new GridSearch(graph).FindPath(new Vector2(0.5f, 0.5f), new Vector2(2.5f, 1.5f), path));
        // The goal lies in blocked cell (2, 1), whose nearest free neighbour is (2, 0). The path
        // still ends on the exact point asked for, so its last segment enters the wall and is left
        // out of the clearance check below.
        Assert.Equal(new Vector2(2.5f, 1.5f), path[^1]);
        AssertClear(graph, path.Take(path.Count - 1).ToList());
    }

    [Fact]
    public void AQueryAllocatesNothingOnceWarm()
    {
        var graph = new GridGraph(64, 64, 1f, Vector2.Zero);
        // The wall leaves four free rows at the bottom and four at the top, so each query from y
        // 30.5 has to search a long way round.
        for (int y = 4; y < 60; y++) graph.SetWalkable(32, y, false);
        var search = new GridSearch(graph);
        var path = new List<Vector2>(256);
        var from = new Vector2(2.5f, 30.5f);
        var to = new Vector2(61.5f, 30.5f);
        // These runs let the search and the list grow their buffers before the counter is read.
        // Reading it earlier would count that growth too.
        for (int i = 0; i < 3; i++) search.FindPath(from, to, path);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Assert.True(search.FindPath(from, to, path));
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void TheGridBlocksStaticCollidersGrownByTheClearanceButNotMovingBodiesOrTriggers()
    {
        using var game = TestGame.Create();
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(5f, 5f, 0f);
        wall.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1f);
        var crate = new GameObject("Crate");
        crate.Transform.Position = new Vector3(2f, 2f, 0f);
        // Without gravity the crate stays over cell (2, 2) during the step, so that cell is free
        // below because the body moves, not because the crate has left.
        crate.AddComponent<Rigidbody2D>().GravityScale = 0f;
        crate.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1f);
        var zone = new GameObject("Zone");
        zone.Transform.Position = new Vector3(8f, 8f, 0f);
        var trigger = zone.AddComponent<BoxCollider2D>();
        trigger.Size = new Vector2(1f, 1f);
        trigger.IsTrigger = true;
        game.Step(1);
        var tight = GridGraph.FromStaticColliders(Vector2.Zero, 10, 10, 1f, Physics2D.AllLayers, 0f);
        // The wall covers 4.5 to 5.5 on both axes and so straddles four cells. The check asks only
        // that at least one of them is blocked.
        Assert.False(tight.IsWalkable(4, 4) && tight.IsWalkable(5, 5) && tight.IsWalkable(4, 5) && tight.IsWalkable(5, 4));
        Assert.True(tight.IsWalkable(3, 5) && tight.IsWalkable(6, 5), "the neighbours stay free without clearance");
        Assert.True(tight.IsWalkable(2, 2) && tight.IsWalkable(8, 8), "moving bodies and triggers are no walls");
        // Cell (3, 5) ends at x 4, half a unit from the wall's edge at 4.5. A clearance of 0.6
        // reaches across that gap, and likewise to cell (6, 5) on the other side.
        var wide = GridGraph.FromStaticColliders(Vector2.Zero, 10, 10, 1f, Physics2D.AllLayers, 0.6f);
        Assert.False(wide.IsWalkable(3, 5) || wide.IsWalkable(6, 5), "a clearance keeps movers off the wall's neighbours");
    }

    [Fact]
    public void TheAgentFliesItsBodyRoundAWallAndStopsWithinTheEndReachedDistance()
    {
        using var game = TestGame.Create();
        var wall = new GameObject("Wall");
        // From y 6 up past the grid's top: the only way is below it.
        wall.Transform.Position = new Vector3(10f, 14f, 0f);
        wall.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 16f);
        var gridObject = new GameObject("Grid");
        var grid = gridObject.AddComponent<PathGrid>();
        grid.Size = new Vector2Int(20, 20);
        grid.Obstacles = Physics2D.AllLayers;
        grid.Clearance = 0.4f;
        var mover = new GameObject("Mover");
        mover.Transform.Position = new Vector3(5f, 10f, 0f);
        var body = mover.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        mover.AddComponent<CircleCollider2D>().Radius = 0.4f;
        var agent = mover.AddComponent<PathAgent>();
        agent.Body = body;
        agent.MaxSpeed = 4f;
        agent.EndReachedDistance = 1f;
        agent.Destination = new Vector3(15f, 10f, 0f);
        float lowest = float.MaxValue;
        // Ends at arrival or after 600 steps, so an agent that never arrives fails the assertion
        // below instead of looping forever.
        for (int i = 0; i < 600 && !agent.ReachedEndOfPath; i++)
        {
            game.Step(1, Time.FixedDeltaTime);
            lowest = MathF.Min(lowest, body.Position.Y);
        }
        Assert.True(agent.ReachedEndOfPath);
        Assert.True(lowest < 6f, "round the wall's lower end");
        game.Step(60, Time.FixedDeltaTime);
        Assert.True(body.LinearVelocity.Length() < 0.1f, "it stops there");
        // Allows the end-reached distance of 1 plus 0.3 for drift while stopping.
        Assert.InRange(Vector2.Distance(body.Position, new Vector2(15f, 10f)), 0f, 1.3f);
        // The new goal is far outside the end-reached distance, so only IsStopped can keep the
        // body at rest.
        agent.Destination = new Vector3(5f, 10f, 0f);
        agent.IsStopped = true;
        game.Step(60, Time.FixedDeltaTime);
        Assert.True(body.LinearVelocity.Length() < 0.1f, "a stopped agent stays");
    }
}
