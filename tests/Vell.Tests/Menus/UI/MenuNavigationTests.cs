using Engine;
using Engine.Testing;
using Engine.UI.Events;
using Tarnwick;
using Tarnwick.Controls;
using Tarnwick.Notifications;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// The game's hub on a fresh data folder, played with the keyboard, a gamepad or the mouse through the game's own
/// input actions. Keys are held for a few frames, as a player's are.
/// </summary>
public abstract class MenuPlayFixture : IDisposable
{
    protected readonly VellHost host;

    protected MenuPlayFixture(string? startScene = null) => host = new VellHost(startScene: startScene);

    public void Dispose()
    {
        Time.TimeScale = 1f;
        host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected InputDriver Input => host.Game.Input;

    protected static string? Selected => EventSystem.Current is { } s && s.CurrentSelected != null ? s.CurrentSelected.Name : null;

    /// <summary>The selected control shows it: its own state is Selected.</summary>
    protected static void AssertShownSelected(string name)
    {
        Assert.Equal(name, Selected);
        Assert.Equal(SelectionState.Selected, EventSystem.Current!.CurrentSelected!.GetComponent<Selectable>()!.CurrentState);
    }

    protected bool StepUntil(Func<bool> condition, float seconds = 5f) => host.Game.StepUntil(condition, seconds);

    protected void Hold(Key key)
    {
        Input.Key(key).Press();
        host.Step(3);
        Input.Key(key).Release();
        host.Step(2);
    }

    protected void Hold(GamepadButton button)
    {
        Input.Gamepad(0).Press(button);
        host.Step(3);
        Input.Gamepad(0).Release(button);
        host.Step(2);
    }

    protected static LoadingUI? Briefing => EngineObject.FindObjectOfType<LoadingUI>(includeInactive: true);

    protected static bool QuestionShown => EngineObject.FindObjectOfType<NotificationViewBehaviour>() is { status: NotificationBaseBehaviour.State.Shown };

    protected static string ActiveScene => SceneManager.GetActiveScene().Name;

    protected bool DifficultyChosen => host.Settings.IsSet(SettingsController.GetKeyForSetting(GameSetting.HardMode));
}

/// <summary>A new player's way from the boot through the opening into the first stage, and a returning player's
/// from the boot through the menu and briefing to a started run, by keys alone.</summary>
public sealed class NewPlayerKeyboardTests() : MenuPlayFixture("InitScreen")
{
    List<string> StepThroughScenesUntil(string last, float seconds)
    {
        var scenes = new List<string>();
        Assert.True(StepUntil(() =>
        {
            if (scenes.Count == 0 || scenes[^1] != ActiveScene) scenes.Add(ActiveScene);
            return ActiveScene == last;
        }, seconds));
        return scenes;
    }

    [Fact]
    public void AFreshPlayerGoesFromTheBootThroughTheOpeningIntoTheFirstStageByKeysAlone()
    {
        Assert.Equal(["InitScreen", "Intro"], StepThroughScenesUntil("Intro", 10f));
        Assert.True(StepUntil(() => EngineObject.FindObjectOfType<OpeningIntro>() is { Current: OpeningIntro.Phase.WaitingForShoot }, 10f));
        // Held a while to aim, then let go: the cannon fires, the fall plays, the first stage comes.
        Input.Key(Key.Enter).Press();
        host.StepSeconds(0.8f);
        Input.Key(Key.Enter).Release();
        Assert.True(StepUntil(() => GameControllerBase.GameShown, 20f), "the first stage was not shown");
        Assert.Equal("mine_01", host.Record.LastSelectedLevelId);
        Assert.True(host.Record.SkipGraphs["graph_FirstMine"]);
        Assert.Equal(ActionMap.InGame, InputController.Instance!.CurrentActionMap);
        Input.Key(Key.W).Press();
        Assert.True(StepUntil(() => GameControllerBase.GameStarted, 2f));
        Input.Key(Key.W).Release();
        host.Step(2);
        Assert.Null(Selected);
    }

