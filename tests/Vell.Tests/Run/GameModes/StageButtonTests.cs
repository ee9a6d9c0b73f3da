/*
 * Plays real runs through simulated mouse, keyboard and gamepad input and checks the state the
 * game is left in. A typical test starts a flight, keeps the GameController then in charge, opens
 * a panel or ends the run, and presses one control. AssertTheStageCameBack or AssertInTheMainMenu
 * then waits out the scene change and checks pause and time scale. Much of what is checked is
 * static, such as MainController.Game and StageRunSummary, so the old controller must be taken
 * before the press, as the static names another one once the stage is back.
 */
using Engine;
using Engine.Testing;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// The buttons and keys of a run of mine_01, pressed with the mouse and the keyboard in the running stage: the
/// display's retry in flight and in pause, the pause panel's resume and menu, the failed panel's three buttons and its
/// restart keys, and what the failed panel says about the failure.
/// </summary>
public sealed class StageButtonTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each case, so each case reserves its own folder.
    /// </summary>
    readonly TempFolder folder = TempFolder.Reserve("vell-buttons");

    /// <summary>
    /// Runs after the test method has returned, when its `using` has already disposed the game that
    /// worked in this folder.
    /// </summary>
    public void Dispose()
    {
        folder.Dispose();
    }

    static Character Pilot => StageFlightTests.Pilot;

    /// <summary>
    /// The caller owns the returned game and must dispose it.
    /// </summary>
    TestGame FlyingStage() => StageFlightTests.StartFlying(Path.Combine(folder, "data"), thrustFrames: 20, coastFrames: 2);

    /// <summary>
    /// Moves the pointer and steps a frame before clicking, so the move and the click fall in
    /// different frames. The check covers the target's parents too, so a button on a hidden panel
    /// fails here by name and not later as a timeout.
    /// </summary>
    static void Click(TestGame game, GameObject target)
    {
        Assert.True(target.ActiveInHierarchy, target.Name + " is on show");
        game.Input.Mouse.Move(UiDriver.CenterOnScreen(target));
        game.Step();
        game.Input.Mouse.Click();
        game.Step(2);
    }

    /// <summary>
    /// The key is down for one frame and up for the next, so a following press of the same key
    /// counts as a new one.
    /// </summary>
    static void PressKey(TestGame game, Key key)
    {
        game.Input.Key(key).Press();
        game.Step();
        game.Input.Key(key).Release();
        game.Step();
    }

    /// <summary>
    /// Inactive buttons are found too, which lets tests assert that one is hidden. Single throws
    /// when two share a name, so the root must be narrow: "Retry" exists under the display, the
    /// results and the failed panel.
    /// </summary>
    static GameObject Button(Component root, string name) =>
        root.GetComponentsInChildren<UIButton>(true).Single(b => b.Name == name).GameObject;

    static void AssertTheStageCameBack(TestGame game, GameController before)
    {
        // Without the check on the old controller, the wait could end at once on the stage that is
        // still there.
        Assert.True(game.StepUntil(() => !before.IsAlive() && MainController.Game != null && StageFlightTests.ReadyToFly(), 20f), "the stage did not come back");
        Assert.False(GameControllerBase.Paused);
        Assert.False(GameControllerBase.GameStarted);
        Assert.Equal(1f, Time.TimeScale);
        var start = StageController.Instance!.CurrentStage!.StartPlatform!.Transform.Position;
        // Only X is compared, to one decimal place.
        Assert.Equal(start.X, Pilot.Transform.Position.X, 1);
    }

    /// <summary>
    /// A null tab stands for the untagged campaign tab; null and empty tags are both read as
    /// Untagged before comparing.
    /// </summary>
    static void AssertInTheMainMenu(TestGame game, string? tab)
    {
        Assert.True(game.StepUntil(() => MainTabBarController.MainTabBar != null, 10f), "the main menu did not open");
        game.Step(2);
        var bar = MainTabBarController.MainTabBar!;
        var selected = bar.Tabs[bar.Selected].GameObject.Tag;
        // The campaign's tab carries no tag of its own.
        Assert.Equal(tab ?? Tags.Untagged, string.IsNullOrEmpty(selected) ? Tags.Untagged : selected);
        Assert.Null(MainController.Game);
        Assert.False(GameControllerBase.Paused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(MainController.Progress!.CurrentProgress!.VolatileData.InstantStartLevel);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDisplaysRetryButtonFliesTheStageAgainInFlightAndInPause(bool paused)
    {
        using var game = FlyingStage();
        if (paused)
        {
            PressKey(game, Key.Escape);
            Assert.True(GameControllerBase.Paused);
        }
        var before = MainController.Game!;
        Click(game, Button(JetpackUI.Current!, "Retry"));
        AssertTheStageCameBack(game, before);
        Assert.Equal(StageRunSummary.Ending.Retried, StageRunSummary.Outcome);
    }

    [Fact]
    public void ThePausePanelResumesAndItsMenuButtonLeavesForTheCampaignAfterUnpausing()
    {
        using var game = FlyingStage();
        var results = MainController.Game!.UIController!.FinishedUI!;
        PressKey(game, Key.P);
        Assert.True(GameControllerBase.Paused);
        // The row of buttons slides in before it is clicked.
        game.Step(30);
        Assert.False(Button(results, "Retry").ActiveSelf, "retry is the display's in pause");
        Click(game, Button(results, "Resume"));
        // The clipboard slides away on real time, then the run goes on.
        Assert.True(game.StepUntil(() => !GameControllerBase.Paused, 2f));
        Assert.False(results.GameObject.ActiveSelf);
        Assert.Equal(Tarnwick.Controls.ActionMap.InGame, MainController.Input.CurrentActionMap);

        var unpaused = 0;
        // Counts only the calls that report unpausing: the Escape below adds 0 and the Menu click
        // adds 1.
        MainController.Game.OnPauseGame.AddListener((p, _) => unpaused += p ? 0 : 1);
        // Escape pauses here where P did above, so both keys are covered.
        PressKey(game, Key.Escape);
        Assert.True(GameControllerBase.Paused);
        game.Step(30);
        Click(game, Button(results, "Menu"));
        Assert.Equal(1, unpaused);
        Assert.Equal(StageRunSummary.Ending.Quit, StageRunSummary.Outcome);
        AssertInTheMainMenu(game, null);
        Assert.True(GameControllerBase.IsGameOver);
    }

    [Theory]
    [InlineData("Retry")]
    [InlineData("Menu")]
    public void AfterALandingTheResultsRetryOrLeaveForTheCampaign(string press)
    {
        using var game = FlyingStage();
        var before = MainController.Game!;
        var results = before.UIController!.FinishedUI!;
        // The landing is called directly, so no flight to the finish is needed.
        before.Landed();
        Assert.True(game.StepUntil(() => results.CTAsShown, 5f));
        // The row of buttons slides in before it is clicked.
        game.Step(40);
        Assert.False(Button(results, "Resume").ActiveSelf, "resume is for the pause");
        Click(game, Button(results, press));
        if (press == "Menu") AssertInTheMainMenu(game, null);
        else AssertTheStageCameBack(game, before);
        // Holds after Retry as well: a run that has landed is not rewritten as Retried or Quit.
        Assert.Equal(StageRunSummary.Ending.Landed, StageRunSummary.Outcome);
    }

    public enum FailedPress
    {
        MenuButton,
        UpgradeButton,
        RetryButton,
        RKey,
        GamepadSelect,
    }

    [Theory]
    [InlineData(FailedPress.MenuButton)]
    [InlineData(FailedPress.UpgradeButton)]
    [InlineData(FailedPress.RetryButton)]
    [InlineData(FailedPress.RKey)]
    [InlineData(FailedPress.GamepadSelect)]
    public void EveryWayOffTheFailedPanelWorks(FailedPress press)
    {
        using var game = FlyingStage();
        // Only the gamepad case connects a pad, and does so before the run fails.
        if (press == FailedPress.GamepadSelect) game.Input.Gamepad(0).Connect();
        var display = InGameUI.Current!;
        var before = MainController.Game!;
        before.Die();
        Assert.True(game.StepUntil(() => display.FailedShown, 3f));
        var failed = display.canvasGroupFailed!;
        game.Step(5);
        switch (press)
        {
            case FailedPress.MenuButton:
                Click(game, Button(failed, "Menu"));
                AssertInTheMainMenu(game, null);
                // The two cases that leave for the menu end here; the other three share the check
                // below that the stage came back.
                return;
            case FailedPress.UpgradeButton:
                Click(game, Button(failed, "Upgrade"));
                AssertInTheMainMenu(game, Tags.TabWorkbench);
                return;
            case FailedPress.RetryButton:
                Click(game, Button(failed, "Retry"));
                break;
            case FailedPress.RKey:
                PressKey(game, Key.R);
                break;
            default:
                game.Input.Gamepad(0).Tap(GamepadButton.Select);
                game.Step(2);
                break;
        }
        AssertTheStageCameBack(game, before);
        // The run had ended before the retry: the exit line keeps how.
        Assert.Equal(StageRunSummary.Ending.Died, StageRunSummary.Outcome);
    }

    [Fact]
    public void ASecondRetryOrQuitBeforeTheStageHasGoneDoesNothing()
    {
        using var game = FlyingStage();
        var before = MainController.Game!;
        int loads = 0;
        SceneManager.SceneLoaded += (scene, _) => loads += scene.Name is "Loading" or "MainMenu" ? 1 : 0;
        // A key and a click in one frame reach the controller twice.
        before.Retry();
        // No frame is stepped between these calls, so they all reach the same controller.
        before.Retry();
        before.Quit(MainTabsSection.Campaign);
        AssertTheStageCameBack(game, before);
        // The first retry accounts for the one load; another pass through Loading, or a MainMenu
        // load from the quit, would raise the count to 2.
        Assert.Equal(1, loads);
    }

    /// <summary>
    /// Inside this class the plain name Ending means this enum; the run's outcome has to be written
    /// StageRunSummary.Ending.
    /// </summary>
    public enum Ending
    {
        EmptyTank,
        Hazard,
        Crash,
    }

    [Theory]
    [InlineData(Ending.EmptyTank, RunFailure.OutOfFuel, "ui/failed/reason_out_of_fuel")]
    [InlineData(Ending.Hazard, RunFailure.Destroyed, "ui/failed/reason_destroyed")]
    [InlineData(Ending.Crash, RunFailure.Fell, "ui/failed/reason_fell")]
    public void TheFailedPanelSaysWhyTheRunFailed(Ending ending, RunFailure failure, string term)
    {
        if (ending == Ending.EmptyTank)
        {
            // The empty tank is replayed from a recording and checked in the callback, so this
            // case starts no flight of its own.
            Recordings.Replay(StageFlightTests.EmptyTankRecording, Path.Combine(folder, "data"), _ => AssertSays(failure, term));
            return;
        }
        using var game = FlyingStage();
        var damage = game.Find<DamageController>()!;
        if (ending == Ending.Hazard) damage.InflictDamage(1000f, Pilot.Rigidbody!.Position, System.Numerics.Vector2.Zero, 0, DamageType.Fire, null, null);
        // The feet take a fall, so the crash is head first into the roof.
        else Pilot.Rigidbody!.LinearVelocity = new System.Numerics.Vector2(0f, 40f);
        Assert.True(game.StepUntil(() => InGameUI.Current!.FailedShown, 3f), "the run did not fail");
        AssertSays(failure, term);
    }

    static void AssertSays(RunFailure failure, string term)
    {
        Assert.Equal(failure, MainController.Game!.Failure);
        var said = InGameUI.Current!.failedReasonLabel!;
        Assert.True(said.GameObject.ActiveInHierarchy);
        // Checked first, because an empty translation would let the next comparison pass on a
        // blank label.
        Assert.NotEqual("", Localization.Translate(term));
        Assert.Equal(Localization.Translate(term), said.Text);
    }
}
