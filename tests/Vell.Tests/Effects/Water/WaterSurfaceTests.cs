/*
 * Builds a small liquid surface and calls its point, wave and splash methods directly, so results
 * can be read without stepping frames; the host's clock is needed just for the splash timeout and
 * the mesh hand-over. Surface sets the fields while the object is inactive, then calls Setup and
 * BuildPoints in that order. Points lie 0.5 apart from x = -5, and splash positions are turned
 * into point indices on that grid.
 */
using System.Numerics;
using Engine;
using Engine.Particles;
using Xunit;

namespace Vell.Tests;

/// <summary>The liquid surface's points: the ring, the rest, the decay, and where splashes land.</summary>
public sealed class WaterSurfaceTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A surface 10 wide at the origin with 20 segments (2 points per unit, 20 points), set up at once.</summary>
    static WaterShapeController Surface(bool particles = false)
    {
        var go = new GameObject("Surface");
        go.SetActive(false);
        var mesh = go.AddComponent<WaterMeshProcedural>();
        var surface = go.AddComponent<WaterShapeController>();
        (surface.width, surface.height, surface.horizontalSegmentCount, surface.mesh) = (10f, 3f, 20, mesh);
        if (particles) surface.particleSystem = new GameObject("Splash").AddComponent<ParticleSystem>();
        go.SetActive(true);
        surface.Setup();
        surface.BuildPoints();
        return surface;
    }

    static float[] Heights(WaterShapeController s) => s.points.Select(p => p.y).ToArray();

    /// <summary>
    /// Relies on untouched points having a velocity of exactly 0, so it must be called before
    /// UpdateWaves spreads the motion to neighbours.
    /// </summary>
    static int[] Kicked(WaterShapeController s) => Enumerable.Range(0, s.points.Count).Where(i => s.points[i].velocity.Y != 0f).ToArray();

    [Fact]
    public void ThePointsRestAtTheBaselineAndStayStillWithoutASplash()
    {
        var s = Surface();
        Assert.Equal(20, s.points.Count);
        Assert.All(s.points, p => Assert.Equal(3f, p.y));
        // The comparison is exact: at rest the wave step must add nothing, not even rounding
        // drift.
        for (int i = 0; i < 200; i++) s.UpdateWaves(s.height);
        Assert.All(s.points, p => Assert.Equal(3f, p.y));
    }

    [Fact]
    public void AKickAtTheFirstPointTravelsRoundTheRingToTheLastPointAndDecays()
    {
        var s = Surface();
        s.points[0].velocity.Y = 1f;
        s.UpdateWaves(s.height);
        // The largest displacement after a single update is the yardstick for the final check,
        // where under 1% of it may remain after 630 more updates.
        float peak = Heights(s).Max(y => MathF.Abs(y - 3f));
        for (int i = 0; i < 30; i++) s.UpdateWaves(s.height);
        // The last point is the first one's left neighbour: it rises as its right neighbour does, the middle hardly.
        float last = s.points[^1].y - 3f, second = s.points[1].y - 3f, middle = s.points[10].y - 3f;
        Assert.True(last > 0.01f && second > 0.01f, $"both neighbours lifted: {last}, {second}");
        Assert.True(last > 0.5f * second, $"the kick spread to both sides: {last} against {second}");
        Assert.True(MathF.Abs(middle) < 0.1f * last, $"the far side is still nearly at rest: {middle}");
        for (int i = 0; i < 600; i++) s.UpdateWaves(s.height);
        Assert.True(Heights(s).Max(y => MathF.Abs(y - 3f)) < 0.01f * peak, "the damping settles the surface");
    }

    /// <summary>
    /// Edges times 2 points per unit give the indices. For 1.25 and width 1 they are 2.5 and 4.5,
    /// rounded to 2 and 4; for 1.75 they are 3.5 and 5.5, rounded to 4 and 6.
    /// </summary>
    [Theory]
    // splash left edge in units from the surface's left edge, splash width, the points kicked: halves go to the even index
    [InlineData(1.25f, 1f, 2, 4)]
    [InlineData(1.75f, 1f, 4, 6)]
    [InlineData(2.0f, 2f, 4, 8)]
    public void ASplashKicksThePointsFromItsRoundedEdgeToItsRoundedEnd(float edge, float width, int first, int last)
    {
        var s = Surface();
        // ApplySplash takes the centre in world space, so the edge is shifted by the surface's
        // left end at -5 and half the width: 1.25 becomes -3.25.
        float a = edge - 5f + width / 2f;
        s.ApplySplash(new Vector3(a, 3f, 0f), width, 1f);
        Assert.Equal(Enumerable.Range(first, last - first + 1), Kicked(s));
        // A bell: the kick is strongest at a point nearest the splash's centre.
        var v = s.points.Select(p => p.velocity.Y).ToArray();
        // A centre can lie midway between two points, 0.25 from either, as -3.25 does between -3.5
        // and -3; the extra 0.0001 allows for rounding.
        Assert.InRange(s.points[Array.IndexOf(v, v.Max())].x - a, -0.2501f, 0.2501f);
    }

    /// <summary>
    /// At -4.8 the splash spans -5.55 to -4.05, which is index -1.1 to 1.9: rounded and clipped, 0
    /// to 2. At 4.8 it is 18.1 to 21.1, clipped to 18 to 19.
    /// </summary>
    [Theory]
    [InlineData(-4.8f, 0, 2)]
    [InlineData(4.8f, 18, 19)]
    public void ASplashHalfOffTheSurfaceKicksOnlyThePointsOnIt(float x, int first, int last)
    {
        var s = Surface();
        s.ApplySplash(new Vector3(x, 3f, 0f), 1.5f, 1f);
        Assert.Equal(Enumerable.Range(first, last - first + 1), Kicked(s));
    }

    [Theory]
    [InlineData(-100f, 0)]
    [InlineData(100f, 19)]
    public void ASplashWhollyOffTheSurfacePutsTheParticlesAtTheNearestPointAndKicksNothing(float x, int nearest)
    {
        var s = Surface(particles: true);
        s.ApplySplash(new Vector3(x, 3f, 0f), 4f, 1f);
        Assert.Empty(Kicked(s));
        var at = s.particleSystem!.Transform.Position;
        Assert.Equal(s.points[nearest].x, at.X, 4);
        // The particles sit 0.7 below the resting surface height of 3.
        Assert.Equal(3f - 0.7f, at.Y, 4);
    }

    [Fact]
    public void ATimedSplashIsClippedToTheSurfaceAndPushesUntilItsTimeout()
    {
        var s = Surface();
        // A width of 40 on a surface of 10 must be cut to all 20 points, starting at index 0.
        s.AddSplash(0f, 40f, 2f, 0.1f);
        var splash = Assert.Single(s.splashes);
        Assert.Equal((0, 20), (splash.StartIndex, splash.IndexCount));
        s.UpdateSplashes();
        Assert.All(s.points, p => Assert.True(p.velocity.Y > 0f));
        // 0.2 s pass, twice the 0.1 s timeout, so the next update has to drop the splash.
        host.Game.Step(10, 0.02f);
        s.UpdateSplashes();
        Assert.Empty(s.splashes);
    }

    [Fact]
    public void ARandomSplashIsAddedOnlyBelowTheLimit()
    {
        var s = Surface();
        // Eight attempts with no time passing between them: three are refused by the limit of 5,
        // and none of the others can expire meanwhile.
        for (int i = 0; i < 8; i++) s.AddRandomSplash(5f, 0.13f, 100f, 5);
        Assert.Equal(5, s.splashes.Count);
        Assert.All(s.splashes, x => Assert.InRange(x.StartIndex, 0, 19));
    }

    [Fact]
    public void TheMeshFollowsThePointsAndTheRowBelowKeepsItsDistance()
    {
        var s = Surface();
        var mesh = s.mesh!;
        // The last column has no point, so the surface leaves it where it is put.
        mesh.UpdateSurfacePosition(20, 3.5f);
        s.points[3].y = 2.5f;
        host.Game.Step(1, 0.02f);
        Assert.Equal(3.5f, mesh.GetSurfacePosition(20).Y, 5);
        Assert.Equal(3f, mesh.GetDefaultSurfacePosition(20).Y, 5);
        // 20 segments have 21 column edges with 3 vertices each. Within a column the surface
        // vertex has offset 2 and the row below it offset 1.
        Assert.Equal(21 * 3, mesh.Mesh!.VertexCount);
        // The bound is 2.6 and not 2.5 because the wave step may already pull the point back
        // towards 3 in that frame.
        Assert.True(mesh.Mesh.Vertices[3 * 3 + 2].Y < 2.6f, "the frame hands the points' heights to the mesh");
        var row1 = mesh.Mesh.Vertices[20 * 3 + 1];
        // The lower row rests at 0.9 * 3 = 2.7 and is shifted by the same 0.5 as the surface, to
        // 3.2.
        Assert.Equal(3.5f - 3f + 0.9f * 3f, row1.Y, 5);
        Assert.Equal(5f, WaterMeshProcedural.MapValue(0.5f, 0f, 1f, 0f, 10f));
    }
}
