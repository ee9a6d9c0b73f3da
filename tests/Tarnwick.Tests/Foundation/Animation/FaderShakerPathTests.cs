/*
 * Exercises Light2DFader, Shaker and ObjectPath in an engine without content, stepped at 50 frames
 * a second. Each has a builder here (Fader, Shaker, Path) that fills in its settings and returns
 * the component, and the tests then step the game and read the result. Shaker and Path objects
 * need one step before they are used; Path takes it itself, while the shaker tests call Game.Step
 * first.
 */
using System.Numerics;
using Engine;
using Engine.Rendering.Lights;
using Engine.Testing;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>Delayed eased fades, the noise shaker's envelope and pose, and point lookups along a path of children.</summary>
public sealed class FaderShakerPathTests : EngineFixture
{
    public FaderShakerPathTests() : base(new TestGameOptions { FrameDelta = 1f / 50f }) { }

    Light2DFader Fader(float delay, float to, params float[] intensities)
    {
        var go = new GameObject("fader");
        // The object stays inactive until its lights and fade settings are in place, so nothing
        // that runs on activation sees it half configured.
        go.SetActive(false);
        var fader = go.AddComponent<Light2DFader>();
        foreach (var i in intensities)
        {
            var light = new GameObject("light").AddComponent<Light2D>();
            light.Intensity = i;
            fader.lights2D.Add(light);
        }
        (fader.fadeDelay, fader.fadeTo, fader.fadeDuration) = (delay, to, 1f);
        go.SetActive(true);
        return fader;
    }

    float[] Intensities(Light2DFader f) => f.lights2D.Select(l => l.Intensity).ToArray();

    [Fact]
    public void AFadeWaitsItsDelayOnRealTimeThenEasesOutToTheTarget()
    {
        var fader = Fader(0.5f, 0f, 2f, 1f);
        // With scaled time stopped, only a fader that counts real time can make progress.
        Time.TimeScale = 0f;
        Game.StepSeconds(0.4f);
        Assert.Equal(new[] { 2f, 1f }, Intensities(fader));
        Game.StepSeconds(0.6f);
        // Half a second into a quadratic ease-out: three quarters of the way.
        Assert.InRange(fader.lights2D[0].Intensity, 0.4f, 0.6f);
        // The steps add up to 1.6 seconds, past the 0.5 of delay and the 1 of fading, so the
        // target must be met exactly.
        Game.StepSeconds(0.6f);
        Assert.Equal(new[] { 0f, 0f }, Intensities(fader));
        Time.TimeScale = 1f;
    }

    [Fact]
    public void ANegativeDelayNeverFadesByItselfAndOverlappingFadesStartFromTheCapturedValues()
    {
        var fader = Fader(-1f, 3f, 1f);
        Game.StepSeconds(2f);
        Assert.Equal(1f, fader.lights2D[0].Intensity);

        fader.Fade(1f);
        Game.StepSeconds(0.5f);
        fader.Fade(2f);
        Game.Step();
        // The second fade begins at the captured 1, not where the first had got to.
        Assert.InRange(fader.lights2D[0].Intensity, 1f, 1.2f);
        Game.StepSeconds(2.1f);
        Assert.Equal(3f, fader.lights2D[0].Intensity);
        Assert.True(fader.initialsSet);
    }

    [Fact]
    public void AFaderOnEnableFadesAtEveryEnable()
    {
        var fader = Fader(0f, 0f, 1f);
        fader.onEnable = true;
        fader.GameObject.SetActive(false);
        fader.lights2D[0].Intensity = 1f;
        // The light is back at 1 and the capture flag cleared before the object comes on, so
        // ending at 0 has to be the work of a fade started by this enable.
        fader.initialsSet = false;
        fader.GameObject.SetActive(true);
        Game.StepSeconds(1.2f);
        Assert.Equal(0f, fader.lights2D[0].Intensity);
    }

    /// <summary>
    /// The three phases add up to 0.8 seconds, or 40 frames. The maxima are full widths, so an
    /// offset reaches half of them to each side: 1 in X, 0.5 in Y and 15 degrees.
    /// </summary>
    Shaker Shaker(Vector3 start, float angle)
    {
        var go = new GameObject("shaken");
        go.Transform.LocalPosition = start;
        go.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
        var shaker = go.AddComponent<Shaker>();
        (shaker.Roughness, shaker.PositionMax, shaker.RotationMax) = (5f, new Vector2(2f, 1f), 30f);
        (shaker.FadeInDuration, shaker.ShakeDuration, shaker.FadeOutDuration) = (0.2f, 0.4f, 0.2f);
        return shaker;
    }