    [Fact]
    public void AReturningPlayerGoesFromTheBootThroughTheMenuAndBriefingToAStartedRunByKeysAlone()
    {
        // The progress has a played scene graph (the first stage was reached) but no difficulty chosen.
        Assert.True(StepUntil(() => host.Main.IsSetup, 5f));
        host.Record.SkipGraphs["graph_FirstMine"] = true;
        Assert.Equal(["InitScreen", "MainMenu"], StepThroughScenesUntil("MainMenu", 10f));
        // The Campaign tab opens with the first stage of the first world selected on its map.
        Assert.True(StepUntil(() => Selected != null, 2f));
        host.Step(2);
        AssertShownSelected("Stage_mine_01");

        Hold(Key.Enter);
        Assert.True(StepUntil(() => Briefing is { continuePrompt.ActiveSelf: true }, 10f));
        AssertShownSelected("Start");

        Hold(Key.Enter);
        // The first stage asks a new player about the difficulty, the change selected.
        Assert.True(StepUntil(() => QuestionShown, 5f));
        Assert.True(GameControllerBase.GameShown);
        AssertShownSelected("Ok");
        Hold(Key.LeftArrow);
        AssertShownSelected("Cancel");
        Hold(Key.Enter);
        Assert.True(StepUntil(() => !NotificationController.IsNotificationShown, 3f));
        Assert.True(DifficultyChosen);
        Assert.True(host.Settings.HardMode);
        Assert.Null(Selected);

        Assert.False(GameControllerBase.GameStarted);
        Input.Key(Key.W).Press();
        Assert.True(StepUntil(() => GameControllerBase.GameStarted, 2f));
        Input.Key(Key.W).Release();
        host.Step(2);
        Assert.Equal("mine_01", host.Record.LastSelectedLevelId);
        Assert.IsType<HandlingHard>(MainController.Game!.PlayerCharacter!.ActiveHandling);
        Assert.Null(Selected);
    }
}

/// <summary>
/// The screens a player meets in and around a stage: each shows a selected control, the arrows and the d-pad move it,
/// Enter and A press it, Esc and B go back; and the difficulty question of the first stage.
/// </summary>
public sealed class MenuNavigationTests : MenuPlayFixture
{

    /// <summary>Opens mine_01's briefing as the main menu does and starts it with a click on Start.</summary>
    void StartFirstStageFromTheBriefing()
    {
        host.Record.LastSelectedWorldIndex = 0;
        host.Record.LastSelectedLevelId = "mine_01";
        LoadingUI.LoadingType = LoadingUI.Type.Objectives;
        host.Scenes.LoadLoadingScene(LoadSceneMode.Single);
        Assert.True(StepUntil(() => Briefing is { continuePrompt.ActiveSelf: true }, 10f));
        Briefing!.StartGameClicked(Briefing.startButton!);
        Assert.True(StepUntil(() => GameControllerBase.GameShown, 3f));
        host.Step();
    }

    public enum Device { Keyboard, Gamepad, Mouse }

    public enum Answer { Keep, Change, Back }

