/*
 * Drives the pause clipboard of a started stage with simulated keys and checks the page, menu
 * state, selection and settings that result. The constructor brings the stage to readiness on a
 * temporary data folder, and each test then begins with OpenSettingsByKeys. The clipboard and the
 * pause menu's controls are separate objects that must change together, so the tests watch both.
 * Input and page changes need frames: keys go through Hold, slower changes through StepUntil.
 */
using Engine;
using Engine.Testing;
using Engine.UI.Events;
using Tarnwick;
using Tarnwick.Navigation;
using Tarnwick.Notifications;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// The pause clipboard of a run of mine_01, played with the keyboard as the game starts it: its tabs, the settings
/// page with the controls of the pause menu, the difficulty confirmation and the ways back into the run.
/// </summary>
public sealed class PauseClipboardTests : IDisposable
{
    readonly TempFolder folder = TempFolder.Reserve("vell-pause-clipboard");
    readonly TestGame game;

    public PauseClipboardTests()
    {
        game = StageFlightTests.StartStage(Path.Combine(folder, "data"));
        Assert.True(game.StepUntil(StageFlightTests.ReadyToFly, 20f), "the stage did not become ready");
        // Holds W for twenty frames once the stage is ready, then lets two frames pass with it up,
        // so no test starts with the key down.
        game.Input.Key(Key.W).Press();
        game.Step(20);
        game.Input.Key(Key.W).Release();
        game.Step(2);
    }

    public void Dispose()
    {
        // The game goes first because its data lies in the folder deleted next.
        game.Dispose();
        folder.Dispose();
    }

    static FinishedUI Clipboard => MainController.Game!.UIController!.FinishedUI!;

    static string? Selected => EventSystem.Current is { } s && s.CurrentSelected != null ? s.CurrentSelected.Name : null;

    void Hold(Key key)
    {
        // Three frames down and two up: the release makes the next Hold of the same key a fresh
        // press, as two LeftArrow presses in a row need.
        game.Input.Key(key).Press();
        game.Step(3);
        game.Input.Key(key).Release();
        game.Step(2);
    }

    /// <summary>Paused, then up from Resume to the tabs and over to the settings tab, pressed.</summary>
    void OpenSettingsByKeys()
    {
        Hold(Key.Escape);
        Assert.True(GameControllerBase.Paused);
        Assert.Equal("Resume", Selected);
        Hold(Key.UpArrow);
        Assert.StartsWith("Tab", Selected);
        // Up may land on either tab, so Right is needed only from the challenges tab.
        if (Selected == "TabChallenges") Hold(Key.RightArrow);
        Assert.Equal("TabSettings", Selected);
        Hold(Key.Enter);
        Assert.True(game.StepUntil(() => Clipboard.currentClipboardPageType == FinishedUI.ClipboardPageType.Settings, 2f));
        game.Step(30);
    }

    [Fact]
    public void TheSettingsTabTearsOffTheChallengesAndShowsTheSettingsWithTheControls()
    {
        OpenSettingsByKeys();
        Assert.True(Clipboard.clipboardPageSettings!.GameObject.ActiveSelf);
        Assert.False(Clipboard.clipboardPageChallenges!.GameObject.ActiveSelf);
        Assert.True(Clipboard.buttonSettings!.Selected);
        Assert.False(Clipboard.buttonChallenges!.Selected);
        var controls = MainController.Game!.UIController!.PauseMenu!;
        Assert.Equal(MenuState.Shown, controls.State);
        // Down reaches the first row of the controls below the tab; Enter on it writes its setting.
        Hold(Key.DownArrow);
        Assert.Equal("InvertSteering", Selected);
        // The old value is kept because the starting setting is not fixed here; setting and toggle
        // must both end as its opposite.
        bool invert = MainController.Settings!.InvertXAxis;
        Hold(Key.Enter);
        game.Step(10);
        Assert.NotEqual(invert, MainController.Settings.InvertXAxis);
        Assert.Equal(!invert, controls.ToggleInvertXAxis!.IsOn);
        // Back to the challenges by its tab, and Escape resumes at once from there.
        Clipboard.DisplayChallenges(null!);
        Assert.True(game.StepUntil(() => Clipboard.currentClipboardPageType == FinishedUI.ClipboardPageType.Challenges, 2f));
        Assert.Equal(MenuState.Hidden, controls.State);
        Hold(Key.Escape);
        Assert.False(GameControllerBase.Paused);
        Assert.False(Clipboard.GameObject.ActiveSelf);
    }

