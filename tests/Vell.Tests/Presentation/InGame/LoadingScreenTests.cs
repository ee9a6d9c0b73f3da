/*
 * Drives the loading screen through a VellHost and checks what a player would meet: a stopped
 * clock, the old scenes leaving, the right screen shown and the stage ready at the end. A test
 * sets the static LoadingUI.LoadingType, loads the loading scene through Open, fills any field of
 * the screen it needs, and then steps frames until the scene named Loading is gone. The kind must
 * be set before the load and the fields before the first step, because the screen acts on them
 * from there. The scene event and the time scale are static state shared with other tests, so
 * Dispose puts both back.
 */
using Engine;
using Engine.Serialization;
using Engine.Testing;
using Tarnwick;
using Tarnwick.Controls;
using Xunit;

namespace Vell.Tests;

/// <summary>A scene that stands for the menu the loading screen replaces.</summary>
[SceneSource("LoadingTestMenu")]
public sealed class LoadingTestMenuScene : ISceneDefinition
{
    public void Build(SceneBuilder s) => s.Object("Menu item");
}

/// <summary>A second scene above it, loaded added.</summary>
[SceneSource("LoadingTestOverlay")]
public sealed class LoadingTestOverlayScene : ISceneDefinition
{
    public void Build(SceneBuilder s) => s.Object("Overlay item");
}

/// <summary>The loading screen between the menus and a stage: the clock, the scenes, the five kinds and the briefing.</summary>
public sealed class LoadingScreenTests : IDisposable
{
    readonly VellHost host = new();
    /// <summary>
    /// Scene names in the order they were unloaded, written by the Unloaded handler. Tests compare
    /// the order or count how often Loading appears.
    /// </summary>
    readonly List<string> unloaded = new();
    /// <summary>
    /// Turns seconds into frames: 5 * 64 caps a loop at 320 steps, and 4f / 64 gives a tolerance of
    /// 0.0625 s.
    /// </summary>
    const int FramesPerSecond = 64;

    public LoadingScreenTests()
    {
        // The event is static, so this handler must be taken off again in Dispose, or it would go
        // on recording the scenes of later tests.
        SceneManager.SceneUnloaded += Unloaded;
        Select("mine_01");
        // A player who has chosen a difficulty: the first stage asks no question after the briefing.
        host.Settings.HardMode = true;
    }

    public void Dispose()
    {
        SceneManager.SceneUnloaded -= Unloaded;
        // Tests that end with the briefing still up leave the scale at 0, which would stop the
        // clock for whatever runs next.
        Time.TimeScale = 1f;
        host.Dispose();
    }

    void Unloaded(Scene scene) => unloaded.Add(scene.Name);

    /// <summary>
    /// Throws with the id in the message, so a mistyped id fails here and not later as a null
    /// stage.
    /// </summary>
    static StageInfo Stage(string id) => StageManager.Instance.FindStage(id) ?? throw new InvalidOperationException("no stage " + id);

    void Select(string id)
    {
        host.Record.LastSelectedWorldIndex = 0;
        host.Record.LastSelectedLevelId = id;
    }

    /// <summary>Opens the loading scene with the kind, as the callers do, before its first frame.</summary>
    LoadingUI Open(LoadingUI.Type kind, LoadSceneMode mode = LoadSceneMode.Single)
    {
        // The kind is static and the screen picks it up for itself, so it has to be written before
        // the scene is loaded.
        LoadingUI.LoadingType = kind;
        host.Scenes.LoadLoadingScene(mode);
        // Looked up without a step in between, so the caller can still fill the screen's fields
        // before its first frame.
        return EngineObject.FindObjectOfType<LoadingUI>(includeInactive: true) ?? throw new InvalidOperationException("no loading screen");
    }

    bool LoadingSceneLoaded => SceneManager.GetSceneByName("Loading").IsLoaded;

    /// <summary>
    /// Gives false when the condition is not met within the seconds. Callers assert the result, so
    /// a screen that hangs fails its test.
    /// </summary>
    bool StepUntil(Func<bool> condition, float seconds = 5f) => host.Game.StepUntil(condition, seconds);

