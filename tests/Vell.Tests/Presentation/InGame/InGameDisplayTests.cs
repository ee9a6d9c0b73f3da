/*
 * Tests the in-game display in two settings. The first tests build a bare canvas with a skip
 * indicator under a test host, where the jetpack panel arrives a frame or so after the display
 * starts, so the number of steps before each check matters. The later ones start a real stage,
 * wait until the game and the panel are shown, and then press buttons, kill the pilot or land.
 * Several checks stop game time to show that the interface runs on real time.
 */
using Engine;
using Engine.Testing;
using Engine.UI;
using Tarnwick;
using Tarnwick.Controls;
using Xunit;

namespace Vell.Tests;

/// <summary>The in-game display root: the jetpack's panel loaded by address, showing and feeding it, the skip circle
/// and the orientation; in the stage, the menu and retry buttons and the failed panel after a death.</summary>
public sealed class InGameDisplayTests : IDisposable
{
    /// <summary>
    /// Only the stage tests use this folder, for their game data. Each test has its own instance of
    /// the class and so its own reservation.
    /// </summary>
    readonly TempFolder folder = TempFolder.Reserve("vell-display");

    public void Dispose()
    {
        // Tests here stop the static time scale, so it is set back before the next one runs.
        Time.TimeScale = 1f;
        folder.Dispose();
    }

