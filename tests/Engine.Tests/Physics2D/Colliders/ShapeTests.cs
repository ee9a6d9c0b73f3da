/*
 * Checks that 2D colliders take the right outline in the physics world and keep it when sizes,
 * transforms or bodies change. Outlines are probed from outside: rays cast straight down from y =
 * 10 report a hit height, which is compared with a top edge worked out by hand. Build supplies the
 * theory with one named shape, while the facts set up their own objects. The tests create a
 * TestGame before any object, because the objects and the physics queries work on its world, and
 * dispose it at the end.
 */
using System.Numerics;
using Engine.PhysicsSystem;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Physics;

public class ShapeTests
{
    /// <summary>Builds one shape at the origin; rays straight down find its top surface.</summary>
    static Collider2D Build(string shape)
    {
        // The name must match a case exactly: an unlisted one adds no collider, and the lookup at
        // the end then finds none.
        var go = new GameObject(shape);
        switch (shape)
        {
            case "box scaled":
                go.Transform.LocalScale = new Vector3(1, 2, 1);
                go.AddComponent<BoxCollider2D>().Size = new Vector2(2, 1);
                break;
            case "box offset":
                var box = go.AddComponent<BoxCollider2D>();
                box.Offset = new Vector2(0, 1);
                break;
            case "box rotated":
                go.Transform.Rotation = Quat.Euler(new Vector3(0, 0, 45));
                go.AddComponent<BoxCollider2D>();
                break;
            case "circle scaled":
                go.Transform.LocalScale = new Vector3(2, 2, 1);
                go.AddComponent<CircleCollider2D>();
                break;
            case "capsule vertical":
                go.AddComponent<CapsuleCollider2D>().Size = new Vector2(1, 3);
                break;
            case "capsule horizontal":
                var cap = go.AddComponent<CapsuleCollider2D>();
                cap.Size = new Vector2(3, 1);
                cap.Direction = CapsuleDirection2D.Horizontal;
                break;
            case "polygon concave":
                go.AddComponent<PolygonCollider2D>().Points = new Vector2[]
                {
                    new(-1, 0), new(1, 0), new(1, 2), new(0.5f, 2), new(0.5f, 0.5f), new(-0.5f, 0.5f), new(-0.5f, 2), new(-1, 2),
                };
                break;
            case "edge":
                go.AddComponent<EdgeCollider2D>().Points = new Vector2[] { new(-1, 0), new(1, 1) };
                break;
            case "composite":
                go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
                go.AddComponent<CompositeCollider2D>().GeometryType = CompositeGeometryType.Polygons;
                // A part of height h is centred at h / 2, so its top lands at h: the left part
                // spans 0 to 1, the right one 0 to 2.
                foreach (var (x, h) in new[] { (-0.5f, 1f), (0.5f, 2f) })
                {
                    var part = new GameObject("part");
                    part.Transform.SetParent(go.Transform, false);
                    part.Transform.LocalPosition = new Vector3(x, h / 2, 0);
                    var c = part.AddComponent<BoxCollider2D>();
                    c.Size = new Vector2(1, h);
                    c.UsedByComposite = true;
                }
                break;
        }
        // For the composite this finds the merged collider on the parent, since the boxes sit on
        // children. The ray must then report that collider and not a part.
        return go.GetComponent<Collider2D>()!;
    }

    /// <summary>
    /// The vertical capsule has radius 0.5 and its upper cap centred at y = 1, so x = 0.3 gives 1 +
    /// sqrt(0.25 - 0.09) = 1.4. The horizontal one has a cap centred at x = 1, so x = 1.2 gives
    /// sqrt(0.25 - 0.04) = 0.4583. The concave polygon is read in its notch (0.5) and on an arm
    /// (2); a convex hull in its place would fail at x = 0.
    /// </summary>
    [Theory]
    [InlineData("box scaled", 0.9f, 1f)]
    [InlineData("box offset", 0f, 1.5f)]
    [InlineData("box rotated", 0f, 0.7071f)]
    [InlineData("circle scaled", 0f, 1f)]
    [InlineData("capsule vertical", 0f, 1.5f)]
    [InlineData("capsule vertical", 0.3f, 1.4f)]
    [InlineData("capsule horizontal", 0f, 0.5f)]
    [InlineData("capsule horizontal", 1.2f, 0.4583f)]
    [InlineData("polygon concave", 0f, 0.5f)]
    [InlineData("polygon concave", 0.75f, 2f)]
    [InlineData("edge", 0f, 0.5f)]
    [InlineData("composite", -0.5f, 1f)]
    [InlineData("composite", 0.5f, 2f)]
    public void ShapesFollowSizeOffsetScaleAndRotation(string shape, float x, float top)
    {
        using var game = TestGame.Create();
        var collider = Build(shape);
        game.Step();
        var hit = Physics2D.Raycast(new Vector2(x, 10), -Vector2.UnitY, 20f);
        Assert.True(hit, "nothing hit");
        Assert.Same(collider, hit.Collider);
        // Polygons carry Aether's 0.01 skin.
        Assert.InRange(hit.Point.Y, top - 0.002f, top + 0.012f);
    }

