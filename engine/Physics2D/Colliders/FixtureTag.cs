using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.PhysicsSystem.Colliders;

/// <summary>
/// What a fixture belongs to, and its distance proxies made once when the fixture is built: Aether's own
/// overlap test makes new proxies (and so allocates) on every call.
/// </summary>
internal sealed class FixtureTag
{
    public readonly Collider2D Collider;
    public readonly DistanceProxy[] Proxies;

    public FixtureTag(Collider2D collider, Fixture fixture)
    {
        Collider = collider;
        Proxies = new DistanceProxy[fixture.Shape.ChildCount];
        for (int i = 0; i < Proxies.Length; i++) Proxies[i] = new DistanceProxy(fixture.Shape, i);
    }

    public static Collider2D? ColliderOf(Fixture f) => (f.Tag as FixtureTag)?.Collider;

    /// <summary>The same test as Aether's overlap test, on proxies made beforehand.</summary>
    public static bool Overlap(in DistanceProxy a, in nkast.Aether.Physics2D.Common.Transform xfA, in DistanceProxy b, in nkast.Aether.Physics2D.Common.Transform xfB)
    {
        var input = new DistanceInput { ProxyA = a, ProxyB = b, TransformA = xfA, TransformB = xfB, UseRadii = true };
        Distance.ComputeDistance(out DistanceOutput output, out _, input);
        return output.Distance < 10.0f * nkast.Aether.Physics2D.Settings.Epsilon;
    }
}