    /// <summary>
    /// The overlay is loaded after the menu and so has the higher index. With the loading scene
    /// added on top, the expected order of unloading is overlay, menu and then the loading scene
    /// itself.
    /// </summary>
    [Fact]
    public void WhileLoadingTheClockStandsAndTheOtherScenesGoFromTheLastIndexDown()
    {
        SceneManager.LoadScene("LoadingTestMenu", LoadSceneMode.Single);
        SceneManager.LoadScene("LoadingTestOverlay", LoadSceneMode.Additive);
        host.Step();
        // Setting up the two scenes may itself unload others, and those names must not count in
        // the order checked below.
        unloaded.Clear();
        var screen = Open(LoadingUI.Type.Simple, LoadSceneMode.Additive);
        host.Step();
        var scales = new List<float>();
        // The scale is read before each step, so the value left by the step that removes the
        // screen, when the clock runs again, is not in the list. The cap of 320 frames ends the
        // loop if the screen stays, and the next assertion then fails.
        while (LoadingSceneLoaded && scales.Count < 5 * FramesPerSecond)
        {
            scales.Add(Time.TimeScale);
            host.Step();
        }
        Assert.False(LoadingSceneLoaded);
        Assert.All(scales, s => Assert.Equal(0f, s));
        Assert.Equal(["LoadingTestOverlay", "LoadingTestMenu", "Loading"], unloaded);
        Assert.Equal("mine_01", SceneManager.GetActiveScene().Name);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(GameControllerBase.GameReady);
        Assert.True(GameControllerBase.GameShown);
        // The stage starts with its display: the in-game map.
        Assert.Equal(ActionMap.InGame, InputController.Instance!.CurrentActionMap);
        Assert.False(MenuStageSelection.ProcessingStageSelection);
        Assert.False(screen.IsAlive());
        // The start-up report's boot-to-stage probe.
        Assert.NotEqual(0, FirstStageTiming.Shown);
    }

    /// <summary>
    /// The last column is the time between the stage being ready and the screen being gone. With
    /// 0.5 the measured time must lie from 0.5 to 0.5625 s, with 0 from 0 to 0.0625 s.
    /// </summary>
    [Theory]
    // kind, screen shown while loading, loading text shown, seconds from ready to removal
    [InlineData(LoadingUI.Type.Simple, "Simple", true, 0f)]
    [InlineData(LoadingUI.Type.Finish, "Simple", false, 0f)]
    [InlineData(LoadingUI.Type.CrossFade, "Capture", true, 0.5f)]
    [InlineData(LoadingUI.Type.CrossFadeIntro, "Capture", true, 0.5f)]
    public void EachKindShowsItsScreenAndLeavesItsWay(LoadingUI.Type kind, string shown, bool text, float fade)
    {
        var screen = Open(kind);
        // The Finish kind takes its stage from this field and not from the selection, so it is
        // filled before the first step.
        if (kind == LoadingUI.Type.Finish) screen.stageInfoFinish = Stage("mine_01");
        host.Step();
        // One parent at a time may be active. No row names Briefing, so that parent must be off in
        // all of them.
        foreach (var (name, parent) in new[] { ("Capture", screen.parentLoadingCapture!), ("Simple", screen.parentLoadingSimple!), ("Briefing", screen.parentLoadingObjectives!) })
            Assert.Equal(name == shown, parent.ActiveSelf);
        Assert.Equal(text, screen.loadingText!.ActiveSelf);
        if (shown == "Capture") Assert.Same(ScreenCaptureController.Instance.RenderTexture, screen.screenCaptureImage!.Texture);

        Assert.True(StepUntil(() => GameControllerBase.GameReady));
        // Measured on the unscaled clock, because the scaled one stands still while the screen is
        // up.
        float ready = Time.UnscaledTime;
        // With the intro cross-fade the stage already counts as shown when it is ready. The other
        // kinds set the flag by the time the screen is removed.
        Assert.Equal(kind == LoadingUI.Type.CrossFadeIntro, GameControllerBase.GameShown);
        Assert.True(StepUntil(() => !LoadingSceneLoaded));
        // The condition is checked between frames, so the removal is seen a little late; four
        // frames of slack cover that.
        Assert.InRange(Time.UnscaledTime - ready, fade, fade + 4f / FramesPerSecond);
        Assert.True(GameControllerBase.GameShown);
        Assert.Equal(1f, Time.TimeScale);
        // The switch to the in-game map belongs to the removals that switch input.
        Assert.Equal(fade == 0f ? ActionMap.InGame : ActionMap.UI, InputController.Instance!.CurrentActionMap);
        // Never reset by the screen: the next opening without a caller of its own uses it again.
        Assert.Equal(kind, LoadingUI.LoadingType);
    }

