/*
 * Runs the extension methods for bodies, layers, hierarchies, cameras and canvases against a live
 * engine. Body and Tree build the usual starting scenes, and Game.Step is called where a result
 * depends on the engine having processed a frame. Expected forces and positions are worked out by
 * hand from the distances in each test, so changing a scene means recalculating them.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>Scene object, component, transform, layer and body extensions on a running engine.</summary>
public sealed class ExtensionTests : EngineFixture
{
    /// <summary>
    /// Gravity is off, so the velocity read afterwards comes from the explosion alone.
    /// </summary>
    static Rigidbody2D Body(Vector2 at)
    {
        var go = new GameObject("body");
        go.Transform.Position = new Vector3(at, 0);
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = 0;
        return body;
    }

    [Theory]
    [InlineData(2f, 0f, 0f, 5f, 0f)]      // halfway to the radius: half the force, away from the centre
    [InlineData(0f, -3f, 0f, 0f, -2.5f)]
    [InlineData(5f, 0f, 0f, 0f, 0f)]      // beyond the radius
    [InlineData(0f, 0f, 0f, 0f, 0f)]      // at the centre: no direction
    [InlineData(0f, 0f, 1f, 0f, 10f)]     // at the centre, lifted straight up
    public void ExplosionsFallOffLinearlyToTheRadius(float x, float y, float upwards, float fx, float fy)
    {
        var body = Body(new Vector2(x, y));
        body.GameObject.AddComponent<CircleCollider2D>().Radius = 0.5f;
        Game.Step();
        float mass = body.Mass;

        // The force is 10 × (1 − distance / 4). At distance 2 that is 5, at distance 3 it is 2.5,
        // and from 4 onwards it is 0.
        var (force, position) = body.AddExplosionForce(10, Vector2.Zero, 4, upwards);

        Assert.True(force.Near(new Vector2(fx, fy), 1e-4f), $"force {force}");
        Assert.Equal(new Vector2(x, y), position);
        // Velocity times mass is the impulse received, which must equal the returned force
        // whatever mass the collider gives the body.
        Assert.True((body.LinearVelocity * mass).Near(new Vector2(fx, fy), 1e-3f), $"impulse {body.LinearVelocity * mass}");
    }

    [Fact]
    public void TheNearestPointVariantPushesAtTheNearerCollider()
    {
        var body = Body(new Vector2(5, 0));
        var far = body.GameObject.AddComponent<CircleCollider2D>();
        far.Radius = 0.5f;
        far.Offset = new Vector2(-1.5f, 0);    // nearest point (3, 0)
        var near = body.GameObject.AddComponent<CircleCollider2D>();
        near.Radius = 0.5f;
        near.Offset = new Vector2(-3.5f, 0);   // nearest point (1, 0)
        Game.Step();

        // The body's own position is 5 away, outside the radius of 4, so measuring from there
        // would give no force. From the nearer collider's point at distance 1 it is 10 × (1 − 1/4)
        // = 7.5.
        var (force, point) = body.AddExplosionForceAtNearestPoint(10, Vector2.Zero, 4, 0);

        Assert.True(point.Near(new Vector2(1, 0), 1e-3f), $"point {point}");
        Assert.True(force.Near(new Vector2(7.5f, 0), 1e-3f), $"force {force}");
        Assert.True(body.LinearVelocity.X > 0);
    }

    [Fact]
    public void ResetStopsTheBodyAndTurnsGravityOff()
    {
        var body = Body(Vector2.Zero);
        // Each value starts different from what Reset must leave, so one left untouched would
        // show.
        body.GravityScale = 1;
        body.LinearVelocity = new Vector2(3, 4);
        body.AngularVelocity = 2;
        body.Rotation = 30;
        body.Reset();
        Assert.Equal((Vector2.Zero, 0f, 0f, 0f), (body.LinearVelocity, body.AngularVelocity, body.Rotation, body.GravityScale));
    }

    [Theory]
    [InlineData(0b10, 33, true)]
    [InlineData(0b10, 1, true)]
    [InlineData(0b10, 2, false)]
    [InlineData(unchecked((int)0x80000000), 31, true)]
    [InlineData(0, 0, false)]
    public void LayerMasksTestTheLayersBitModulo32(int mask, int layer, bool inMask)
    {
        // Layer 33 tests bit 1, since 33 modulo 32 is 1. Layer 31 is the sign bit, where a
        // "greater than zero" test would fail.
        Assert.Equal(inMask, ((LayerMask)mask).IsInMask(layer));
        Assert.Equal(!inMask, ((LayerMask)mask).IsNotInMask(layer));
        Assert.Equal(inMask, ((LayerMask)mask).Contains(layer));
    }

    /// <summary>
    /// Root has the children a and b, in that order, and grandchild sits under a.
    /// </summary>
    static (GameObject Root, GameObject A, GameObject B, GameObject Grandchild) Tree()
    {
        var root = new GameObject("root");
        var a = new GameObject("a");
        a.Transform.SetParent(root.Transform);
        var b = new GameObject("b");
        b.Transform.SetParent(root.Transform);
        var grandchild = new GameObject("grandchild");
        grandchild.Transform.SetParent(a.Transform);
        return (root, a, b, grandchild);
    }

    [Fact]
    public void ChildLookupsStayOnTheirLevel()
    {
        var (root, a, b, grandchild) = Tree();
        var onA = a.AddComponent<Shot>();
        var onB = b.AddComponent<Shot>();
        grandchild.AddComponent<Shot>();
        // Being inactive, b drops out of the search that passes false but stays in the plain child
        // lists.
        b.SetActive(false);

        Assert.Equal([a.Transform, b.Transform], root.GetChildTransforms());
        Assert.Equal([a, b], root.GetChildGameObjects());
        Assert.Empty(grandchild.GetChildTransforms());
        Assert.Equal([onA], root.Transform.GetComponentsInChildrenNonRecursive<Shot>(false));
        Assert.Equal([onA, onB], root.Transform.GetComponentsInChildrenNonRecursive<Shot>(true));

        var mark = root.AddComponent<Shot>();
        Assert.Same(mark, root.AddComponentIfMissing<Shot>());
        Assert.Single(root.GetComponents<Shot>());
        // The number is how many levels to climb: a negative one finds nothing and 0 looks at the
        // object itself.
        Assert.Null(grandchild.Transform.GetComponentInParent<Shot>(-1));
        Assert.Same(grandchild.GetComponent<Shot>(), grandchild.Transform.GetComponentInParent<Shot>(0));
        grandchild.RemoveComponentIfThere<Shot>();
        // The removal is checked after a frame, so it need not take effect at once.
        Game.Step();
        Assert.Null(grandchild.GetComponent<Shot>());
        // With its own Shot gone, one level up reaches the one on a.
        Assert.Same(onA, grandchild.GetComponentInParent<Shot>(1));

        // Two levels below a root that has one: a search of five levels stops at the root, one of one level misses it.
        var (top, middle, _, bottom) = Tree();
        var atTop = top.AddComponent<Shot>();
        Assert.Same(atTop, bottom.GetComponentInParent<Shot>(5));
        Assert.Null(bottom.GetComponentInParent<Shot>(1));
        Assert.NotNull(middle);
    }

    [Fact]
    public void ReferencesThatMustProvideATypeAreResolvedOnTheirObject()
    {
        var (root, a, _, _) = Tree();
        var shot = a.AddComponent<Shot>();
        Assert.Null(root.Transform.CheckForImplementation<Shot>(null));
        // Passing the Shot itself gives null; the game object or the transform that carries it is
        // what gets resolved.
        Assert.Null(root.Transform.CheckForImplementation<Shot>(shot));
        Assert.Same(shot, root.Transform.CheckForImplementation<Shot>(a));
        Assert.Same(shot, root.Transform.CheckForImplementation<Shot>(a.Transform));
        // The Shot sits on root's child, and the lookup does not descend to it.
        Assert.Null(root.Transform.CheckForImplementation<Shot>(root));
    }

    [Fact]
    public void LayersChangeAlikeDepthAndBreadthFirstAndChildrenGoAtOnce()
    {
        var (root, _, _, _) = Tree();
        root.Transform.ChangeLayerRecursively(5);
        Assert.All(root.GetComponentsInChildren<Transform>(true), t => Assert.Equal(5, t.GameObject.Layer));
        // A different layer from the first pass, so this check cannot succeed on what that one
        // left behind.
        root.Transform.ChangeLayerIteratively(6);
        Assert.All(root.GetComponentsInChildren<Transform>(true), t => Assert.Equal(6, t.GameObject.Layer));

        // Fetched beforehand, because the children can no longer be reached through root once
        // destroyed.
        var children = root.GetChildGameObjects();
        root.Transform.DestroyChildren();
        // No step lies between the call and this check, so the destruction cannot be deferred to
        // the end of the frame.
        Assert.Equal(0, root.Transform.ChildCount);
        Assert.All(children, c => Assert.True(c == null));
    }

    [Fact]
    public void ChildCopiesStartAtTheOriginInactiveAndReparentingKeepsLocalNumbers()
    {
        var holder = new GameObject("holder");
        holder.Transform.Position = new Vector3(10, 0, 0);
        var template = new GameObject("template").AddComponent<Shot>();
        template.Transform.Position = new Vector3(2, 2, 0);

        var copy = holder.CreateChildGameObject(template);
        Assert.NotSame(template, copy);
        Assert.Same(holder.Transform, copy.Transform.Parent);
        // This is the world position: under a holder at x = 10 the copy's local x must be −10.
        Assert.Equal(Vector3.Zero, copy.Transform.Position);
        Assert.False(copy.GameObject.ActiveSelf);

        copy.Transform.LocalPosition = new Vector3(1, 0, 0);
        TransformHelper.TransformToNewParent(copy.Transform, template.Transform);
        Assert.Equal(new Vector3(1, 0, 0), copy.Transform.LocalPosition);
        // The local offset (1, 0, 0) is kept and now counts from the template at (2, 2, 0), which
        // gives (3, 2, 0).
        Assert.Equal(new Vector3(3, 2, 0), copy.Transform.Position);

        var other = new GameObject("other").Transform;
        other.CopyTransformValuesFrom(copy.Transform);
        // The parent is copied along with the position, so other becomes a sibling of copy.
        Assert.Same(template.Transform, other.Parent);
        Assert.Equal(new Vector3(3, 2, 0), other.Position);
        // A tolerance of 0 must still accept identical positions.
        Assert.True(other.IsNear(copy.Transform, 0));
    }

    [Fact]
    public void RenderFeatureLookupAndCanvasScale()
    {
        var camera = new GameObject("camera").AddComponent<Engine.Rendering.Camera>();
        // A camera without such a feature yields null rather than an error.
        Assert.Null(camera.GetRenderFeature<Engine.Rendering.Pipeline.RendererFeature>());

        var metrics = camera.GameObject.AddComponent<PixelPerfectCameraSize>();
        metrics.Camera = camera;
        var canvas = new GameObject("canvas", typeof(Engine.UI.RectTransform)).AddComponent<Engine.UI.Drawing.Canvas>();
        // The canvas and the pixel metrics are read after a frame, once the engine has had a
        // chance to update them.
        Game.Step();
        Assert.Equal(1920, PixelPerfectCameraSize.GamePixelWidth);
        // A screen canvas spans the screen's width: no scaling.
        Assert.Equal(1920, canvas.RectTransform.Rect.Width, 3);
        Assert.Equal(1f, canvas.GetScaleFactor(), 3);
    }
}