    [Fact]
    public void AShakeMovesWithinItsRangesAtZAndEndsBackAtTheStartPose()
    {
        var start = new Vector3(1f, 2f, 3f);
        var shaker = Shaker(start, 10f);
        Game.Step();
        shaker.Shake();
        var offsets = new List<Vector3>();
        // The cap of 60 frames lies beyond the 40 the shake needs and keeps a shake that never
        // ends from hanging the test.
        for (int i = 0; i < 60 && shaker.Running; i++)
        {
            Game.Step();
            var p = shaker.Transform.LocalPosition;
            // The step just taken may have ended the shake and restored the pose, Z of 3 included,
            // so the ranges are checked only while it still runs.
            if (shaker.Running)
            {
                Assert.Equal(0f, p.Z);
                Assert.InRange(p.X - start.X, -1f, 1f);
                Assert.InRange(p.Y - start.Y, -0.5f, 0.5f);
                // DeltaAngle compares across the wrap at 360: an angle of -5 may read back as 355
                // and is still 15 away from 10.
                Assert.InRange(GameMath.DeltaAngle(10f, shaker.Transform.LocalEulerAngles.Z), -15f, 15f);
                offsets.Add(p);
            }
        }
        Assert.False(shaker.Running);
        Assert.True(offsets.Distinct().Count() > 5, "the shake moved");
        Assert.Equal(start, shaker.Transform.LocalPosition);
        Assert.Equal(10f, shaker.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void AShakeOfNoDurationEndsAtOnceAtTheStartPose()
    {
        var start = new Vector3(1f, 2f, 3f);
        var shaker = Shaker(start, 0f);
        (shaker.FadeInDuration, shaker.ShakeDuration, shaker.FadeOutDuration) = (0f, 0f, 0f);
        Game.Step();
        // With all phases at zero, one frame must be enough to finish, and the pose must come out
        // as the exact start rather than the result of a division by zero.
        shaker.Shake();
        Game.Step();
        Assert.False(shaker.Running);
        Assert.Equal(start, shaker.Transform.LocalPosition);
    }

    [Fact]
    public void AFadeInSustainsAndANewShakeKeepsThePoseRecordedFirst()
    {
        var start = new Vector3(0f, 0f, 0f);
        var shaker = Shaker(start, 0f);
        Game.Step();
        shaker.FadeIn();
        Game.StepSeconds(1f);
        // A fade-in lasts 0.2 seconds but holds the shake afterwards, so it is still running after
        // a full second.
        Assert.True(shaker.Running);
        shaker.Shake();
        Game.StepSeconds(2f);
        Assert.False(shaker.Running);
        // The shake began while the object was displaced, yet it returns to the pose recorded by
        // the fade-in before it.
        Assert.Equal(start, shaker.Transform.LocalPosition);

        shaker.FadeIn();
        Game.StepSeconds(0.5f);
        shaker.Stop(reset: false);
        Assert.NotEqual(start, shaker.Transform.LocalPosition);
        // After a stop without reset the displaced pose is the one this fade-in starts from, so
        // the reset below does not lead back to the origin.
        shaker.FadeIn();
        Game.Step();
        shaker.Stop(reset: true);
        Assert.False(shaker.Running);
        Assert.NotEqual(start, shaker.Transform.LocalPosition);
    }

    /// <summary>
    /// The children are placed before ObjectPath is added, and the step then lets it measure them.
    /// Their Z of 5 takes no part in the lengths or the points.
    /// </summary>
    ObjectPath Path(params (float X, float Y)[] points)
    {
        var go = new GameObject("path");
        foreach (var (x, y) in points)
        {
            var child = new GameObject("point");
            child.Transform.SetParent(go.Transform, false);
            child.Transform.Position = new Vector3(x, y, 5f);
        }
        var path = go.AddComponent<ObjectPath>();
        Game.Step();
        return path;
    }

    /// <summary>
    /// Distances outside the path are clamped to its ends. A distance of 5 uses up the first
    /// segment of 3 and goes 2 into the second, giving (3, 2).
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1.5f, 1.5f, 0f)]
    [InlineData(3f, 3f, 0f)]
    [InlineData(5f, 3f, 2f)]
    [InlineData(7f, 3f, 4f)]
    [InlineData(100f, 3f, 4f)]
    public void PointsAlongAPathInterpolateBetweenItsChildren(float distance, float x, float y)
    {
        var path = Path((0, 0), (3, 0), (3, 4));
        // Each entry is the length of the path up to that child: 0, then 3, then 3 + 4 = 7.
        Assert.Equal(new[] { 0f, 3f, 7f }, path.cachedDistances);
        Assert.Equal(7f, path.Length);
        Assert.Equal(new Vector2(x, y), path.PointOnLineAtDistance(distance));
    }

    [Theory]
    [InlineData(3f, 3f, 0f)]    // on the shared length of the coincident points: the earlier of them
    [InlineData(2f, 2f, 0f)]
    [InlineData(4f, 3f, 1f)]
    public void CoincidentPointsGiveTheEarlierPointAndNeverDivideByZero(float distance, float x, float y)
    {
        var path = Path((0, 0), (3, 0), (3, 0), (3, 4));
        Assert.Equal(new[] { 0f, 3f, 3f, 7f }, path.cachedDistances);
        var p = path.PointOnLineAtDistance(distance);
        // Interpolating inside the zero-length segment would compute 0 / 0, which gives NaN rather
        // than an exception, so it is looked for explicitly.
        Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Y), $"{p}");
        Assert.Equal(new Vector2(x, y), p);
    }

    [Fact]
    public void OnePointIsEveryDistanceAndNoPointIsAnIndexError()
    {
        var single = Path((2, 1));
        Assert.Equal(0f, single.Length);
        Assert.Equal(new Vector2(2, 1), single.PointOnLineAtDistance(5f));

        var empty = Path();
        // The path builds without children; it is the lookup that throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => empty.PointOnLineAtDistance(1f));
    }
}