    [Fact]
    public void FinishLoadsTheFinaleStageAndMakesItTheSelectedOne()
    {
        var finale = Stage("mine_boss");
        var screen = Open(LoadingUI.Type.Finish);
        screen.stageInfoFinish = finale;
        Assert.True(StepUntil(() => !LoadingSceneLoaded));
        Assert.Same(finale, StageController.Instance!.currentLevelInfo);
        // The constructor selected mine_01, so this id can only have come from the screen writing
        // the finale back to the record.
        Assert.Equal("mine_boss", host.Record.LastSelectedLevelId);
    }

    [Fact]
    public void TheKindOfOneCallerStaysForTheNextOpening()
    {
        Open(LoadingUI.Type.Simple);
        Assert.True(StepUntil(() => !LoadingSceneLoaded));
        // Goes past Open on purpose, because Open would write LoadingType and hide whether the
        // earlier kind was kept.
        host.Scenes.LoadLoadingScene(LoadSceneMode.Single);
        var again = EngineObject.FindObjectOfType<LoadingUI>()!;
        host.Step();
        Assert.True(again.parentLoadingSimple!.ActiveSelf);
        Assert.Equal(LoadingUI.Type.Simple, LoadingUI.LoadingType);
    }

    /// <summary>Fulfilled slot i: "-" none, "c" won in casual, "h" won in hard.</summary>
    void Fulfil(StageInfo stage, string slots)
    {
        // The string has one character per slot: "hc-" gives a hard win, a casual win and null.
        // The type is copied from the stage's own objective in that slot, so the two match.
        var objectives = new StageObjective?[3];
        for (int i = 0; i < 3; i++)
            objectives[i] = slots[i] == '-' ? null : new StageObjective { ObjectiveType = stage.Objectives[i].ObjectiveType, HardMode = slots[i] == 'h' };
        host.Record.GetStageProgress(stage);
        host.Record.UpdateFulFilledObjectives(stage, objectives);
    }

    /// <summary>
    /// In casual difficulty a star of either sort is ticked; in hard difficulty a casual one is
    /// not. So "hc-" gives two ticks in casual and one in hard, and "ccc" gives none in hard.
    /// </summary>
    [Theory]
    [InlineData(false, "hc-", "TT-")]
    [InlineData(true, "hc-", "T--")]
    [InlineData(true, "ccc", "---")]
    [InlineData(false, "---", "---")]
    public void TheBriefingTicksTheObjectivesTheDifficultyCounts(bool hard, string fulfilled, string ticked)
    {
        var stage = Stage("mine_01");
        Fulfil(stage, fulfilled);
        // Set before the screen opens, since the ticks are worked out from the difficulty of that
        // moment.
        host.Settings.HardMode = hard;
        var screen = Open(LoadingUI.Type.Objectives);
        host.Step();
        Assert.True(screen.parentLoadingObjectives!.ActiveSelf);
        Assert.False(screen.parentLoadingSimple!.ActiveSelf);
        var (number, title) = stage.NamesFormatted;
        Assert.Equal((number, title), (screen.LabelLvlNr!.Text, screen.LabelLvlName!.Text));
        for (int i = 0; i < 3; i++)
        {
            var line = screen.objectiveCheckboxes[i];
            Assert.Equal(stage.Objectives[i].ToString(), line.TextMesh!.Text);
            Assert.DoesNotContain("objective/", line.TextMesh.Text, StringComparison.Ordinal);
            Assert.Equal(ticked[i] == 'T', line.checkMark!.GameObject.ActiveSelf);
            Assert.Equal(ticked[i] == 'T', line.Value);
        }
    }

