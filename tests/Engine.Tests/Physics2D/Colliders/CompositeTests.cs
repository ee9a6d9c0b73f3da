/*
 * Checks how a composite collider merges its child shapes into paths and how physics queries see
 * the result. Build creates a static root with one child per text entry, and the tests then read
 * the paths or cast rays against the composite. Outlines gives the borders of the merged area,
 * holes included, while Polygons gives filled pieces.
 */
using System.Numerics;
using Engine.PhysicsSystem;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Physics;

public class CompositeTests
{
    /// <summary>Boxes as "x0,y0,x1,y1" (composite space), optionally a circle part "c:x,y".</summary>
    static CompositeCollider2D Build(CompositeGeometryType type, params string[] parts)
    {
        var root = new GameObject("Composite");
        root.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        var composite = root.AddComponent<CompositeCollider2D>();
        composite.GeometryType = type;
        foreach (var shape in parts)
        {
            var part = new GameObject("Part");
            part.Transform.SetParent(root.Transform, false);
            Collider2D c;
            if (shape.StartsWith("c:", StringComparison.Ordinal))
            {
                var v = shape[2..].Split(',').Select(float.Parse).ToArray();
                part.Transform.LocalPosition = new Vector3(v[0], v[1], 0);
                c = part.AddComponent<CircleCollider2D>();
            }
            else
            {
                var v = shape.Split(',').Select(float.Parse).ToArray();
                // Turns two corners into a centre and a size: "0,0,3,1" becomes centre (1.5, 0.5)
                // and size (3, 1).
                part.Transform.LocalPosition = new Vector3((v[0] + v[2]) / 2, (v[1] + v[3]) / 2, 0);
                var box = part.AddComponent<BoxCollider2D>();
                box.Size = new Vector2(v[2] - v[0], v[3] - v[1]);
                c = box;
            }
            c.UsedByComposite = true;
        }
        return composite;
    }

    /// <summary>
    /// The numbers are points per path. An L has 6 corners as an outline but splits into two
    /// rectangles as polygons, and a ring gives 4 for its border and 4 for its hole.
    /// </summary>
    [Theory]
    [InlineData(CompositeGeometryType.Outlines, new[] { "0,0,1,1", "1,0,2,1" }, new[] { 4 })]
    [InlineData(CompositeGeometryType.Outlines, new[] { "0,0,2,1", "0,1,1,2" }, new[] { 6 })]
    [InlineData(CompositeGeometryType.Outlines, new[] { "0,0,1,1", "3,0,4,1" }, new[] { 4, 4 })]
    [InlineData(CompositeGeometryType.Outlines, new[] { "0,0,3,1", "0,2,3,3", "0,1,1,2", "2,1,3,2" }, new[] { 4, 4 })]
    [InlineData(CompositeGeometryType.Outlines, new[] { "0,0,1,1", "0.5,0.5,1.5,1.5" }, new[] { 8 })]
    [InlineData(CompositeGeometryType.Polygons, new[] { "0,0,1,1", "1,0,2,1" }, new[] { 4 })]
    [InlineData(CompositeGeometryType.Polygons, new[] { "0,0,2,1", "0,1,1,2" }, new[] { 4, 4 })]
    [InlineData(CompositeGeometryType.Polygons, new[] { "c:5,5", "0,0,1,1" }, new[] { 16, 4 })]
    public void TouchingRectanglesMergeIntoOneOutlineOrFewerPieces(CompositeGeometryType type, string[] parts, int[] pointCounts)
    {
        using var game = TestGame.Create();
        var composite = Build(type, parts);
        game.Step();
        // Both sides are sorted because the order of the paths is not part of what is tested.
        var counts = Enumerable.Range(0, composite.PathCount).Select(i => composite.GetPath(i).Length).OrderByDescending(n => n);
        Assert.Equal(pointCounts.OrderByDescending(n => n), counts);
    }

    [Fact]
    public void AMergedRowIsOneSurfaceAndItsHoleIsEmpty()
    {
        using var game = TestGame.Create();
        var ring = Build(CompositeGeometryType.Polygons, "0,0,3,1", "0,2,3,3", "0,1,1,2", "2,1,3,2");
        game.Step();
        Assert.Same(ring, Physics2D.OverlapPoint(new Vector2(0.5f, 1.5f)));
        Assert.True(Physics2D.OverlapPoint(new Vector2(1.5f, 1.5f)) == null);
        // Starts inside the hole, which spans 1 to 2 on both axes, so the right-hand part is met
        // at x 2 after half a unit.
        var hit = Physics2D.Raycast(new Vector2(1.5f, 1.5f), Vector2.UnitX);
        Assert.Same(ring, hit.Collider);
        Assert.Equal(0.5f, hit.Distance, 2);
    }

    [Fact]
    public void MovingAPartRebuildsTheComposite()
    {
        using var game = TestGame.Create();
        var composite = Build(CompositeGeometryType.Outlines, "0,0,1,1", "3,0,4,1");
        Assert.Equal(2, composite.PathCount);
        // Moves the second box from x 3..4 to 1..2, where it touches the first and the two
        // outlines become one. No step runs in between, so reading PathCount and casting the ray
        // must themselves see the new shape.
        composite.Transform.GetChild(1).LocalPosition = new Vector3(1.5f, 0.5f, 0);
        Assert.Equal(1, composite.PathCount);
        Assert.Same(composite, Physics2D.Raycast(new Vector2(1.5f, 5), -Vector2.UnitY).Collider);
    }
}