    static InGameUI NewDisplay()
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var skip = new GameObject("Skip", typeof(RectTransform));
        // The indicator starts hidden, as the skip tests expect. No frame is stepped here, so a
        // caller can still make calls or change fields before the display's first frame.
        skip.Transform.SetParent(canvas.Transform, false);
        skip.SetActive(false);
        var display = canvas.AddComponent<InGameUI>();
        display.skip = skip;
        display.skipCircle = skip.AddComponent<Image>();
        return display;
    }

    [Theory]
    [InlineData(null, "JetpackUI basic")]
    [InlineData("jetpack_basic", "JetpackUI basic")]
    [InlineData("jetpack_falcon", "JetpackUI falcon")]
    public void TheDisplayLoadsThePanelOfTheEquippedJetpack(string? jetpackId, string panelName)
    {
        using var host = new VellHost();
        if (jetpackId != null)
        {
            // The jetpack gets a progress entry before it is equipped. With no id at all, the
            // display falls back to the basic panel.
            host.Record.SetItemProgress(ItemType.Jetpack, jetpackId, new ItemProgress());
            host.Record.EquippedJetpackId = jetpackId;
        }
        var display = NewDisplay();
        host.Step();
        // The panel is not there after the first frame and must be after the second.
        Assert.Null(display.JetpackPanel);
        host.Step();
        var panel = display.JetpackPanel!;
        // Only the beginning of the name is compared, so a suffix on the loaded copy does no harm.
        Assert.StartsWith(panelName, panel.Name, StringComparison.Ordinal);
        Assert.Same(display.Transform, panel.Transform.Parent);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.NotNull(panel.FuelIndicator);
        Assert.NotNull(panel.DamageIndicator);
    }

    [Fact]
    public void EveryJetpackHasAPanelWithItsGaugesAndButtons()
    {
        using var host = new VellHost();
        foreach (var jetpack in EquipmentManager.Instance.Jetpacks)
        {
            // The template is looked up by prefix and id, so a jetpack added without a panel of
            // its own shows up here. The id is passed as the message to name the one that failed.
            var root = Engine.ContentSystem.Content.LoadTemplate(InGameUI.PanelAddressPrefix + jetpack.Id);
            var panel = root.GetComponent<JetpackUI>();
            Assert.True(panel != null, jetpack.Id);
            Assert.True(panel!.FuelIndicator != null && panel.DamageIndicator != null && panel.boostUI != null && panel.AmmoUI != null, jetpack.Id);
            Assert.True(panel.FuelIndicator!.WarnFlicker != null, jetpack.Id + " warns of low fuel");
            var buttons = root.GetComponentsInChildren<UIButton>(true);
            Assert.Equal(2, buttons.Length);
        }
    }

    [Fact]
    public void ShowWaitsForThePanelAndValuesBeforeItKeepOnlyTheLastCall()
    {
        using var host = new VellHost();
        var display = NewDisplay();
        // These calls come before there is a panel, so the display has to remember them and apply
        // them once it is loaded. Of the two pairs of values only 0.6 and 0.7 may arrive.
        display.Show(false);
        display.SetFuelAndHealth(0.3f, 0.4f, false);
        display.SetFuelAndHealth(0.6f, 0.7f, false);
        host.Step();
        Assert.Null(JetpackUI.Current);
        host.Step(2);
        var panel = display.JetpackPanel!;
        Assert.Same(panel, JetpackUI.Current);
        Assert.True(panel.IsShown);
        Assert.Equal((0.6f, 0.7f), (panel.FuelIndicator!.CurrentValue, panel.DamageIndicator!.CurrentValue));

        display.Hide(false);
        Assert.False(panel.IsShown);
        // Hide(false) takes effect within the call, whereas after Show(true) the panel counts as
        // shown only from the next step.
        display.Show(true);
        Assert.False(panel.IsShown);
        host.Step();
        Assert.True(panel.IsShown);
    }

    [Fact]
    public void TheSkipCircleFillsOverItsDurationOnRealTimeAndStopEmptiesIt()
    {
        using var host = new VellHost();
        var display = NewDisplay();
        host.Step();
        // Stopping before any start must be harmless and leave the indicator hidden and empty.
        display.StopSkip();
        Assert.False(display.skip!.ActiveSelf);
        Assert.Equal(0f, display.skipCircle!.FillAmount);
        Time.TimeScale = 0f;
        display.StartSkip(2f);
        Assert.True(display.skip.ActiveSelf);
        host.StepSeconds(1f);
        Assert.Equal(0.5f, display.skipCircle.FillAmount, 0.02f);
        display.StopSkip();
        // The extra frames would reveal a fill that was still running after the stop.
        host.Step(5);
        Assert.False(display.skip.ActiveSelf);
        Assert.Equal(0f, display.skipCircle.FillAmount);
    }

    [Theory]
    // duration, real seconds held, fill expected: linear in real time, full at the end, while the game stands still
    [InlineData(2f, 0.5f, 0.25f)]
    [InlineData(2f, 1.5f, 0.75f)]
    [InlineData(1f, 0.25f, 0.25f)]
    [InlineData(1f, 1.5f, 1f)]
    public void TheSkipCircleFillsLinearlyOnRealTimeWhileTheGameIsPaused(float duration, float held, float fill)
    {
        using var host = new VellHost();
        var display = NewDisplay();
        host.Step();
        Time.TimeScale = 0f;
        display.StartSkip(duration);
        // The fill is held / duration, limited to 1: 0.5 / 2 = 0.25, while 1.5 / 1 stays at 1. The
        // indicator remains visible even when full.
        host.StepSeconds(held);
        Assert.True(display.skip!.ActiveSelf);
        Assert.Equal(fill, display.skipCircle!.FillAmount, 0.02f);
    }

    [Fact]
    public void StopSkipWithoutAStartOnlyHidesTheIndicatorAndEmptiesItsCircle()
    {
        using var host = new VellHost();
        var display = NewDisplay();
        // Sets by hand a state that no StartSkip produced, so the stop has nothing running to
        // cancel. A later start must still fill normally from zero.
        display.skip!.SetActive(true);
        display.skipCircle!.FillAmount = 0.4f;
        host.Step();
        display.StopSkip();
        Assert.False(display.skip.ActiveSelf);
        Assert.Equal(0f, display.skipCircle.FillAmount);
        host.Step(3);
        Assert.Equal(0f, display.skipCircle.FillAmount);
        display.StartSkip(1f);
        host.StepSeconds(0.5f);
        Assert.Equal(0.5f, display.skipCircle.FillAmount, 0.02f);
    }

    /// <summary>
    /// The sizes are a flat list of width and height pairs. In the first row 200 x 100 and 300 x
    /// 100 are both horizontal and raise the event once; the square 100 x 100 then counts as
    /// vertical and raises it again.
    /// </summary>
    [Theory]
    // first callback flag, sizes in turn, orientations raised
    [InlineData(false, new[] { 200f, 100f, 300f, 100f, 100f, 100f }, new[] { InterfaceOrientation.Horizontal, InterfaceOrientation.Vertical })]
    [InlineData(false, new[] { 100f, 100f }, new[] { InterfaceOrientation.Vertical })]
    [InlineData(true, new[] { 100f, 200f, 100f, 300f }, new[] { InterfaceOrientation.Vertical })]
    [InlineData(true, new[] { 200f, 100f, 200f, 50f }, new[] { InterfaceOrientation.Horizontal })]
    public void TheOrientationIsRaisedOnAChangeAndASquareIsVertical(bool first, float[] sizes, InterfaceOrientation[] raised)
    {
        using var host = new VellHost();
        var display = new GameObject("Display").AddComponent<InGameUI>();
        display.sendFirstOrientationCallback = first;
        var seen = new List<InterfaceOrientation>();
        display.OnInterfaceOrientationChange += seen.Add;
        for (int i = 0; i < sizes.Length; i += 2) display.OnSizeChanged(sizes[i], sizes[i + 1]);
        Assert.Equal(raised, seen);
    }

    // ---- in the stage ----

    static TestGame StartStage(string data)
    {
        // Being started is not enough: the tests read the static current display and panel, so
        // this waits up to 20 s for both to exist and for the panel to be shown.
        var game = StageFlightTests.StartStage(data);
        Assert.True(game.StepUntil(() => GameControllerBase.GameShown && InGameUI.Current != null && JetpackUI.Current != null && JetpackUI.Current.IsShown, 20f));
        return game;
    }

    [Fact]
    public void InTheStageThePanelShowsTheTankAndTheMenuButtonPausesOnTheInterfaceControls()
    {
        using var game = StartStage(Path.Combine(folder, "data"));
        var panel = JetpackUI.Current!;
        game.Step(30);
        var jet = MainController.Game!.PlayerCharacter!.CurrentJetPack!;
        // Compared with the target and not the current value, as the gauge may still be easing
        // towards it.
        Assert.Equal(jet.FuelNormalized, panel.FuelIndicator!.TargetValue);
        var menu = panel.GetComponentsInChildren<UIButton>(true).Single(b => b.Name == "Pause");
        // The click is raised directly, without pointer input. Pausing and the switch to the
        // interface controls happen within the call, but the pause panel is checked a frame later.
        menu.OnClick.Invoke(menu);
        Assert.True(GameControllerBase.Paused);
        Assert.Equal(ActionMap.UI, MainController.Input.CurrentActionMap);
        game.Step();
        Assert.True(MainController.Game.UIController!.PausePanelShown);
    }

    [Fact]
    public void TheRetryButtonReloadsTheStageThroughTheLoadingScreen()
    {
        using var game = StartStage(Path.Combine(folder, "data"));
        var retry = JetpackUI.Current!.GetComponentsInChildren<UIButton>(true).Single(b => b.Name == "Retry");
        retry.OnClick.Invoke(retry);
        // The retry does not restart the stage in place: one frame later the loading scene is the
        // active one.
        game.Step();
        Assert.Equal("Loading", SceneManager.GetActiveScene().Name);
        Assert.Equal(LoadingUI.Type.Simple, LoadingUI.LoadingType);
    }

    [Fact]
    public void ADeathShowsTheFailedPanelOnTopASecondLaterWithItsThreeButtons()
    {
        using var game = StartStage(Path.Combine(folder, "data"));
        var display = InGameUI.Current!;
        var failed = display.canvasGroupFailed!;
        MainController.Game!.Die();
        // The two checks at 0.9 s and 1.05 s enclose the delay of one second between the death and
        // the panel.
        game.StepSeconds(0.9f);
        Assert.False(failed.GameObject.ActiveSelf);
        game.StepSeconds(0.15f);
        Assert.True(failed.GameObject.ActiveSelf);
        Assert.True(display.FailedShown);
        // The last sibling is drawn over the others, so the panel must have the highest index
        // under the display.
        Assert.Equal(display.Transform.ChildCount - 1, failed.Transform.GetSiblingIndex());
        Assert.Equal(ActionMap.UI, MainController.Input.CurrentActionMap);
        // Sorted by name, so the check does not depend on the order of the buttons in the
        // hierarchy.
        var buttons = failed.GetComponentsInChildren<UIButton>(true).Select(b => b.Name).Order();
        Assert.Equal(["Menu", "Retry", "Upgrade"], buttons);
    }

    [Fact]
    public void AfterAWonRunTheResultsShowTheWalletTotalFromBeforeTheRunThenCountItUpWhileTheGameStands()
    {
        using var game = StartStage(Path.Combine(folder, "data"));
        var controller = MainController.Game!;
        // The balance is set before the coins are collected, so 100 is the total from before the
        // run and 100 + 30 = 130 the one after it.
        MainController.Progress!.CurrentProgress!.Player!.Wallet.SetBalance(100);
        var total = InGameUI.Current!.totalCoinCounter!;
        Assert.False(total.GameObject.ActiveSelf);
        controller.InputHandled();
        controller.AddCoins(30);
        game.Step(10);
        controller.Landed();
        // Stops at the first frame on which the counter is visible, early enough to see the old
        // total of 100 before it climbs. Game time is already at 0 by then, so the counting cannot
        // depend on it.
        Assert.True(game.StepUntil(() => total.GameObject.ActiveSelf, 5f));
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(100, total.Value);
        Assert.True(game.StepUntil(() => total.Value == 130, 5f), $"the total counts up to the wallet; it shows {total.Value}");
        Assert.Equal("130", total.textMesh!.Text);
    }
}
