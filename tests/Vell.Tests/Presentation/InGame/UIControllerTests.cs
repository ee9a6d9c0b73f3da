/*
 * Runs a UIController against a piloted rig and checks what it does to the gauges, the shared
 * panel and the paused flag. The constructor puts the controller and the display on one camera
 * object, links them to the pilot and to an inactive results panel, and lets one frame pass. Each
 * test then moves the game on by hand through readiness, being shown and the level start, with
 * rig.Host.Step() supplying the frames in between. The pause tests depend on that order, since the
 * same pause ends differently before and after those calls.
 */
using Engine;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>The in-game UI controller: gauges fed every frame once the game is ready, the pause panel from the pause
/// button, and the resumption when the application returns.</summary>
public sealed class UIControllerTests : IDisposable
{
    readonly PilotRig rig = new(hard: true);
    readonly UIController ui;
    readonly InGameUI display;
    readonly FinishedUI panel;

    public UIControllerTests()
    {
        var camera = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        ui = camera.AddComponent<UIController>();
        display = camera.AddComponent<InGameUI>();
        ui.InGameUI = display;
        ui.Character = rig.Pilot;
        var results = new GameObject("Results");
        panel = results.AddComponent<FinishedUI>();
        // The panel starts inactive, so a test that later finds it active knows that the
        // controller opened it.
        results.SetActive(false);
        ui.FinishedUI = panel;
        rig.Host.Step();
    }

    public void Dispose() => rig.Dispose();

    GameController Game => rig.Game!;

    [Fact]
    public void TheGaugesFollowTheTankAndTheArmourEveryFrameOnceTheGameIsReady()
    {
        // Two frames without readiness leave the controller disabled and the gauge at 0, so the 1
        // read later can only come after SetGameReady.
        rig.Host.Step(2);
        Assert.False(ui.Enabled);
        Assert.Equal(0f, display.Fuel);
        Game.SetGameReady();
        rig.Host.Step();
        Assert.Equal((1f, 1f), (display.Fuel, display.Health));
        rig.Fly(PilotRig.Input(thrust: 1f), 50);
        // The display gets a share, not the raw value: armour of 4 shows as 0.4, and 2 as 0.2.
        rig.Armour.Value = 4f;
        rig.Host.Step();
        Assert.Equal(rig.Jet.FuelNormalized, display.Fuel);
        Assert.Equal(0.4f, display.Health);
        // A pause does not stop the feed: armour lowered while paused still reaches the display on
        // the next frame.
        Game.Pause(PauseEventType.Default);
        rig.Armour.Value = 2f;
        rig.Host.Step();
        Assert.Equal(0.2f, display.Health);
    }

    [Theory]
    [InlineData(PauseEventType.Default, false, true)]
    [InlineData(PauseEventType.Default, true, true)]
    [InlineData(PauseEventType.FocusLost, false, false)]
    [InlineData(PauseEventType.FocusLost, true, true)]
    [InlineData(PauseEventType.InputDeviceDisconnect, false, false)]
    public void ThePausePanelOpensFromThePauseButtonOrOnceTheGameIsShown(PauseEventType kind, bool shown, bool panelOpens)
    {
        // A Default pause opens the panel even before the game is shown, while FocusLost opens it
        // only afterwards. Every kind listed pauses the game, with or without the panel.
        Game.SetGameReady();
        if (shown) Game.SetGameShown();
        rig.Host.Step();
        Game.StartLevel();
        Game.Pause(kind);
        Assert.True(GameControllerBase.Paused);
        Assert.Equal(panelOpens, panel.GameObject.ActiveSelf);
        Assert.Equal(panelOpens, ui.PausePanelShown);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void ReturningToTheApplicationResumesOnlyWithoutThePanel(bool shown, bool staysPaused)
    {
        Game.SetGameReady();
        if (shown) Game.SetGameShown();
        rig.Host.Step();
        Game.StartLevel();
        Application.SimulateBackground(true);
        rig.Host.Step();
        Assert.True(GameControllerBase.Paused);
        Application.SimulateBackground(false);
        rig.Host.Step();
        Assert.Equal(staysPaused, GameControllerBase.Paused);
        // The case without a panel has already resumed by itself. With the panel open, only
        // HidePauseMenu ends the pause.
        if (!staysPaused) return;
        ui.HidePauseMenu();
        Assert.False(GameControllerBase.Paused);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void LeavingBeforeTheFirstInputDoesNotPauseAndAPauseOverTheResultsChangesNothing()
    {
        Game.SetGameReady();
        Game.SetGameShown();
        rig.Host.Step();
        // StartLevel has not run yet, so going to the background leaves the game unpaused.
        Application.SimulateBackground(true);
        rig.Host.Step();
        Assert.False(GameControllerBase.Paused);
        Application.SimulateBackground(false);
        rig.Host.Step();

        Game.StartLevel();
        ui.ShowFinishedUI();
        Assert.True(panel.CTAsShown);
        // The results already occupy the panel, so PausePanelShown stays false even for the kind
        // of pause that otherwise opens it.
        Game.Pause(PauseEventType.Default);
        Assert.False(ui.PausePanelShown);
    }
}