    [Fact]
    public void AConcavePolygonFallsOnItsFeetAsOneBody()
    {
        using var game = TestGame.Create();
        PhysicsScene.Ground(-0.5f);
        var go = new GameObject("U");
        go.Transform.Position = new Vector3(0, 2, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        var poly = go.AddComponent<PolygonCollider2D>();
        poly.Points = new Vector2[] { new(-1, 0), new(1, 0), new(1, 2), new(0.5f, 2), new(0.5f, 0.5f), new(-0.5f, 0.5f), new(-0.5f, 2), new(-1, 2) };
        // A concave outline is made of several convex fixtures, hence two or more, and they must
        // be there before the first step.
        Assert.True(poly.Fixtures.Count >= 2);
        game.StepSeconds(2f);
        // The outline's lowest points have local y = 0 and the ground's surface is at -0.5 + 0.5 =
        // 0, so standing upright means a position of 0.
        Assert.Equal(0f, rb.Position.Y, 1);
        Assert.Equal(0f, rb.Rotation, 0);
        Assert.Equal(1f, rb.Mass);

        // Automatic mass replaces the fixed 1 by area at density 1: the 2 by 2 square less the 1
        // by 1.5 notch is 4 - 1.5 = 2.5.
        rb.UseAutoMass = true;
        Assert.Equal(2.5f, rb.Mass, 2);
    }

    [Fact]
    public void ResizingAColliderAndMovingItsParentRebuildTheShape()
    {
        using var game = TestGame.Create();
        var parent = new GameObject("Parent");
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform, false);
        var box = child.AddComponent<BoxCollider2D>();
        game.Step();
        // No step runs from here on, so the ray casts themselves must see the pending changes.
        // Half of 4 puts the top at 2, and the parent's scale of 0.5 later halves that to 1.
        box.Size = new Vector2(1, 4);
        Assert.Equal(2f, Physics2D.Raycast(new Vector2(0, 10), -Vector2.UnitY).Point.Y, 1);
        parent.Transform.Position = new Vector3(5, 0, 0);
        Assert.False(Physics2D.Raycast(new Vector2(0, 10), -Vector2.UnitY));
        Assert.True(Physics2D.Raycast(new Vector2(5, 10), -Vector2.UnitY));
        parent.Transform.LocalScale = new Vector3(1, 0.5f, 1);
        Assert.Equal(1f, Physics2D.Raycast(new Vector2(5, 10), -Vector2.UnitY).Point.Y, 1);
    }

    [Fact]
    public void AColliderMovesOntoABodyAddedAboveItAndBackWhenTheBodyGoes()
    {
        using var game = TestGame.Create();
        var go = new GameObject("Thing");
        go.Transform.Position = new Vector3(0, 3, 0);
        var box = go.AddComponent<BoxCollider2D>();
        Assert.True(box.AttachedRigidbody == null);
        var rb = go.AddComponent<Rigidbody2D>();
        game.Step(30);
        Assert.Same(rb, box.AttachedRigidbody);
        Assert.True(go.Transform.Position.Y < 2.5f, "the body falls with the collider on it");

        EngineObject.Destroy(rb);
        // This step lets the removal take effect before the height is read. Afterwards the box
        // must stay at exactly that height and still answer overlap queries, now without a body.
        game.Step();
        float y = go.Transform.Position.Y;
        game.Step(10);
        Assert.True(box.AttachedRigidbody == null);
        Assert.Equal(y, go.Transform.Position.Y);
        Assert.True(Physics2D.OverlapPoint(new Vector2(0, y)));
    }
}