    [Fact]
    public void EscapeOnTheSettingsPageResumesThroughThePauseMenuAndTheNextPauseOpensOnTheChallenges()
    {
        OpenSettingsByKeys();
        var controls = MainController.Game!.UIController!.PauseMenu!;
        // Hold runs five frames and nothing waits after it, so Escape has to resume within them
        // and restore time scale, action map and an empty selection.
        Hold(Key.Escape);
        Assert.False(GameControllerBase.Paused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Clipboard.GameObject.ActiveSelf);
        Assert.Equal(MenuState.Hidden, controls.State);
        Assert.Equal(Tarnwick.Controls.ActionMap.InGame, MainController.Input.CurrentActionMap);
        Assert.Null(Selected);

        // P pauses as Escape does. The run was left from the settings page, so the clipboard must
        // have gone back to the challenges.
        Hold(Key.P);
        Assert.True(GameControllerBase.Paused);
        Assert.Equal(FinishedUI.ClipboardPageType.Challenges, Clipboard.currentClipboardPageType);
        Assert.True(Clipboard.clipboardPageChallenges!.GameObject.ActiveSelf);
        Assert.False(Clipboard.clipboardPageSettings!.GameObject.ActiveSelf);
        Assert.Equal("Resume", Selected);
    }

    [Fact]
    public void ResumingFromTheSettingsPageByItsButtonPutsTheControlsAwayWithIt()
    {
        OpenSettingsByKeys();
        var controls = MainController.Game!.UIController!.PauseMenu!;
        Clipboard.Dismiss(null);
        // Unlike Escape, this way out is given up to two seconds to finish.
        Assert.True(game.StepUntil(() => !GameControllerBase.Paused, 2f));
        Assert.Equal(MenuState.Hidden, controls.State);
        // A further pause and resume shows that nothing left from the dismissed page swallows a
        // key.
        Hold(Key.Escape);
        Assert.True(GameControllerBase.Paused);
        Hold(Key.Escape);
        Assert.False(GameControllerBase.Paused);
    }

    [Fact]
    public void TheHardModeToggleAsksFirstAndEscapeDismissesTheQuestionNotThePause()
    {
        OpenSettingsByKeys();
        MainController.Settings!.HardMode = true;
        var page = (InGameSettings)Clipboard.clipboardPageSettings!;
        // Submitting the toggle only raises the question. Escape then goes to the notification, so
        // hard mode, toggle and pause all stay on.
        page.hardModeToggle!.Submit();
        Assert.True(game.StepUntil(() => NotificationController.IsNotificationShown, 3f), "the confirmation shows");
        Assert.Equal("DualButton", FindNotificationId());
        Hold(Key.Escape);
        Assert.True(game.StepUntil(() => !NotificationController.IsNotificationShown, 3f));
        Assert.True(GameControllerBase.Paused, "the pause stays");
        Assert.True(page.hardModeToggle.IsOn);
        Assert.True(MainController.Settings.HardMode);
    }

    [Fact]
    public void LeftAndRightOnAVolumeRowStepTheVolumeAndKeepTheSelection()
    {
        OpenSettingsByKeys();
        var audio = Audio.Instance!;
        audio.MusicVolume = 0.5f;
        var row = Clipboard.clipboardPageSettings!.GetComponentsInChildren<MusicSliderUI>(true).Single();
        row.GetComponent<UIButton>()!.SelectNoSound();
        // The slider is brought to the same 0.5 as the audio, so the steps of 0.1 count from one
        // value: one Right gives 0.6, and two Lefts then give 0.4.
        row.slider!.SetValueSilently(0.5f);
        Hold(Key.RightArrow);
        Assert.Equal(0.6f, audio.MusicVolume, 4);
        Assert.Equal(0.6f, row.slider.Value, 4);
        // Right moves between the tabs elsewhere; on this row it must change the value and leave
        // the selection alone.
        Assert.Equal("MusicVolume", Selected);
        Hold(Key.LeftArrow);
        Hold(Key.LeftArrow);
        Assert.Equal(0.4f, audio.MusicVolume, 4);
        Assert.Equal("MusicVolume", Selected);
    }

    /// <summary>
    /// An instantiated object carries "(Clone)" after its template's name, so that part is cut off
    /// before comparing. Null means that no notification view was found.
    /// </summary>
    static string? FindNotificationId() =>
        EngineObject.FindObjectOfType<NotificationViewBehaviour>() is { } view && view != null ? view.GameObject.Name.Replace("(Clone)", "") : null;
}
