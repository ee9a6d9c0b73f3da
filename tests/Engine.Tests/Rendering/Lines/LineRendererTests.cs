/*
 * Checks the triangle meshes of lines and trails: vertex counts, widths, colours, corners, caps,
 * bounds, and how trail points are added and age away. Make loads a scene with a camera and one
 * configured renderer but runs no frame, so tests that read recorded draws must Step first, while
 * VertexCount and Bounds can be read straight away. Trail tests move the object and step, counting
 * time in frames of 1/64 second.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Serialization;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Lines;

public sealed class LineRendererTests : IDisposable
{
    /// <summary>
    /// 1/64 is exact in binary, so frame times add up without rounding and half a second is exactly
    /// 32 frames.
    /// </summary>
    readonly TestGame game = TestGame.Create(new TestGameOptions { FrameDelta = 1f / 64, RecordDraws = true });

    public void Dispose() => game.Dispose();

    static IReadOnlyList<RecordedDraw> Drawn() => ((NullGraphicsDevice)Graphics.Device).LastFrame;

    T Make<T>(Action<T> configure) where T : Renderer
    {
        var s = SceneBuilder.Create("Lines");
        s.Object("Main Camera").Tag("MainCamera").At(0, 0, -10).Add<Camera>();
        s.Object("Line").Add(configure);
        game.LoadScene(s.Build());
        return game.Find<T>("Line")!;
    }

    static readonly Vector3[] Corner = [new(0, 0, 0), new(2, 0, 0), new(2, 2, 0)];

    /// <summary>
    /// A segment takes 6 vertices. A joint adds 3 per corner vertex and each open end 3 per cap
    /// vertex: three points with 2 and 3 give 12 + 6 + 18 = 36. A loop has three segments, three
    /// joints and no caps: 18 + 18 = 36.
    /// </summary>
    [Theory]
    // points, loop, corner vertices, cap vertices, vertices drawn
    [InlineData(2, false, 0, 0, 6)]
    [InlineData(3, false, 0, 0, 12)]
    [InlineData(3, false, 2, 0, 18)]
    [InlineData(3, false, 0, 3, 30)]
    [InlineData(3, false, 2, 3, 36)]
    [InlineData(3, true, 0, 0, 18)]
    [InlineData(3, true, 2, 3, 36)]
    [InlineData(1, false, 2, 3, 0)]
    public void VertexCountsForCapsCornersAndLoops(int points, bool loop, int corners, int caps, int expected)
    {
        var line = Make<LineRenderer>(l =>
        {
            l.PositionCount = points;
            // PositionCount is set first and decides how many points are used; the surplus of the
            // three given here is ignored.
            l.SetPositions(Corner);
            l.Loop = loop;
            l.NumCornerVertices = corners;
            l.NumCapVertices = caps;
        });
        game.Step();
        Assert.Equal(expected, line.VertexCount);
        // Summed over the draws, so the check does not depend on how the vertices are split into
        // batches.
        int drawn = Drawn().Where(d => d.Renderers.Contains(line)).Sum(d => d.Vertices.Length);
        Assert.Equal(expected, drawn);
    }

    [Fact]
    public void WidthAndColourFollowTheLength()
    {
        var line = Make<LineRenderer>(l =>
        {
            l.PositionCount = 2;
            l.SetPositions([new Vector3(0, 0, 0), new Vector3(4, 0, 0)]);
            l.StartWidth = 1f;
            l.EndWidth = 0.5f;
            l.StartColor = Color.Red;
            l.EndColor = Color.Blue;
        });
        game.Step();
        // Edges lie half a width from the line: 0.5 at the start and 0.25 at the end, with left
        // being +y for a line running along +x.
        var v = Drawn().Single(d => d.Renderers.Contains(line)).Vertices;
        // Left then right at the start, right at the end, left at the end.
        Assert.Equal(new Vector3(0, 0.5f, 0), v[0].Position);
        Assert.Equal(new Vector3(0, -0.5f, 0), v[1].Position);
        Assert.Equal(new Vector3(4, -0.25f, 0), v[2].Position);
        Assert.Equal(new Vector3(4, 0.25f, 0), v[5].Position);
        Assert.Equal(new Color32(255, 0, 0, 255), v[0].Color);
        Assert.Equal(new Color32(0, 0, 255, 255), v[2].Color);
    }

    [Fact]
    public void MitredCornersMeetAndLocalLinesFollowTheirObject()
    {
        var line = Make<LineRenderer>(l =>
        {
            l.PositionCount = 3;
            l.SetPositions(Corner);
            l.WidthMultiplier = 1f;
            l.UseWorldSpace = false;
        });
        // Local points move with the object, so the corner at (2, 0) is drawn at (5, 0) and its
        // outer mitre, half a width away on both axes, at (5.5, -0.5).
        line.Transform.Position = new Vector3(3, 0, 0);
        game.Step();
        var v = Drawn().Single(d => d.Renderers.Contains(line)).Vertices;
        // The end of the first segment and the start of the second share their edge points (the mitre at (2, 0)).
        Assert.Equal(v[2].Position, v[7].Position);
        Assert.Equal(v[5].Position, v[6].Position);
        Assert.True(Vector3.Distance(new Vector3(5.5f, -0.5f, 0), v[2].Position) < 1e-5f);
        var b = line.Bounds;
        Assert.True(Vector3.Distance(new Vector3(3f, -0.5f, 0), b.Min) < 1e-5f && Vector3.Distance(new Vector3(5.5f, 2f, 0), b.Max) < 1e-5f, b.ToString());
    }

    [Fact]
    public void CapsAreHalfDiscsBeyondTheEnds()
    {
        var line = Make<LineRenderer>(l =>
        {
            l.PositionCount = 2;
            l.SetPositions([new Vector3(0, 0, 0), new Vector3(4, 0, 0)]);
            l.WidthMultiplier = 2f;
            l.NumCapVertices = 4;
        });
        // A width of 2 gives caps of radius 1, so x runs from -1 to 5: centre 2, size 6. No Step
        // is needed because Bounds reflects the settings when read.
        Assert.Equal(new Bounds(new Vector3(2, 0, 0), new Vector3(6, 2, 0)), line.Bounds);
    }

    [Fact]
    public void ChangingPositionsRebuildsAndBadIndicesFail()
    {
        var line = Make<LineRenderer>(l => { });
        Assert.Equal(6, line.VertexCount);
        line.PositionCount = 4;
        // Four points make three segments of 6 vertices, counted without a frame in between.
        Assert.Equal(18, line.VertexCount);
        line.SetPosition(3, new Vector3(0, 5, 0));
        Assert.Equal(5f, line.Bounds.Max.Y, 3);
        Assert.Equal(-0.05f, line.Bounds.Min.X, 3);
        // Valid indices run from 0 to PositionCount - 1, here 3, for both setting and getting.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(4, Vector3.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(-1));
    }

    [Fact]
    public void ATrailDropsPointsOlderThanItsTime()
    {
        var trail = Make<TrailRenderer>(t =>
        {
            t.Time = 0.5f;
            t.MinVertexDistance = 0.1f;
        });
        // A quarter unit per frame: a point every frame, 32 frames of them in half a second.
        for (int i = 1; i <= 64; i++)
        {
            trail.Transform.Position = new Vector3(i * 0.25f, 0, 0);
            game.Step();
        }
        // Allows either count, so the test does not fix whether a point exactly 0.5 seconds old is
        // still kept.
        Assert.InRange(trail.PositionCount, 32, 33);
        Assert.Equal(16f, trail.GetPosition(trail.PositionCount - 1).X);
        Assert.True(trail.GetPosition(0).X >= 16f - 0.25f * 33);

        // Standing still, the points age away; only the object itself is left.
        game.Step(40);
        Assert.Equal(0, trail.PositionCount);
        Assert.Equal(0, trail.VertexCount);
    }

    [Fact]
    public void TrailPointsFollowTheMinimumDistanceEmittingAndClear()
    {
        var trail = Make<TrailRenderer>(t => t.MinVertexDistance = 1f);
        for (int i = 1; i <= 40; i++)
        {
            trail.Transform.Position = new Vector3(i * 0.1f, 0, 0);
            game.Step();
        }
        // The first point where it started, then one per whole unit.
        Assert.Equal(5, trail.PositionCount);
        // The drawn strip runs from the object back to the oldest point.
        Assert.Equal(new Bounds(new Vector3(2f, 0, 0), new Vector3(4f, 0.1f, 0)), trail.Bounds);

        // Without emitting, the jump to x = 10 stores no point, although it is far beyond the
        // minimum distance.
        trail.Emitting = false;
        trail.Transform.Position = new Vector3(10, 0, 0);
        game.Step();
        Assert.Equal(5, trail.PositionCount);
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
        trail.AddPosition(new Vector3(9, 0, 0));
        // The added point at 9 and the object itself at 10 form one segment, hence 6 vertices from
        // a single stored point.
        Assert.Equal(6, trail.VertexCount);
    }

    [Fact]
    public void TrailsAgeOnScaledTime()
    {
        var trail = Make<TrailRenderer>(t => t.Time = 0.25f);
        trail.Transform.Position = Vector3.UnitX;
        game.Step();
        int kept = trail.PositionCount;
        Time.TimeScale = 0;
        try
        {
            // At normal speed 64 frames would be a full second, four times the trail's life, so an
            // unchanged count shows that ageing follows the scaled clock.
            game.Step(64);
            Assert.Equal(kept, trail.PositionCount);
        }
        finally
        {
            // The time scale is static, so it is restored even when the assertion fails; otherwise
            // it could stay at zero for tests that run later.
            Time.TimeScale = 1;
        }
        game.Step(32);
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void AnAutoDestructTrailGoesWithItsLastPoint()
    {
        var trail = Make<TrailRenderer>(t =>
        {
            t.Time = 0.25f;
            t.AutoDestruct = true;
        });
        trail.Transform.Position = Vector3.UnitX;
        game.Step(4);
        // The object converts to false once destroyed, although the C# reference stays non-null.
        // Four frames are 0.0625 seconds, well within the 0.25 the points live; 40 more outlast
        // them.
        Assert.True(trail);
        game.Step(40);
        Assert.False(trail);
    }
}