    /// <summary>Opens the briefing and steps until its start prompt shows; the screen.</summary>
    LoadingUI Briefing()
    {
        var screen = Open(LoadingUI.Type.Objectives);
        host.Step();
        // Pressing before the prompt shows does nothing.
        screen.StartGameClicked(screen.startButton!);
        Assert.True(StepUntil(() => GameControllerBase.GameReady));
        // Ready does not mean removed here: the briefing holds the screen until start is pressed.
        // It also shows that the early press above was not remembered.
        Assert.True(LoadingSceneLoaded);
        Assert.True(StepUntil(() => screen.continuePrompt!.ActiveSelf, 3f));
        Assert.True(screen.startButton!.GameObject.ActiveSelf);
        Assert.False(screen.progressBar!.ActiveSelf);
        // The captured picture laid over the briefing has faded out fully by the time the prompt
        // shows.
        Assert.Equal(0f, screen.objectivesScreenCaptureImage!.Color.A);
        Assert.False(GameControllerBase.GameShown);
        Assert.Equal(0f, Time.TimeScale);
        return screen;
    }

    [Fact]
    public void StartPressedTwiceRemovesTheScreenOnce()
    {
        var screen = Briefing();
        screen.StartGameClicked(screen.startButton!);
        // No frame passes between the two presses, so the second one arrives before the removal
        // has begun to show.
        screen.StartGameClicked(screen.startButton!);
        Assert.False(screen.continuePrompt!.ActiveSelf);
        Assert.True(StepUntil(() => !LoadingSceneLoaded, 3f));
        host.Step(10);
        // Counts the entries equal to Loading, so other scenes may be in the list. The ten steps
        // before it give a second removal time to happen.
        Assert.Single(unloaded, "Loading");
        Assert.True(GameControllerBase.GameShown);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(ActionMap.InGame, InputController.Instance!.CurrentActionMap);
    }

    [Theory]
    [InlineData("mine_01", 2)]
    [InlineData("mine_boss", 0)]
    public void TheBriefingSaysThatTheStagesEnergyCellsUnlockTheFinish(string stage, int cells)
    {
        Select(stage);
        var screen = Open(LoadingUI.Type.Objectives);
        host.Step();
        Assert.False(screen.energyCellsHint!.GameObject.ActiveSelf, "the cells are counted once the stage is loaded");
        Assert.True(StepUntil(() => screen.continuePrompt!.ActiveSelf, 5f));
        var hint = screen.energyCellsHint!;
        // Asks for the whole hierarchy, since an active hint under an inactive parent would still
        // be invisible.
        Assert.Equal(cells > 0, hint.GameObject.ActiveInHierarchy);
        if (cells == 0) return;
        // The translated term is a format string that takes the number of cells, 2 for mine_01.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.Translate(LoadingUI.EnergyCellsTerm), cells), hint.Text);
        Assert.Contains("unlock the finish", hint.Text, StringComparison.Ordinal);
    }

    public enum StartDevice { Keyboard, Gamepad, Mouse }

    [Theory]
    [InlineData(StartDevice.Keyboard)]
    [InlineData(StartDevice.Gamepad)]
    [InlineData(StartDevice.Mouse)]
    public void StartWorksByKeyboardGamepadOrMouse(StartDevice device)
    {
        // The clock is at 0 from here on, so each device must be able to start the game while
        // scaled time stands still.
        var screen = Briefing();
        var input = host.Game.Input;
        switch (device)
        {
            case StartDevice.Keyboard:
                input.Key(Key.Enter).Tap();
                break;
            case StartDevice.Gamepad:
                input.Gamepad(0).Connect();
                // The step lets the new gamepad be noticed before its button is tapped.
                host.Step();
                input.Gamepad(0).Tap(GamepadButton.South);
                break;
            case StartDevice.Mouse:
                input.Mouse.Move(UiDriver.CenterOnScreen(screen.startButton!.GameObject));
                // The pointer must rest on the button for a frame before the click, so that the
                // click has a target.
                host.Step();
                input.Mouse.Click();
                break;
        }
        Assert.True(StepUntil(() => !LoadingSceneLoaded, 3f));
        Assert.Single(unloaded, "Loading");
        Assert.True(GameControllerBase.GameShown);
    }

