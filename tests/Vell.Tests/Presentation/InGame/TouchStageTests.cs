using System.Numerics;
using Engine;
using Engine.Testing;
using Engine.UI;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>The touch display in stage mine_01 started with the mouse standing in for a finger (<c>--touch</c>).</summary>
public sealed class TouchStageTests : IDisposable
{
    readonly TempFolder folder = TempFolder.Reserve("vell-touch");

    public void Dispose()
    {
        folder.Dispose();
    }

    static bool ReadyToFly() => GameControllerBase.GameShown && MainController.Game != null && MainController.Game.PlayerCharacter!.Rigidbody!.IsSimulatedNow;

    TestGame Start(string data = "data")
    {
        var game = StageFlightTests.StartStage(Path.Combine(folder, data), mouseAsTouch: true);
        Assert.True(game.StepUntil(ReadyToFly, 20f), "the stage did not become ready");
        // The display shows at the end of the frame; its graphics start on the next.
        game.Step(2);
        return game;
    }

    static void Near(Vector2 expected, Vector3 actual, float tolerance, string what) =>
        Assert.True(Vector2.Distance(expected, new Vector2(actual.X, actual.Y)) <= tolerance, $"{what}: expected {expected}, was {actual}");

    [Fact]
    public void TheSteeringStickAppearsUnderTheFingerAndTheMenuHidesIt()
    {
        using var game = Start();
        var display = InGameUI.Current!;
        var steer = display.leftStickUI!;
        var aim = display.rightStickUI!;
        // Steering on the left by default; shooting is still locked, so the aiming stick stays away.
        Assert.True(steer.IsSteeringStick && !aim.IsSteeringStick);
        Assert.True(steer.GameObject.ActiveInHierarchy);
        Assert.False(aim.GameObject.ActiveInHierarchy);
        Assert.Equal(0.3f, steer.canvasGroup!.Alpha);

        var (w, h) = game.Options.Screen;
        var finger = new Vector2(w * 0.2f, h * 0.3f);
        game.Input.Mouse.Move(finger);
        game.Step();
        game.Input.Mouse.Down();
        game.Step();
        // The display canvas's world space is screen pixels: the stick's centre is where the finger landed.
        Near(finger, steer.Transform.Position, 1f, "stick");
        Assert.Equal(1f, steer.canvasGroup.Alpha);
        game.Input.Mouse.Move(finger + new Vector2(108f, 400f));
        game.Step();
        // Radius 0.2 of 1080 px: 108 px is half way right; up is past the radius, so the knob stops at it.
        Near(finger + new Vector2(108f, 216f), steer.StickImage!.Transform.Position, 1f, "knob");
        Assert.Equal(1f, steer.powerGaugeUI!.CurrentValue);
        Assert.Equal(0.5f, steer.tiltRightGaugeUI!.CurrentValue, 3);
        Assert.Equal(0f, steer.tiltLeftGaugeUI!.CurrentValue);
        Near(finger + new Vector2(108f, 400f), steer.gaugesContainer!.Transform.Position, 1f, "gauges");
        game.Input.Mouse.Up();
        game.Step(2);
        Assert.Equal(0f, steer.powerGaugeUI.CurrentValue);
        Assert.Equal(0.3f, steer.canvasGroup.Alpha);

        // The menu button pauses on the interface map: every touch graphic goes; back in the game, the stick returns.
        display.Pause();
        game.Step();
        Assert.True(GameControllerBase.Paused);
        Assert.False(steer.GameObject.ActiveInHierarchy);
        Assert.False(aim.GameObject.ActiveInHierarchy);
        MainController.Game!.UIController!.HidePauseMenu();
        game.Step(2);
        Assert.False(GameControllerBase.Paused);
        Assert.True(steer.GameObject.ActiveInHierarchy);
        Assert.False(aim.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheAimingStickShowsOnceShootingIsUnlocked()
    {
        using var game = StageFlightTests.StartStage(Path.Combine(folder, "data"), mouseAsTouch: true);
        Assert.True(game.StepUntil(() => MainController.Progress?.CurrentProgress != null, 20f));
        MainController.Progress!.CurrentProgress!.Unlocks |= StageUnlock.Shooting;
        Assert.True(game.StepUntil(ReadyToFly, 20f));
        game.Step(2);
        var display = InGameUI.Current!;
        Assert.True(display.leftStickUI!.GameObject.ActiveInHierarchy);
        Assert.True(display.rightStickUI!.GameObject.ActiveInHierarchy);
        Assert.False(display.rightStickUI.gaugesContainer!.ActiveSelf);
        Assert.Same(display.rightStickUI.stickSpriteAim, display.rightStickUI.StickImage!.Sprite);
        // Steering moved to the right: the right stick takes the gauges and the steering knob.
        MainController.Settings!.SteerLeft = false;
        Assert.True(display.rightStickUI.gaugesContainer.ActiveSelf);
        Assert.False(display.leftStickUI.gaugesContainer!.ActiveSelf);
        Assert.Same(display.rightStickUI.stickSpriteSteer, display.rightStickUI.StickImage.Sprite);
    }

    [Fact]
    public void AFingerDraggingTheStickAllocatesNothingBeyondThePhysicsLibrary()
    {
        int attempt = 0;
        // The flight goes on under the finger: each attempt starts it again on fresh data.
        long allocated = FrameAllocations.Attempts(() =>
        {
            using var game = Start("data" + attempt++);
            var (w, h) = game.Options.Screen;
            var finger = new Vector2(w * 0.2f, h * 0.3f);
            game.Input.Mouse.Move(finger);
            game.Step();
            game.Input.Mouse.Down();
            game.Step();
            void Drag(int frames, int from)
            {
                for (int i = from; i < from + frames; i++)
                {
                    float a = i * 0.2f;
                    game.Input.Mouse.Move(finger + new Vector2(MathF.Cos(a) * 150f, MathF.Sin(a) * 150f + 100f));
                    game.Step();
                }
            }
            var steer = InGameUI.Current!.leftStickUI!;
            Assert.True(steer.IsDown, "down");
            // Warm-up: the first seconds of flight fill the run's lists and caches.
            Drag(180, 0);
            Assert.True(steer.IsDown, "dragging");
            long bytes = FrameAllocations.Once(() => Drag(120, 180), () => Engine.PhysicsSystem.Physics2D.LibraryAllocatedBytes);
            Assert.True(steer.IsDown && steer.KnobPosition.Length() > 10f, $"knob {steer.KnobPosition}");
            game.Input.Mouse.Up();
            game.Step();
            return bytes;
        });
        Assert.Equal(0, allocated);
    }

    static T Add<T>(Transform parent, string name) where T : TouchStickUI
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.Transform.SetParent(parent, false);
        var ui = go.AddComponent<T>();
        var knob = new GameObject("Knob", typeof(RectTransform));
        knob.Transform.SetParent(go.Transform, false);
        ui.StickImage = knob.AddComponent<Image>();
        return ui;
    }

    [Fact]
    public void APauseHidesTheThumbSticksAndTheTouchArea()
    {
        using var game = Start();
        var sticks = InGameUI.Current!.leftStickUI!.Transform.Parent!;
        var thumb = Add<ThumbStickUI>(sticks, "RightThumb");
        game.Step(2);
        var (w, h) = game.Options.Screen;
        game.Input.Mouse.Move(w * 0.8f, h * 0.3f);
        game.Step();
        game.Input.Mouse.Down();
        game.Step();
        Assert.True(thumb.GameObject.ActiveSelf);
        InGameUI.Current.Pause();
        game.Step();
        Assert.False(thumb.GameObject.ActiveSelf);
        game.Input.Mouse.Up();
        MainController.Game!.UIController!.HidePauseMenu();
        game.Step(2);
        // It comes back with the next finger only.
        Assert.False(thumb.GameObject.ActiveSelf);

        // Upright: the touch area steers and shows; a pause hides it.
        game.Find<InputHandler>()!.SetInterfaceOrientation(InterfaceOrientation.Vertical);
        var area = Add<TouchAreaUI>(sticks, "TouchArea");
        game.Step(2);
        Assert.True(area.GameObject.ActiveSelf);
        InGameUI.Current.Pause();
        game.Step();
        Assert.False(area.GameObject.ActiveSelf);
        MainController.Game.UIController.HidePauseMenu();
        game.Step(2);
    }
}
