/*
 * Checks the transform hierarchy: composing world poses, writing them back to local ones, changing
 * parents, sibling order, path lookup and rotation conventions. Make creates the objects, and
 * TurnedParent supplies one parent whose move, turn and scale all differ from the defaults, so a
 * skipped or misordered step gives a visibly wrong number. Near and SameRotation do the tolerant
 * comparisons. Angles are in degrees.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests;

public class TransformTests : CoreFixture
{
    /// <summary>
    /// Default distance allowed by Near, enough to absorb float rounding from the rotations.
    /// </summary>
    const float Eps = 1e-4f;

    /// <summary>
    /// Compares by distance between the points, not per component. A NaN in either vector makes the
    /// comparison false, so it fails the test.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation describe the same rotation, hence the absolute value of the
    /// dot product. The dot is the cosine of half the angle between the two, so the limit of 1 -
    /// 1e-5 lets through a difference of about half a degree.
    /// </summary>
    static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Parents with worldPositionStays false, so the child keeps its fresh local pose and is not
    /// adjusted to hold its place in the world.
    /// </summary>
    static Transform Make(string name, Transform? parent = null)
    {
        var t = new GameObject(name).Transform;
        if (parent is not null) t.SetParent(parent, false);
        return t;
    }

    /// <summary>A parent at (1, 2, 0), turned 90° counter-clockwise, scaled 2.</summary>
    static Transform TurnedParent()
    {
        var p = Make("P");
        p.LocalPosition = new Vector3(1, 2, 0);
        p.LocalRotation = Quat.Euler(0, 0, 90);
        p.LocalScale = new Vector3(2, 2, 2);
        return p;
    }

    [Fact]
    public void WorldPoseComposesParentRotationAndScale()
    {
        var p = TurnedParent();
        var c = Make("C", p);
        c.LocalPosition = new Vector3(1, 0, 0);
        c.LocalRotation = Quat.Euler(0, 0, 30);
        c.LocalScale = new Vector3(3, 1, 1);

        // Scale comes first, then rotation, then translation: (1, 0, 0) becomes (2, 0, 0), turns
        // to (0, 2, 0), and lands on (1, 4, 0) after adding (1, 2, 0).
        Near(new Vector3(1, 4, 0), c.Position);
        Assert.Equal(120f, c.EulerAngles.Z, 3);
        // The parent's 2 multiplies each axis of the child's (3, 1, 1).
        Near(new Vector3(6, 2, 2), c.LossyScale);
        Near(c.Position, p.TransformPoint(c.LocalPosition));
        Near(c.LocalPosition, p.InverseTransformPoint(c.Position));
        // TransformDirection only rotates, so the length stays 1; TransformVector also scales,
        // giving 2. Neither adds the parent's position.
        Near(new Vector3(0, 1, 0), p.TransformDirection(Vector3.UnitX));
        Near(new Vector3(0, 2, 0), p.TransformVector(Vector3.UnitX));
        Near(c.Position, c.LocalToWorldMatrix.MultiplyPoint(Vector3.Zero));
    }

    [Fact]
    public void WorldSettersWriteTheMatchingLocalPose()
    {
        var p = TurnedParent();
        var c = Make("C", p);
        // Reverses the composition of the previous test: the world point (1, 4, 0) must give local
        // (1, 0, 0), and 135° less the parent's 90° leaves 45°.
        c.Position = new Vector3(1, 4, 0);
        c.Rotation = Quat.Euler(0, 0, 135);
        Near(new Vector3(1, 0, 0), c.LocalPosition);
        Assert.Equal(45f, c.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void MovingTheParentMovesTheCachedChildPose()
    {
        var p = Make("P");
        var c = Make("C", p);
        c.LocalPosition = new Vector3(1, 0, 0);
        // Reading the world position before the parent moves matters: it gives a cache the chance
        // to fill, so the last check would catch a stale value.
        Near(new Vector3(1, 0, 0), c.Position);
        p.Position = new Vector3(0, 5, 0);
        p.Rotate(0, 0, 90);
        // The turn takes the local (1, 0, 0) to (0, 1, 0), and the parent's new position adds 5 to
        // Y.
        Near(new Vector3(0, 6, 0), c.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsTheWorldPoseOrTheLocalNumbers(bool worldPositionStays)
    {
        var p = TurnedParent();
        var c = Make("C");
        c.LocalPosition = new Vector3(3, 0, 0);
        c.LocalRotation = Quat.Euler(0, 0, 10);

        c.SetParent(p, worldPositionStays);
        Assert.Same(p, c.Parent);
        if (worldPositionStays)
        {
            Near(new Vector3(3, 0, 0), c.Position);
            Assert.Equal(10f, c.EulerAngles.Z, 3);
            Near(Vector3.One, c.LossyScale);
            // Subtracting the parent's position from (3, 0, 0) gives (2, -2, 0), turning back by
            // 90° gives (-2, -2, 0), and halving gives (-1, -1, 0).
            Near(new Vector3(-1, -1, 0), c.LocalPosition);
        }
        else
        {
            Near(new Vector3(3, 0, 0), c.LocalPosition);
            Assert.Equal(10f, c.LocalEulerAngles.Z, 3);
            // The untouched local numbers now mean another place: (3, 0, 0) doubles to (6, 0, 0),
            // turns to (0, 6, 0), and shifts to (1, 8, 0).
            Near(new Vector3(1, 8, 0), c.Position);
        }
    }

    [Fact]
    public void UnparentingMakesARootInTheSameScene()
    {
        var p = Make("P");
        var c = Make("C", p);
        c.SetParent(null);
        Assert.Null(c.Parent);
        Assert.Equal(p.GameObject.Scene, c.GameObject.Scene);
        Assert.Contains(c.GameObject, p.GameObject.Scene.GetRootGameObjects());
    }

    [Fact]
    public void ParentingUnderOwnDescendantIsRefused()
    {
        var p = Make("P");
        var c = Make("C", p);
        // Accepting this would close a loop between P and C. The refusal must also leave the
        // existing link as it was.
        Assert.Throws<InvalidOperationException>(() => p.SetParent(c));
        Assert.Same(p, c.Parent);
    }

    [Fact]
    public void SiblingOrderFollowsInsertionAndCanBeChanged()
    {
        var p = Make("P");
        var a = Make("A", p);
        var b = Make("B", p);
        var c = Make("C", p);
        // Enumerating a transform yields its direct children in sibling order, so the joined names
        // show that order.
        string Order() => string.Concat(p.Select(t => t.GameObject.Name));

        Assert.Equal("ABC", Order());
        Assert.Equal(2, c.GetSiblingIndex());
        c.SetAsFirstSibling();
        Assert.Equal("CAB", Order());
        c.SetAsLastSibling();
        Assert.Equal("ABC", Order());
        // The index is the position the child ends up in: moving A to 1 in ABC gives BAC.
        a.SetSiblingIndex(1);
        Assert.Equal("BAC", Order());
        Assert.Same(b, p.GetChild(0));
        Assert.Equal(3, p.ChildCount);
    }

    [Fact]
    public void FindFollowsAChildPath()
    {
        var body = Make("Body");
        var arm = Make("Arm", body);
        var hand = Make("Hand", arm);
        // A second Hand directly under Body makes sure the path is followed and not just its last
        // name matched.
        Make("Hand", body);

        Assert.Same(hand, body.Find("Arm/Hand"));
        Assert.Same(arm, body.Find("Arm"));
        Assert.Null(body.Find("Arm/Foot"));
        Assert.Same(hand.GameObject, GameObject.Find("Body/Arm/Hand"));
        Assert.True(hand.IsChildOf(body));
        Assert.False(body.IsChildOf(hand));

        // Turning Arm off separates the two lookups: Transform.Find still reaches inactive
        // children, while GameObject.Find no longer returns Hand because its parent is inactive.
        arm.GameObject.SetActive(false);
        Assert.Same(hand, body.Find("Arm/Hand"));
        Assert.Null(GameObject.Find("Body/Arm/Hand"));
    }

    [Theory]
    [InlineData(0f, 0f, 90f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, -90f, 0f, 0f, 270f)]
    [InlineData(30f, 45f, 60f, 30f, 45f, 60f)]
    [InlineData(-30f, 0f, 0f, 330f, 0f, 0f)]
    [InlineData(0f, 370f, 0f, 0f, 10f, 0f)]
    [InlineData(0f, -0.001f, 0f, 0f, 359.999f, 0f)]
    [InlineData(10f, 200f, 300f, 10f, 200f, 300f)]
    [InlineData(90f, 30f, 0f, 90f, 30f, 0f)]
    public void EulerAnglesReadBackInZeroTo360(float x, float y, float z, float ex, float ey, float ez)
    {
        var t = Make("T");
        t.LocalEulerAngles = new Vector3(x, y, z);
        var e = t.LocalEulerAngles;
        // The upper bound sits just below 360, so an angle that rounds up to a full turn fails.
        // The -0.001 row is the one that comes closest, at 359.999.
        foreach (var a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 359.9999f);
        SameRotation(Quat.Euler(ex, ey, ez), t.LocalRotation);
        Assert.Equal(ex, e.X, 2);
        Assert.Equal(ey, e.Y, 2);
        Assert.Equal(ez, e.Z, 2);
    }

    [Fact]
    public void EulerOrderIsZThenXThenY()
    {
        var q = Quat.Euler(20, 30, 40);
        // The right-hand factor acts first, so this product turns about z, then x, then y.
        var composed = Quat.Euler(0, 30, 0) * Quat.Euler(20, 0, 0) * Quat.Euler(0, 0, 40);
        SameRotation(composed, q);
        // z first turns +x onto +y, which the y turn then leaves alone.
        Near(Vector3.UnitY, Quat.Euler(0, 90, 90).Rotate(Vector3.UnitX));
    }

    [Fact]
    public void PositiveAngleAboutZIsCounterClockwise()
    {
        var t = Make("T");
        t.Rotate(0, 0, 90);
        // Seen with +x to the right and +y up, a quarter turn counter-clockwise carries right onto
        // up, and up onto left.
        Near(Vector3.UnitY, t.Right);
        Near(-Vector3.UnitX, t.Up);
        Near(new Vector3(0, 2, 0), t.TransformPoint(new Vector3(2, 0, 0)));
    }

    sealed class ParentWatcher : Behaviour
    {
        public int Calls;
        protected override void OnTransformParentChanged() => Calls++;
    }

    [Fact]
    public void ParentChangeIsReportedToTheMovedSubtree()
    {
        var p = Make("P");
        var c = Make("C");
        var g = Make("G", c);
        // The watchers are added after G has been put under C, so that earlier parent change is
        // not counted and the totals below come from the one SetParent call.
        var onChild = c.GameObject.AddComponent<ParentWatcher>();
        var onGrandchild = g.GameObject.AddComponent<ParentWatcher>();
        var onParent = p.GameObject.AddComponent<ParentWatcher>();
        c.SetParent(p);
        Assert.Equal(1, onChild.Calls);
        Assert.Equal(1, onGrandchild.Calls);
        // Gaining a child is not a parent change for P itself.
        Assert.Equal(0, onParent.Calls);
    }
}
