/*
 * Tests the companion's projections at three levels: the cone geometry alone, two overlapping
 * zones that compete for the single projection, and a recorded flight past a real zone. In the
 * second test the pilot is held at chosen spots while frames pass, and each zone's state is read
 * together with the static Running and Queued. A listener logs the show and hide events, so their
 * order can be checked against the fades. The last test replays another stage's landing and
 * follows picture and hum from start to end.
 */
using System.Numerics;
using Engine;
using Engine.Rendering.Lights;
using Engine.Testing;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>The companion's projection zones: the cone onto a surface, one projection at a time, fading out on leaving.</summary>
public sealed class CutSceneCompanionTests : IDisposable
{
    readonly TempFolder folder = TempFolder.Reserve("vell-projection");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Only the two edge transforms describe a surface; the angles are worked out from their
    /// positions as seen from an origin.
    /// </summary>
    static ProjectorTarget Surface(Vector2 left, Vector2 right)
    {
        var l = new GameObject("Left");
        l.Transform.Position = new Vector3(left, 0f);
        var r = new GameObject("Right");
        r.Transform.Position = new Vector3(right, 0f);
        return new ProjectorTarget { LeftEdge = l.Transform, RightEdge = r.Transform };
    }

    /// <summary>
    /// Rounding can push the dot product of two unit vectors slightly past 1, where Acos gives NaN,
    /// hence the clamp. Neither vector may be zero, as it could not be normalized.
    /// </summary>
    static float Degrees(Vector2 a, Vector2 b) =>
        MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(b)), -1f, 1f)) * GameMath.Rad2Deg;

    /// <summary>
    /// The origins lie above, to both sides, below and far away. From (0, 5) the edges are at (-1,
    /// -5) and (1, -5), so the spread is 2 × atan(1/5), about 22.6°, and the heading points
    /// straight down. From (0.5, 40) it shrinks to about 2.9°.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(4f, 3f)]
    [InlineData(-6f, 2f)]
    [InlineData(0f, -4f)]
    [InlineData(0.5f, 40f)]
    public void TheConeTurnedToItsHeadingPointsAtTheSurfacesMiddleAndSpansBothEdges(float x, float y)
    {
        using var game = TestGame.Create();
        var surface = Surface(new Vector2(-1f, 0f), new Vector2(1f, 0f));
        var origin = new Vector2(x, y);
        var (spread, heading, outer, inner) = surface.GetSpotlightAngles(origin);
        var toLeft = new Vector2(-1f, 0f) - origin;
        var toRight = new Vector2(1f, 0f) - origin;
        Assert.Equal(Degrees(toLeft, toRight), spread, 2);
        // The light's up axis turned by the heading runs along the bisector of the two edges.
        float rad = heading * GameMath.Deg2Rad;
        // Turning (0, 1) anticlockwise by the heading gives (-sin, cos).
        var up = new Vector2(-MathF.Sin(rad), MathF.Cos(rad));
        Assert.Equal(spread / 2f, Degrees(up, toLeft), 1);
        Assert.Equal(spread / 2f, Degrees(up, toRight), 1);
        // The outer radius must be exactly one of the two edge distances. From (4, 3) these are
        // about 5.83 and 4.24, and either would pass.
        Assert.True(outer == toLeft.Length() || outer == toRight.Length(), $"outer {outer}");
        Assert.Equal(outer / 3f, inner, 4);
    }

    sealed class Keys : IEventListener
    {
        public readonly List<string> Heard = new();

        /// <summary>
        /// Keeps the keys in the order they arrive and ignores the sender, so one listener can
        /// serve both zones.
        /// </summary>
        public void onEventReceived<T>(T sender, string key) => Heard.Add(key);
    }

    static CutSceneCompanion Zone(string name, Vector2 at, ProjectorTarget target)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        // The box reaches 3 units to each side of the zone's position, and the pilot's spots in
        // the test below are chosen from that.
        box.Size = new Vector2(6f, 6f);
        box.IsTrigger = true;
        var zone = go.AddComponent<CutSceneCompanion>();
        zone.trigger = box;
        zone.fireEventKeyOnShow = name + "_show";
        zone.fireEventKeyOnHide = name + "_hide";
        zone.spotlightTargets = [target];
        var light = new GameObject(name + "Light");
        zone.spotlightTransform = light.Transform;
        zone.spotlight = light.AddComponent<Light2D>();
        var fader = new GameObject(name + "Picture").AddComponent<AnimationAlpha>();
        // Fade-in and fade-out differ in length, 0.5 s and 0.3 s, and the frame counts in the test
        // have to outlast them.
        fader.duration = 0.5f;
        fader.durationBlendOut = 0.3f;
        zone.animationAlpha = fader;
        return zone;
    }

    [Fact]
    public void ASecondZoneWaitsForTheFirstToFadeOutAndAPilotLeavingDuringTheFadeInCutsToTheFadeOut()
    {
        using var game = StageFlightTests.StartStage(Path.Combine(folder, "data"));
        Assert.True(game.StepUntil(StageFlightTests.ReadyToFly, 20f));
        var pilot = StageFlightTests.Pilot;
        var start = pilot.Transform.Position;
        // The surface is about 0.5 units across at a distance of 30, so it spans only about one
        // degree from the companion and the smallest cone has to apply.
        var far = Surface(new Vector2(start.X + 30f, start.Y + 2f), new Vector2(start.X + 30.2f, start.Y + 2.5f));
        var keys = new Keys();
        var first = Zone("first", new Vector2(start.X, start.Y + 4f), far);
        // The first zone covers x from -3 to 3 around the start and the second from -1 to 5. So
        // 0.5 lies in both, 4.5 only in the second and 12 in neither.
        var second = Zone("second", new Vector2(start.X + 2f, start.Y + 4f), far);
        foreach (var key in new[] { "first_show", "first_hide", "second_show", "second_hide" }) EventManager.AddListener(key, keys);
        // Called before each frame: putting the pilot back and clearing his speed keeps gravity
        // from carrying him out of the chosen spot.
        void Hold(float x, float y)
        {
            pilot.MoveToPosition(new Vector3(x, y, 0f));
            pilot.Rigidbody!.LinearVelocity = Vector2.Zero;
        }

        // Into both zones: the first one projects, the second waits its turn.
        for (int i = 0; i < 10; i++) { Hold(start.X + 0.5f, start.Y + 4f); game.Step(); }
        Assert.Same(first, CutSceneCompanion.Running);
        Assert.Same(second, CutSceneCompanion.Queued);
        // The queued zone has said nothing yet; it reports only when its own projection begins.
        Assert.Equal(["first_show"], keys.Heard);
        Assert.Equal(CutSceneCompanion.State.BlendIn, first.CurrentState);
        // A far, narrow surface still gets a cone of 20°, the inner one 10° narrower, from the companion.
        var light = first.spotlight!;
        Assert.Equal((20f, 10f), (light.PointLightOuterAngle, light.PointLightInnerAngle));
        var companion = pilot.Companion!.Transform.Position;
        // The companion moves after the zones in a frame, so the cone sits where it was at the frame's start.
        Assert.InRange(first.spotlightTransform!.Position.X, companion.X - 0.2f, companion.X + 0.2f);
        for (int i = 0; i < 40; i++) { Hold(start.X + 0.5f, start.Y + 4f); game.Step(); }
        Assert.Equal(CutSceneCompanion.State.Projecting, first.CurrentState);

        // Out of the first zone only: it fades out, then the second starts and only now says so.
        for (int i = 0; i < 6; i++) { Hold(start.X + 4.5f, start.Y + 4f); game.Step(); }
        Assert.Equal(CutSceneCompanion.State.BlendOut, first.CurrentState);
        // The hide event comes as the fade-out begins, while the zone is still in BlendOut.
        Assert.Equal(["first_show", "first_hide"], keys.Heard);
        for (int i = 0; i < 30; i++) { Hold(start.X + 4.5f, start.Y + 4f); game.Step(); }
        Assert.Equal(CutSceneCompanion.State.Waiting, first.CurrentState);
        // Once the first zone is back to waiting, the queued one takes over without the pilot
        // having to enter it again.
        Assert.Same(second, CutSceneCompanion.Running);
        Assert.Equal(CutSceneCompanion.State.BlendIn, second.CurrentState);
        Assert.Equal(["first_show", "first_hide", "second_show"], keys.Heard);

        // Leaving during the fade-in goes straight to the fade-out and back to waiting.
        for (int i = 0; i < 6; i++) { Hold(start.X + 12f, start.Y + 4f); game.Step(); }
        // Six frames are too few for the second zone to have finished its fade-in, so this is the
        // direct step from BlendIn to BlendOut.
        Assert.Equal(CutSceneCompanion.State.BlendOut, second.CurrentState);
        for (int i = 0; i < 30; i++) { Hold(start.X + 12f, start.Y + 4f); game.Step(); }
        Assert.Equal(CutSceneCompanion.State.Waiting, second.CurrentState);
        Assert.Null(CutSceneCompanion.Running);
        Assert.Equal(["first_show", "first_hide", "second_show", "second_hide"], keys.Heard);
        // Listeners are registered through static calls, so they are taken off again here lest
        // they outlive the test.
        foreach (var key in new[] { "first_show", "first_hide", "second_show", "second_hide" }) EventManager.RemoveListener(key, keys);
    }

    [Fact]
    public void OnTheHoistsFlightTheCompanionProjectsByTheStartAndStopsWhenThePilotFliesOn()
    {
        var recording = Engine.InputSystem.Recording.InputRecording.Load(Mine04FlightTests.LandingRecording);
        // The replayed input does the flying, so the pilot passes the zone exactly as in the
        // recorded landing and the test only watches.
        using var game = StageFlightTests.StartStage(Path.Combine(folder, "data"), replay: recording, stageId: Mine04FlightTests.StageId);
        Assert.True(game.StepUntil(() => Tarnwick.GameControllerBase.GameStarted, 20f));
        var zone = game.Find<CutSceneCompanion>("ProjectionZone")!;
        Assert.True(game.StepUntil(() => zone.CurrentState == CutSceneCompanion.State.Projecting, 10f), "the projection did not start");
        var hum = StageFlightTests.Pilot.Companion!.ProjectionSound!;
        // The source is kept in hum, so the same one can be checked for silence after the
        // projection has ended.
        Assert.True(hum.source!.IsPlaying, "the companion hums");
        var picture = zone.animationAlpha!.spriteRenderers[0];
        Assert.Equal(1f, picture.Color.A, 2);
        Assert.True(game.StepUntil(() => zone.CurrentState == CutSceneCompanion.State.Waiting, 20f), "the projection did not end");
        // Waiting must mean fully faded: the picture's alpha is back at 0, the hum is silent and
        // no zone is running.
        Assert.Equal(0f, picture.Color.A, 2);
        Assert.False(hum.source.IsPlaying);
        Assert.Null(CutSceneCompanion.Running);
    }
}