    [Theory]
    [InlineData(Device.Keyboard, Answer.Keep)]
    [InlineData(Device.Keyboard, Answer.Change)]
    [InlineData(Device.Keyboard, Answer.Back)]
    [InlineData(Device.Gamepad, Answer.Keep)]
    [InlineData(Device.Gamepad, Answer.Change)]
    [InlineData(Device.Gamepad, Answer.Back)]
    [InlineData(Device.Mouse, Answer.Keep)]
    [InlineData(Device.Mouse, Answer.Change)]
    [InlineData(Device.Mouse, Answer.Back)]
    public void TheFirstStageAsksANewPlayerTheDifficultyOnceAndKeepsTheAnswer(Device device, Answer answer)
    {
        if (device == Device.Gamepad)
        {
            Input.Gamepad(0).Connect();
            host.Step();
        }
        Assert.True(host.Settings.HardMode);
        StartFirstStageFromTheBriefing();
        Assert.True(StepUntil(() => QuestionShown, 3f));
        Assert.Equal(ActionMap.UI, InputController.Instance!.CurrentActionMap);
        var view = EngineObject.FindObjectOfType<NotificationViewBehaviour>()!;
        var keep = view.CancelButtons[0].GameObject;
        var change = view.OtherButtons[0].GameObject;
        var stage = MainController.Game;

        switch (device, answer)
        {
            case (Device.Keyboard, Answer.Keep):
                Hold(Key.A);
                Hold(Key.Space);
                break;
            case (Device.Keyboard, Answer.Change):
                Hold(Key.Enter);
                break;
            case (Device.Keyboard, Answer.Back):
                Hold(Key.Escape);
                break;
            case (Device.Gamepad, Answer.Keep):
                Hold(GamepadButton.DpadLeft);
                Hold(GamepadButton.South);
                break;
            case (Device.Gamepad, Answer.Change):
                Hold(GamepadButton.South);
                break;
            case (Device.Gamepad, Answer.Back):
                Hold(GamepadButton.East);
                break;
            case (Device.Mouse, _):
                Input.Mouse.Move(answer switch
                {
                    Answer.Keep => UiDriver.CenterOnScreen(keep),
                    Answer.Change => UiDriver.CenterOnScreen(change),
                    // Outside the dialog, on its mask.
                    _ => new System.Numerics.Vector2(20, 20),
                });
                host.Step();
                Input.Mouse.Down();
                host.Step(2);
                Input.Mouse.Up();
                host.Step(2);
                break;
        }

        bool easy = answer == Answer.Change;
        Assert.True(StepUntil(() => !NotificationController.IsNotificationShown, 3f));
        Assert.True(DifficultyChosen);
        Assert.Equal(!easy, host.Settings.HardMode);
        if (easy)
        {
            // The stage starts again, straight into the stage, in the easy handling.
            Assert.True(StepUntil(() => MainController.Game != null && MainController.Game != stage && GameControllerBase.GameShown, 10f));
            Assert.Equal(LoadingUI.Type.Simple, LoadingUI.LoadingType);
            host.Step(5);
            Assert.IsType<HandlingEasy>(MainController.Game!.PlayerCharacter!.ActiveHandling);
        }
        else
        {
            host.Step(2);
            Assert.Same(stage, MainController.Game);
            Assert.IsType<HandlingHard>(MainController.Game!.PlayerCharacter!.ActiveHandling);
        }
        Assert.Equal(ActionMap.InGame, InputController.Instance!.CurrentActionMap);
        Assert.False(NotificationController.IsNotificationShown);

        // Answered once: the next visit through the briefing asks nothing.
        host.Restart();
        StartFirstStageFromTheBriefing();
        host.StepSeconds(1f);
        Assert.False(NotificationController.IsNotificationShown);
        Assert.Equal(!easy, host.Settings.HardMode);
        Assert.Equal(ActionMap.InGame, InputController.Instance!.CurrentActionMap);
    }

    [Theory]
    [InlineData("stage start")]
    [InlineData("other stage")]
    public void OnlyTheFirstStageEnteredFromTheBriefingAsks(string way)
    {
        if (way == "stage start")
        {
            // As the command line starts a stage: no briefing.
            new GameObject("Starter").AddComponent<StageStarter>().StageId = "mine_01";
            Assert.True(StepUntil(() => GameControllerBase.GameShown, 10f));
        }
        else
        {
            // A stage without a tutorial of its own (mine_02 shows one before its run).
            host.Record.LastSelectedWorldIndex = 0;
            host.Record.LastSelectedLevelId = "mine_03";
            LoadingUI.LoadingType = LoadingUI.Type.Objectives;
            host.Scenes.LoadLoadingScene(LoadSceneMode.Single);
            Assert.True(StepUntil(() => Briefing is { continuePrompt.ActiveSelf: true }, 10f));
            Briefing!.StartGameClicked(Briefing.startButton!);
            Assert.True(StepUntil(() => GameControllerBase.GameShown, 3f));
        }
        host.StepSeconds(1f);
        Assert.False(NotificationController.IsNotificationShown);
        Assert.False(DifficultyChosen);
        Assert.Equal(ActionMap.InGame, InputController.Instance!.CurrentActionMap);
    }

