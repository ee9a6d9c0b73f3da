/*
 * Checks rays, overlaps, shape casts and distances against a fixed row of four colliders. The
 * constructor rebuilds the row for each test case, since xUnit makes a new instance each time, and
 * Dispose ends the game. Expected values follow from the edges of the row, so moving a collider
 * there changes the numbers in many cases. Results are compared by owner name through NameOf.
 */
using System.Numerics;
using Engine.PhysicsSystem;
using Engine.Testing;
using Xunit;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

/// <summary>
/// Along the x axis: Wall (box, x 4.5..5.5), Zone (trigger box on layer 1, 6.5..7.5), Ball (circle on layer 4, 9.5..10.5),
/// Far (box at z = 5, 13.5..14.5).
/// </summary>
public sealed class QueryTests : IDisposable
{
    /// <summary>
    /// The initializer runs before the constructor body, so the world exists when the colliders are
    /// added.
    /// </summary>
    readonly TestGame game = TestGame.Create();

    public QueryTests()
    {
        Static<BoxCollider2D>("Wall", 5, 0);
        Static<BoxCollider2D>("Zone", 7, 0, c => c.IsTrigger = true).GameObject.Layer = 1;
        Static<CircleCollider2D>("Ball", 10, 0).GameObject.Layer = 4;
        // Static has no z parameter, so the depth is set afterwards. Depth filters are what tell
        // this box from the others.
        Static<BoxCollider2D>("Far", 14, 0).Transform.Position = new Vector3(14, 0, 5);
    }

    public void Dispose() => game.Dispose();

    static string? NameOf(Collider2D? c) => c == null ? null : c!.Owner.Name;

    /// <summary>
    /// Distances run from the origin to the near face: from 0 the Wall is at 4.5. Mask ~1 drops
    /// layer 0, leaving the Zone at 6.5. From 5, inside the Wall, the answer is 0, or the Zone at
    /// 6.5 - 5 = 1.5 when starting inside does not count. A minimum depth of 1 leaves only Far, and
    /// mask 0 matches nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, ~0, true, true, float.NegativeInfinity, "Wall", 4.5f)]
    [InlineData(0f, ~1, true, true, float.NegativeInfinity, "Zone", 6.5f)]
    [InlineData(0f, ~1, false, true, float.NegativeInfinity, "Ball", 9.5f)]
    [InlineData(0f, 1 << 4, true, true, float.NegativeInfinity, "Ball", 9.5f)]
    [InlineData(5f, ~0, true, true, float.NegativeInfinity, "Wall", 0f)]
    [InlineData(5f, ~0, true, false, float.NegativeInfinity, "Zone", 1.5f)]
    [InlineData(10f, ~0, true, true, float.NegativeInfinity, "Ball", 0f)]
    [InlineData(10f, ~0, true, false, float.NegativeInfinity, "Far", 3.5f)]
    [InlineData(0f, ~0, true, true, 1f, "Far", 13.5f)]
    [InlineData(0f, 0, true, true, float.NegativeInfinity, null, 0f)]
    public void RaysFindTheNearestColliderByMaskDepthTriggersAndStartInside(float originX, int mask, bool hitTriggers, bool startInside,
        float minDepth, string? expected, float distance)
    {
        Physics2D.QueriesHitTriggers = hitTriggers;
        Physics2D.QueriesStartInColliders = startInside;
        var hit = Physics2D.Raycast(new Vector2(originX, 0), Vector2.UnitX, 100f, mask, minDepth);
        Assert.Equal(expected, NameOf(hit.Collider));
        if (expected is null)
        {
            Assert.False(hit);
            return;
        }
        Assert.True(hit);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(originX + distance, hit.Point.X, 3);
        // Holds for rays that start inside too: at distance 0 the normal still points against the
        // ray.
        Assert.Equal(-1f, hit.Normal.X, 3);
        Assert.Equal(distance / 100f, hit.Fraction, 4);
    }

    [Fact]
    public void RaysStopAtTheirDistanceAndBuffersKeepTheNearest()
    {
        // The Wall's face is at 4.5, so a ray of 4.4 falls short and a line to 4.6 reaches it.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 4.4f));
        Assert.True(Physics2D.Linecast(Vector2.Zero, new Vector2(4.6f, 0)));
        Assert.Equal(new[] { "Wall", "Zone", "Ball", "Far" }, Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX).Select(h => NameOf(h.Collider)));

