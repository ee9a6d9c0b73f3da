using System.Numerics;
using Engine;
using Engine.Testing;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// Pausing a run of mine_01 as the game starts it: the keys, the display's pause button, the window losing its focus
/// and the gamepad going away all stop the flight where it is, and resuming takes it on from there.
/// </summary>
public sealed class StagePauseTests : IDisposable
{
    readonly TempFolder folder = TempFolder.Reserve("vell-pause");

    public void Dispose()
    {
        folder.Dispose();
    }

    static Character Pilot => StageFlightTests.Pilot;

    TestGame FlyingStage()
    {
        // Up off the start platform, then the keys let go: the pilot coasts and falls back.
        var game = StageFlightTests.StartFlying(Path.Combine(folder, "data"));
        Assert.True(Pilot.Rigidbody!.LinearVelocity.Length() > 0.5f, "the pilot is in the air");
        return game;
    }

    /// <summary>Where the run stands: the pilot's place, speed, armour and fuel, and the run's clocks.</summary>
    static (Vector2 At, Vector2 Speed, float Armour, float Fuel, float RunTime, float SessionTime) State()
    {
        var body = Pilot.Rigidbody!;
        var session = MainController.Progress!.CurrentProgress!.CurrentSession!;
        return (body.Position, body.LinearVelocity, Pilot.CurrentArmor!.Value, Pilot.CurrentJetPack!.Fuel, MainController.Game!.RunTime, session.ScaledPlayTime);
    }

    static void PressKey(TestGame game, Key key)
    {
        game.Input.Key(key).Press();
        game.Step();
        game.Input.Key(key).Release();
        game.Step();
    }

    static void Click(TestGame game, GameObject target)
    {
        game.Input.Mouse.Move(UiDriver.CenterOnScreen(target));
        game.Step();
        game.Input.Mouse.Click();
        // Down, up (the click), and one frame after it.
        game.Step(3);
    }

    static GameObject PauseButton => JetpackUI.Current!.GetComponentsInChildren<Tarnwick.UIButton>(true).Single(b => b.Name == "Pause").GameObject;

    [Theory]
    [InlineData("Escape")]
    [InlineData("P")]
    [InlineData("gamepad start")]
    [InlineData("pause button")]
    public void APauseMidAirHoldsThePilotTheArmourTheFuelAndTheRunTimeUntilItResumes(string how)
    {
        using var game = FlyingStage();
        if (how == "gamepad start")
        {
            game.Input.Gamepad(0).Connect();
            game.Step();
        }
        var before = State();
        // The same key or button that paused resumes.
        void Press()
        {
            switch (how)
            {
                case "Escape": PressKey(game, Key.Escape); break;
                case "P": PressKey(game, Key.P); break;
                case "gamepad start":
                    game.Input.Gamepad(0).Tap(GamepadButton.Start);
                    game.Step(2);
                    break;
                default: Click(game, PauseButton); break;
            }
        }
        Press();
        Assert.True(GameControllerBase.Paused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(MainController.Game!.UIController!.PausePanelShown);
        var paused = State();
        // The pause came a few frames after the first look; from it on nothing moves.
        Assert.NotEqual(before.At, paused.At);
        game.Step(300);
        Assert.Equal(paused, State());

        Press();
        Assert.False(GameControllerBase.Paused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(MainController.Game.UIController.FinishedUI!.GameObject.ActiveSelf);
        // Taken on from where it stood: a frame or two of flight from the paused place and speed, no more.
        var resumed = State();
        Assert.InRange(Vector2.Distance(paused.At, resumed.At), 0f, paused.Speed.Length() * 0.05f + 0.01f);
        Assert.InRange(Vector2.Distance(paused.Speed, resumed.Speed), 0f, 1f);
        Assert.InRange(resumed.RunTime - paused.RunTime, 0.001f, 0.05f);
        game.Step(30);
        Assert.True(State().RunTime > resumed.RunTime + 0.4f, "the run time goes on");
    }

    [Fact]
    public void LosingTheWindowFocusPausesAShownRunWithThePanelWhichStaysWhenTheFocusReturns()
    {
        using var game = FlyingStage();
        Application.SimulateFocus(false);
        game.Step();
        Assert.True(GameControllerBase.Paused);
        Assert.Equal(0f, Time.TimeScale);
        var paused = State();
        game.Step(60);
        Application.SimulateFocus(true);
        game.Step(60);
        Assert.True(GameControllerBase.Paused, "the panel is open, so the player resumes");
        Assert.True(MainController.Game!.UIController!.PausePanelShown);
        Assert.Equal(paused, State());
        PressKey(game, Key.Escape);
        Assert.False(GameControllerBase.Paused);
    }

    [Fact]
    public void LosingTheGamepadPausesTheRunAlsoAfterARetry()
    {
        using var game = FlyingStage();
        var pad = game.Input.Gamepad(0);
        pad.Connect();
        game.Step();
        pad.Tap(GamepadButton.Start);
        game.Step(3);
        Assert.True(GameControllerBase.Paused, "start pauses");
        pad.Tap(GamepadButton.East);
        game.Step(3);
        Assert.False(GameControllerBase.Paused, "back resumes");
        pad.Disconnect();
        game.Step(2);
        Assert.True(GameControllerBase.Paused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(MainController.Game!.UIController!.PausePanelShown);

        // The stage again with a fresh controller: the one that went must not take the loss.
        var first = MainController.Game;
        first.Retry();
        Assert.True(game.StepUntil(() => !first.IsAlive() && MainController.Game != null && StageFlightTests.ReadyToFly(), 20f), "the stage did not come back");
        pad.Connect();
        game.Step();
        pad.Trigger(1f, right: true);
        game.Step(20);
        pad.Trigger(0f, right: true);
        game.Step(2);
        Assert.True(GameControllerBase.GameStarted);
        Assert.False(GameControllerBase.Paused);
        pad.Disconnect();
        game.Step(2);
        Assert.True(GameControllerBase.Paused);
        Assert.True(MainController.Game!.UIController!.PausePanelShown, "the pause went to the stage's own controller");
    }
}
