/*
 * Drives the demo menu twice, each time from a fresh game, and reads the outcome from the "Status"
 * label. The first test feeds the interface driver directly with navigation, submit and clicks by
 * object name. The second goes through simulated devices, so it also covers the bindings from
 * keys, buttons and touches to menu actions. Steps follow each input because the interface handles
 * it during a frame.
 */
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Showcase.Tests;

public class UIDemoMenuTests
{
    [Fact]
    public void TheDemoMenuWorksByNavigationAndByPointer()
    {
        using var game = TestGame.Create(new TestGameOptions { Screen = (1280, 720), ContentRoot = TestPaths.InRepository("content") });
        game.LoadScene("UIDemoMenu");
        game.Step(2);
        var status = game.Find<TextLabel>("Status")!;
        Assert.Equal("Play", game.Ui.Selected!.Name);

        var input = game.Ui.Input;
        input.Navigate = new Vector2(0, -1);
        game.Step();
        // A neutral frame between the two moves makes the second a new press instead of a held
        // direction. Two moves down lead from Play past Options to Quit.
        input.Navigate = Vector2.Zero;
        game.Step();
        input.Navigate = new Vector2(0, -1);
        game.Step();
        input.Navigate = Vector2.Zero;
        Assert.Equal("Quit", game.Ui.Selected!.Name);
        input.Submit();
        game.Step(2);
        Assert.Contains("quit pressed", status.Text);

        // Pointer clicks reach the list, the dropdown and its items, and the toggle.
        game.Ui.Click("Level 3");
        game.Step();
        Assert.Contains("level 3 chosen", status.Text);
        // The dropdown has to be opened first for its items to be there to click.
        game.Ui.Click("Quality");
        game.Ui.Click("Item 0: Low");
        game.Step();
        Assert.Contains("quality Low", status.Text);
        game.Ui.Click("Music");
        game.Step();
        Assert.Contains("music off", status.Text);
    }

    [Fact]
    public void ThePlayersUIMapDrivesTheMenuByKeyboardGamepadMouseAndTouch()
    {
        using var game = TestGame.Create(new TestGameOptions { Screen = (1280, 720), ContentRoot = TestPaths.InRepository("content") });
        game.LoadScene("UIDemoMenu");
        game.Step(2);
        var status = game.Find<TextLabel>("Status")!;

        game.Input.Key(Key.DownArrow).Press();
        game.Step();
        game.Input.Key(Key.DownArrow).Release();
        game.Step();
        Assert.Equal("Options", game.Ui.Selected!.Name);
        game.Input.Key(Key.Enter).Tap();
        game.Step(3);
        Assert.Contains("options pressed", status.Text);

        // The selection carries over from the keyboard part: one press down takes it from Options
        // to Quit.
        game.Input.Gamepad(0).Connect();
        game.Step();
        game.Input.Gamepad(0).Press(GamepadButton.DpadDown);
        game.Step();
        game.Input.Gamepad(0).Release(GamepadButton.DpadDown);
        game.Step();
        Assert.Equal("Quit", game.Ui.Selected!.Name);
        game.Input.Gamepad(0).Tap(GamepadButton.South);
        game.Step(3);
        Assert.Contains("quit pressed", status.Text);

        // Devices work in screen positions, so the target's centre is worked out first.
        var level = UiDriver.CenterOnScreen(game.Find("Level 2")!);
        game.Input.Mouse.Move(level);
        game.Step();
        game.Input.Mouse.Click();
        game.Step(3);
        Assert.Contains("level 2 chosen", status.Text);

        var play = UiDriver.CenterOnScreen(game.Find("Play")!);
        game.Input.Touch(3).Begin(play.X, play.Y);
        game.Step(2);
        // Lifted where it began, so the touch counts as a tap and not a drag.
        game.Input.Touch(3).End(play.X, play.Y);
        game.Step(3);
        Assert.Contains("play pressed", status.Text);
    }
}