        var buffer = new RaycastHit2D[2];
        // Four colliders lie on the ray but the buffer holds two, so the count is 2 and the
        // nearest are kept.
        Assert.Equal(2, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, ContactFilter2D.NoFilter(), buffer));
        Assert.Equal(new[] { "Wall", "Zone" }, buffer.Select(h => NameOf(h.Collider)));
        // A filter made with its plain constructor leaves triggers out, so the Zone is skipped and
        // the Ball takes the second place.
        var noTriggers = new ContactFilter2D();
        Assert.Equal(2, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, noTriggers, buffer, 20f));
        Assert.Equal(new[] { "Wall", "Ball" }, buffer.Select(h => NameOf(h.Collider)));
        // Coming from the right, Far is the only collider with a depth between 4 and 6. Only the
        // first slot is checked, as the second was not filled by this call.
        Assert.Equal(1, Physics2D.Raycast(new Vector2(20, 0), -Vector2.UnitX, new ContactFilter2D().SetDepth(4, 6), buffer));
        Assert.Equal("Far", NameOf(buffer[0].Collider));
    }

    /// <summary>
    /// The first word picks the shape and the ending picks the filter or buffer size. Of the
    /// numbers, only the x of a point is read; the other shapes have theirs in the test's switch,
    /// so change both together. For example, the box at 8.5 with width 2.2 spans 7.4 to 9.6, just
    /// reaching the Zone's edge at 7.5 and the Ball's at 9.5.
    /// </summary>
    public static TheoryData<string, string[]> Overlaps => new()
    {
        { "circle 6,0 r1.6", new[] { "Wall", "Zone" } },
        { "circle 6,0 r1.6 no triggers", new[] { "Wall" } },
        { "circle 6,0 r1.6 buffer 1", new[] { "Wall" } },
        { "point 7,0", new[] { "Zone" } },
        { "point 7,0 no triggers", Array.Empty<string>() },
        { "point 6,0", Array.Empty<string>() },
        { "box 10,0 1x1 45deg", new[] { "Ball" } },
        { "box 8.5,0 2.2x0.2", new[] { "Zone", "Ball" } },
        { "area 4,-1 11,1", new[] { "Wall", "Zone", "Ball" } },
        { "area 4,-1 11,1 layer 4", new[] { "Ball" } },
        { "area 4,-1 11,1 layer 0", new[] { "Wall" } },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void OverlapsReportEachColliderOnceInIdOrderAndRespectFiltersAndBuffers(string query, string[] expected)
    {
        var filter = ContactFilter2D.NoFilter();
        if (query.EndsWith("no triggers", StringComparison.Ordinal)) filter.UseTriggers = false;
        if (query.EndsWith("layer 4", StringComparison.Ordinal)) filter = filter.SetLayerMask(1 << 4);
        if (query.EndsWith("layer 0", StringComparison.Ordinal)) filter = filter.SetLayerMask(1);
        // With one slot the Wall is kept, since it was created first and results come in id order.
        var results = new Collider2D[query.EndsWith("buffer 1", StringComparison.Ordinal) ? 1 : 8];
        // The guarded "box" arm must stay above the plain one, which would otherwise take the
        // rotated query as well.
        int n = query.Split(' ')[0] switch
        {
            "circle" => Physics2D.OverlapCircle(new Vector2(6, 0), 1.6f, filter, results),
            "point" => Physics2D.OverlapPoint(new Vector2(float.Parse(query.Split(' ')[1].Split(',')[0]), 0), filter, results),
            "box" when query.Contains("45deg") => Physics2D.OverlapBox(new Vector2(10, 0), Vector2.One, 45f, filter, results),
            "box" => Physics2D.OverlapBox(new Vector2(8.5f, 0), new Vector2(2.2f, 0.2f), 0f, filter, results),
            _ => Physics2D.OverlapArea(new Vector2(4, -1), new Vector2(11, 1), filter, results),
        };
        Assert.Equal(expected, results.Take(n).Select(NameOf));
    }

    /// <summary>
    /// The shapes reach 0.5 ahead of their centre, so the Wall at 4.5 stops them at 4.0 and the
    /// Ball at 9.5 stops them at 9.0. From 4.6 the circle already overlaps the Wall, which gives 0.
    /// No collider is on layer 3.
    /// </summary>
    [Theory]
    [InlineData("circle", 0f, ~0, "Wall", 4.0f)]
    [InlineData("box", 0f, ~0, "Wall", 4.0f)]
    [InlineData("box", 0f, 1 << 4, "Ball", 9.0f)]
    [InlineData("circle", 4.6f, ~0, "Wall", 0f)]
    [InlineData("circle", 0f, 1 << 3, null, 0f)]
    public void CastsStopWhereTheShapeFirstTouches(string shape, float originX, int mask, string? expected, float distance)
    {
        var origin = new Vector2(originX, 0);
        var hit = shape == "circle"
            ? Physics2D.CircleCast(origin, 0.5f, Vector2.UnitX, 50f, mask)
            : Physics2D.BoxCast(origin, Vector2.One, 0f, Vector2.UnitX, 50f, mask);
        Assert.Equal(expected, NameOf(hit.Collider));
        if (expected is null) return;
        // The time of impact stops a linear slop short of touching.
        Assert.Equal(distance, hit.Distance, 1);
        Assert.InRange(hit.Distance, distance - 0.011f, distance + 0.02f);
        Assert.Equal(originX + hit.Distance, hit.Centroid.X, 3);
        Assert.Equal(-1f, hit.Normal.X, 2);
        // The shape's front edge is the contact: 4.0 + 0 + 0.5 = 4.5, the Wall's face. A cast that
        // begins overlapping is not held to this.
        if (distance > 0) Assert.Equal(distance + originX + 0.5f, hit.Point.X, 1);
    }

    /// <summary>
    /// Both shapes reach 0.5 from their centre along x, so the distance is the gap between centres
    /// less 1: 9.5 gives 8.5, and 0.8 gives -0.2.
    /// </summary>
    [Theory]
    [InlineData("box", 0f, "circle", 9.5f, 8.5f)]
    [InlineData("box", 0f, "box", 0.8f, -0.2f)]
    [InlineData("circle", 0f, "circle", 0.7f, -0.3f)]
    [InlineData("box", 0f, "circle", 0.9f, -0.1f)]
    [InlineData("circle", 0f, "box", 1.5f, 0.5f)]
    [InlineData("box", 0f, "box", 0f, -1f)]
    public void DistanceBetweenCollidersGoesNegativeWhenTheyOverlap(string a, float ax, string b, float bx, float expected)
    {
        static Collider2D Make(string shape, string name, float x) => shape == "box"
            ? Static<BoxCollider2D>(name, x, 30)
            : Static<CircleCollider2D>(name, x, 30);
        var ca = Make(a, "A", ax);
        var cb = Make(b, "B", bx);
        var d = Physics2D.Distance(ca, cb);
        Assert.True(d.IsValid);
        Assert.Equal(expected, d.Distance, 3);
        Assert.Equal(expected < 0, d.IsOverlapped);
        // With equal centres there is no direction from A to B to expect, so the normal is checked
        // only when B lies to the right.
        if (bx > ax)
        {
            Assert.Equal(1f, d.Normal.X, 3);
            // A negative distance steps back along the normal: for centres 0 and 0.8, A's point is
            // near 0.5 and B's near 0.5 - 0.2 = 0.3.
            Assert.Equal(d.PointA + d.Normal * d.Distance, d.PointB);
        }
    }

    [Fact]
    public void ColliderQueriesAnswerForTheirOwnShape()
    {
        var wall = game.Find("Wall")!.GetComponent<Collider2D>()!;
        Assert.True(wall.OverlapPoint(new Vector2(5.4f, 0.4f)));
        Assert.False(wall.OverlapPoint(new Vector2(5.6f, 0)));
        var closest = wall.ClosestPoint(new Vector2(8, 0.2f));
        Assert.Equal(5.5f, closest.X, 4);
        Assert.Equal(0.2f, closest.Y, 4);
        // A point already inside the shape is its own closest point.
        Assert.Equal(new Vector2(5.1f, 0.1f), wall.ClosestPoint(new Vector2(5.1f, 0.1f)));
        var b = wall.Bounds;
        Assert.Equal(5f, b.Center.X, 3);
        // The bounds may exceed the shape by up to 0.03, so the size is checked as a range.
        Assert.InRange(b.Size.X, 1f, 1.03f);

        // Spans 5.4 to 7.0, overlapping the Wall's last 0.1 and half of the Zone. The count of 2
        // also shows that the probe does not report itself.
        var probe = Static<BoxCollider2D>("Probe", 6.2f, 0, c => c.Size = new Vector2(1.6f, 0.5f));
        var results = new Collider2D[4];
        Assert.Equal(2, probe.OverlapCollider(ContactFilter2D.NoFilter(), results));
        Assert.Equal(new[] { "Wall", "Zone" }, results.Take(2).Select(NameOf));
    }

    /// <summary>
    /// No step runs here, so the queries themselves must pick up transform changes. Moved to 2, the
    /// Wall's face is at 1.5; scaled to width 3, it is at 2 - 1.5 = 0.5.
    /// </summary>
    [Fact]
    public void QueriesSeeACodeMoveBeforeTheNextStep()
    {
        var wall = game.Find("Wall")!;
        wall.Transform.Position = new Vector3(2, 0, 0);
        Assert.Equal(1.5f, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).Distance, 3);
        wall.Transform.LocalScale = new Vector3(3, 1, 1);
        Assert.Equal(0.5f, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).Distance, 3);
    }
}