    /// <summary>
    /// An icon appears once the stage has ids and changes its sprite when all of them are found.
    /// Order and foreign ids do not matter: "b,a,x" completes "a,b".
    /// </summary>
    [Theory]
    // the stage's ids, the ids found, the icon active, the collected sprite shown
    [InlineData("", "", false, false)]
    [InlineData("a,b", "a", true, false)]
    [InlineData("a,b", "b,a,x", true, true)]
    public void TheCollectablesIconsShowWhatIsFound(string ids, string found, bool active, bool collected)
    {
        // Splitting an empty text would give one empty id and not an empty list, so that case is
        // handled apart.
        static string[] List(string text) => text.Length == 0 ? [] : text.Split(',');
        var go = new GameObject("Collectables");
        var indicator = go.AddComponent<CollectablesIndicator>();
        var upgrade = new GameObject("Upgrade", typeof(Engine.UI.RectTransform)).AddComponent<Engine.UI.Drawing.Image>();
        var special = new GameObject("Special", typeof(Engine.UI.RectTransform)).AddComponent<Engine.UI.Drawing.Image>();
        var shown = Engine.Rendering.Sprite.Create(Engine.Rendering.Texture2D.CreateSolid(4, 4, Color.White, "shown"));
        var done = Engine.Rendering.Sprite.Create(Engine.Rendering.Texture2D.CreateSolid(4, 4, Color.White, "done"));
        upgrade.Sprite = shown;
        special.Sprite = shown;
        (indicator.upgrade, indicator.special, indicator.upgradeCollectedSprite, indicator.specialCollectedSprite) = (upgrade, special, done, done);
        host.Record.CollectedStoryCollectables.AddRange(List(found));

        // Both lists get the same ids, so the two icons must end up in the same state and one loop
        // can check them.
        indicator.SetStageInfo(new StageInfo { Id = "s", Collectibles = List(ids), SpecialCollectibles = List(ids) });
        foreach (var icon in new[] { upgrade, special })
        {
            Assert.Equal(active, icon.GameObject.ActiveSelf);
            Assert.Same(collected ? done : shown, icon.Sprite);
        }
    }

    [Fact]
    public void AnObjectiveLineShowsTickOrCrossAndUnmarkShowsNeither()
    {
        var line = new GameObject("Line").AddComponent<UIObjectiveCheckbox>();
        line.checkMark = new GameObject("Tick", typeof(Engine.UI.RectTransform)).AddComponent<Engine.UI.Drawing.Image>();
        line.checkX = new GameObject("Cross", typeof(Engine.UI.RectTransform)).AddComponent<Engine.UI.Drawing.Image>();
        line.Value = true;
        Assert.Equal((true, false), (line.checkMark.GameObject.ActiveSelf, line.checkX.GameObject.ActiveSelf));
        line.Value = false;
        Assert.Equal((false, true), (line.checkMark.GameObject.ActiveSelf, line.checkX.GameObject.ActiveSelf));
        // Set back to true so that the last assertion can tell hiding the marks from clearing the
        // value: Unmark does only the first.
        line.Value = true;
        line.Unmark();
        Assert.Equal((false, false), (line.checkMark.GameObject.ActiveSelf, line.checkX.GameObject.ActiveSelf));
        Assert.True(line.Value);
    }

    [Fact]
    public void FramesOfTheBriefingWaitingForStartAllocateNothingBeyondThePhysicsStep()
    {
        Briefing();
        // Sixty frames go by first, so that one-time allocations after the prompt appears stay out
        // of the 120 measured ones.
        host.Step(60);
        Assert.Equal(0, host.AllocatedOver(120, () => Engine.PhysicsSystem.Physics2D.LibraryAllocatedBytes));
    }
}
