/*
 * Builds a straight path whose two points are child objects, gives it to a probe with a marker
 * object, and checks where one frame puts the marker.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Tarnwick;
using Tarnwick.Tests;
using Xunit;

namespace Showcase.Tests;

/// <summary>The path probe puts its object at the distance along the path, on the plane z = 0.</summary>
public sealed class ObjectPathProbeTests : EngineFixture
{
    public ObjectPathProbeTests() : base(new TestGameOptions { FrameDelta = 1f / 50f }) { }

    [Fact]
    public void TheProbeFollowsThePath()
    {
        var go = new GameObject("path");
        foreach (var x in new[] { 0f, 4f })
        {
            var point = new GameObject("point");
            point.Transform.SetParent(go.Transform, false);
            // The points lie at z = 5 and the marker starts at (9, 9, 9), so the expected (1, 0,
            // 0) can come neither from copying the path's z nor from leaving the marker alone.
            point.Transform.Position = new Vector3(x, 0f, 5f);
        }
        var path = go.AddComponent<ObjectPath>();
        Game.Step();

        var probe = new GameObject("probe").AddComponent<ObjectPathTest>();
        var marker = new GameObject("marker");
        marker.Transform.Position = new Vector3(9, 9, 9);
        (probe.ObjectPath, probe.TestObject, probe.DistanceOnPath) = (path, marker, 1f);
        Game.Step();
        Assert.Equal(new Vector3(1f, 0f, 0f), marker.Transform.Position);
    }
}
