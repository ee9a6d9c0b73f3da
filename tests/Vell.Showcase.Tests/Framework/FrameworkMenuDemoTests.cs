/*
 * Drives the FrameworkMenuDemo scene at 60 frames a second through simulated keyboard and pointer
 * input, then checks where the screens, the selection and the dialogs end up. The constructor
 * loads the scene and keeps its demo component, so each test starts from a fresh menu. Submit and
 * Move feed in one input and step the game so that the UI handles it. The longer StepSeconds calls
 * let slides and dialogs finish before their end state is read.
 */
using System.Numerics;
using Engine.Testing;
using Engine.UI;
using Tarnwick;
using Tarnwick.Navigation;
using Tarnwick.Tests;
using Xunit;

namespace Showcase.Tests;

/// <summary>The framework menus' demo scene driven as a player would: keyboard submits and moves, mouse clicks.</summary>
public class FrameworkMenuDemoTests : EngineFixture
{
    readonly FrameworkMenuDemo demo;

    public FrameworkMenuDemoTests() : base(new TestGameOptions { FrameDelta = 1f / 60, Screen = (1280, 720), ContentRoot = TestPaths.InRepository("content") })
    {
        Game.LoadScene("FrameworkMenuDemo");
        Game.Step(2);
        demo = Game.Find<FrameworkMenuDemo>()!;
    }

    string? Selected => Game.Ui.Selected is { } go ? go.Name : null;

    static float X(NavigationScreen screen) => ((RectTransform)screen.Transform).AnchoredPosition.X;

    void Submit()
    {
        Game.Ui.Input.Submit();
        Game.StepSeconds(0.2f);
    }

    /// <summary>
    /// Holds the direction for one frame and zeroes it for the next, so each call is one press with
    /// its release.
    /// </summary>
    void Move(Vector2 direction)
    {
        Game.Ui.Input.Navigate = direction;
        Game.Step();
        Game.Ui.Input.Navigate = Vector2.Zero;
        Game.Step();
    }

    [Fact]
    public void PushSlidesInFromTheRightAndBackPopsIt()
    {
        var main = demo.MainScreen!;
        var options = demo.OptionsScreen!;
        Assert.Equal("Options", Selected);
        Game.Ui.Input.Submit();
        Game.StepSeconds(0.2f);
        // After 0.2 s the slide is still under way, so both screens lie strictly between their
        // ends: options between 1280 and 0, main between 0 and -1280, one screen width apart.
        Assert.InRange(X(options), 1f, 1279f);
        Assert.InRange(X(main), -1279f, -1f);
        Game.StepSeconds(0.5f);
        Assert.Equal((0f, -1280f), (X(options), X(main)));
        Assert.Equal("Ask", Selected);

        Move(new Vector2(0, -1));
        Assert.Equal("Back", Selected);
        Submit();
        Assert.InRange(X(options), 1f, 1279f);
        Assert.InRange(X(main), -1279f, -1f);
        Game.StepSeconds(0.5f);
        Assert.Equal((1280f, 0f), (X(options), X(main)));
        Assert.Equal("Options", Selected);
        Assert.Single(demo.Stack!.NavigationStack);
    }

    [Fact]
    public void ThreeNotificationsAnswerInTheQueuedOrderAndTheSelectionReturns()
    {
        Move(new Vector2(0, -1));
        Assert.Equal("Three notifications", Selected);
        Submit();
        Game.StepSeconds(1f);
        // A is up, its OK selected for the keyboard; a mouse click on the dimmed mask cancels it.
        Assert.Equal("Ok", Selected);
        Game.Ui.Input.MovePointer(new Vector2(20, 20));
        // Press and release fall in separate frames, so the UI sees both halves of the click.
        Game.Ui.Input.PressPointer();
        Game.Step();
        Game.Ui.Input.ReleasePointer();
        Game.Step();
        Game.StepSeconds(1.2f);
        // C next: the keyboard picks Cancel.
        Move(new Vector2(-1, 0));
        Assert.Equal("Cancel", Selected);
        Submit();
        Game.StepSeconds(1.2f);
        // B last: clicked with the mouse.
        Game.Ui.Click("DualButton(Clone)/Ok");
        Game.StepSeconds(1f);
        // The answers stand in the order the dialogs were shown, A, C, B. The mask click reports
        // -1, the buttons 0.
        Assert.Equal(new[] { "A cancel -1", "C cancel 0", "B other 0" }, demo.Answers);
        Assert.Equal("Three notifications", Selected);
        Assert.False(Tarnwick.Notifications.NotificationController.IsNotificationShown);
    }

    [Fact]
    public void SteadyMenuFramesWithARunningTweenAndAShownDialogAllocateNothing()
    {
        var tween = new Engine.GameObject("Spinner").AddComponent<TweenRotation>();
        // 100 s outlasts the 2 s of warm-up and the 300 measured frames, so the tween is still
        // running when the measurement ends.
        tween.Duration = 100f;
        tween.To = new Vector3(0f, 0f, 360f);
        tween.Begin();
        Tarnwick.Notifications.NotificationController.Instance.ShowNotification("DualButton");
        Game.StepSeconds(2f);
        Assert.True(Tarnwick.Notifications.NotificationController.IsNotificationShown);

        Assert.Equal(0, Game.AllocatedOver(300));
        Assert.NotEqual(Vector3.Zero, tween.Transform.LocalEulerAngles);
    }
}
