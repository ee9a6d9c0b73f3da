/*
 * Checks the conversion between world points and canvas positions in both directions. The
 * constructor sets up a camera, a canvas drawn through it and a target; Follower attaches a marker
 * that tracks the target, and At reads where it landed. Moving the target needs a frame step
 * before the marker follows, whereas assigning TargetTransform or raising the scaler's OnChange
 * acts at once. The last test goes the other way, from an element on an overlay canvas to a world
 * point.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>Interface elements over moving world objects, and world points under interface elements.</summary>
public sealed class WorldPositionTests : EngineFixture
{
    readonly Camera camera;
    readonly Canvas canvas;
    readonly Transform target;

    public WorldPositionTests() : base(new TestGameOptions { Screen = (800, 600) })
    {
        camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.GameObject.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        target = new GameObject("target").Transform;
        Game.Step();
    }

    /// <summary>
    /// The marker is inactive while its canvas, target and options are set, so it first becomes
    /// active fully configured. It is placed by the next step, which is left to the caller.
    /// </summary>
    WorldPositionFollowUI Follower(Action<WorldPositionFollowUI>? set = null)
    {
        var go = new GameObject("marker", typeof(RectTransform));
        go.Transform.SetParent(canvas.Transform, false);
        go.SetActive(false);
        var follow = go.AddComponent<WorldPositionFollowUI>();
        follow.canvas = canvas;
        follow.targetTransform = target;
        set?.Invoke(follow);
        go.SetActive(true);
        return follow;
    }

    static Vector2 At(Behaviour b) => ((RectTransform)b.Transform).AnchoredPosition;

    // The camera shows 5 units up and 5 × 4/3 across from its centre: 60 canvas units per world unit.
    [Theory]
    [InlineData(0f, 0f, 1f, false, true, 0f, 0f)]
    [InlineData(2f, 1f, 1f, false, true, 120f, 60f)]
    [InlineData(0f, 0f, 2f, false, true, -400f, -300f)]
    [InlineData(2f, 1f, 1f, true, true, 33f, 60f)]
    public void TheElementSitsOverTheTargetMeasuredFromTheCanvasCentre(float x, float y, float scale, bool separateAxes, bool followY, float ex, float ey)
    {
        if (scale != 1f) canvas.GameObject.AddComponent<PixelCanvasScaler>().ScaleFactor = scale;
        target.Position = new Vector3(x, y, 0f);
        var follow = Follower(f =>
        {
            // With separate axes on, separateX is false and separateY true, so x keeps its
            // starting 33 while y follows to 60. In the other rows separateX is true but both axes
            // follow, so the per-axis flags count only when separateAxes is set.
            f.separateAxes = separateAxes;
            (f.separateX, f.separateY) = (!separateAxes, followY);
            ((RectTransform)f.Transform).AnchoredPosition = new Vector2(33f, -7f);
        });
        Game.Step();
        var p = At(follow);
        Assert.True(Vector2.Distance(new Vector2(ex, ey), p) < 0.01f, $"{p}");
    }

    /// <summary>
    /// The marker is recomputed when the target moves, not when the camera does. After the camera
    /// shifts by 1 the marker keeps its 60; once the target reaches 1.5 it lies 0.5 from the
    /// camera's centre, and 0.5 × 60 = 30.
    /// </summary>
    [Fact]
    public void AStillTargetCausesNoUpdateEvenWhenTheCameraMoves()
    {
        target.Position = new Vector3(1f, 0f, 0f);
        var follow = Follower();
        Game.Step();
        Assert.Equal(60f, At(follow).X, 2);
        camera.Transform.Position += new Vector3(1f, 0f, 0f);
        Game.Step(3);
        Assert.Equal(60f, At(follow).X, 2);
        target.Position = new Vector3(1.5f, 0f, 0f);
        Game.Step();
        Assert.Equal(30f, At(follow).X, 2);
    }

    [Fact]
    public void ANewTargetMovesTheElementAtOnceAndAScalerChangeRefreshesIt()
    {
        var scaler = canvas.GameObject.AddComponent<PixelCanvasScaler>();
        var follow = Follower();
        Game.Step();
        var other = new GameObject("other").Transform;
        other.Position = new Vector3(-1f, 0f, 0f);
        follow.TargetTransform = other;
        Assert.Equal(-60f, At(follow).X, 2);

        scaler.ScaleFactor = 2f;
        scaler.OnChange.Invoke(scaler);
        Assert.Equal(-60f - 400f, At(follow).X, 2);
        // No assert follows the last OnChange: the test passes if a destroyed follower no longer
        // causes an error when the scaler reports a change.
        EngineObject.Destroy(follow.GameObject);
        Game.Step();
        scaler.OnChange.Invoke(scaler);
    }

    /// <summary>
    /// Without a canvas the result is zero. With one, (120, 60) divided by 60 units per world unit
    /// gives (2, 1), and the argument comes back as the world z itself, not as a distance from the
    /// camera at z = -10.
    /// </summary>
    [Fact]
    public void TheWorldPointUnderAnElementTakesTheGivenDepth()
    {
        var overlay = new GameObject("Overlay", typeof(RectTransform)).AddComponent<Canvas>();
        var go = new GameObject("icon", typeof(RectTransform));
        go.Transform.SetParent(overlay.Transform, false);
        var ui = go.AddComponent<WorldPositionUI>();
        Assert.Equal(Vector3.Zero, ui.GetWorldPosition(3f));
        ui.canvas = overlay;
        ((RectTransform)go.Transform).AnchoredPosition = new Vector2(120f, 60f);
        Game.Step();
        var world = ui.GetWorldPosition(3f);
        Assert.True(Vector3.Distance(new Vector3(2f, 1f, 3f), world) < 0.01f, $"{world}");
    }
}