    /// <summary>mine_01 shown and its question answered, ready for its first input.</summary>
    void FirstStageReady()
    {
        host.Settings.HardMode = true;
        StartFirstStageFromTheBriefing();
        Input.Key(Key.W).Press();
        Assert.True(StepUntil(() => GameControllerBase.GameStarted, 2f));
        Input.Key(Key.W).Release();
        host.Step(2);
        Assert.Null(Selected);
    }

    [Fact]
    public void ThePausePanelSelectsResumeKeysReachTheStageButtonsAndResumingLeavesNothingSelected()
    {
        FirstStageReady();
        Hold(Key.Escape);
        Assert.True(GameControllerBase.Paused);
        AssertShownSelected("Resume");
        // Up reaches the clipboard's tabs, and on up the stage's own buttons at the top of the screen.
        Hold(Key.UpArrow);
        Assert.Contains(Selected, new[] { "TabChallenges", "TabSettings" });
        AssertShownSelected(Selected!);
        Hold(Key.UpArrow);
        Assert.Contains(Selected, new[] { "Pause", "Retry" });
        AssertShownSelected(Selected!);
        // Down comes back to the clipboard: a tab or straight its row (Resume or Menu), and from a tab the row.
        Hold(Key.DownArrow);
        Assert.Contains(Selected, new[] { "TabChallenges", "TabSettings", "Resume", "Menu" });
        if (Selected!.StartsWith("Tab", StringComparison.Ordinal)) Hold(Key.DownArrow);
        Assert.Contains(Selected, new[] { "Resume", "Menu" });
        AssertShownSelected(Selected!);
        Hold(Key.UpArrow);

        // Back in flight nothing stays highlighted, not even a stage button that is still on screen.
        Hold(Key.Escape);
        Assert.False(GameControllerBase.Paused);
        Assert.Null(Selected);

        // Resume pressed with Enter resumes as well.
        Hold(Key.P);
        Assert.True(GameControllerBase.Paused);
        AssertShownSelected("Resume");
        Hold(Key.Enter);
        // The clipboard slides away on real time, then the run goes on.
        Assert.True(StepUntil(() => !GameControllerBase.Paused, 2f));
        Assert.Null(Selected);

        // A gamepad: Start pauses, the d-pad moves, B resumes.
        Input.Gamepad(0).Connect();
        host.Step();
        Hold(GamepadButton.Start);
        Assert.True(GameControllerBase.Paused);
        AssertShownSelected("Resume");
        Hold(GamepadButton.DpadUp);
        Assert.Contains(Selected, new[] { "TabChallenges", "TabSettings" });
        Hold(GamepadButton.East);
        Assert.False(GameControllerBase.Paused);
        Assert.Null(Selected);
    }

    [Fact]
    public void TheFailedPanelSelectsRetryAndMovesStayOnThePanel()
    {
        FirstStageReady();
        MainController.Game!.StopGame();
        InGameUI.Current!.ShowFailed();
        host.Step(2);
        AssertShownSelected("Retry");
        Hold(Key.LeftArrow);
        AssertShownSelected("Menu");
        Hold(Key.LeftArrow);
        AssertShownSelected("Upgrade");
        // Under the panel's shade the stage's own buttons cannot be reached.
        Hold(Key.UpArrow);
        AssertShownSelected("Upgrade");
        Hold(Key.D);
        Hold(Key.D);
        AssertShownSelected("Retry");
        Hold(Key.Enter);
        Assert.True(StepUntil(() => SceneManager.GetSceneByName("Loading").IsLoaded, 2f));
    }
}
