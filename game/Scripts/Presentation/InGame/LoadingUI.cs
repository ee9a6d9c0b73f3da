using Engine;
using Engine.UI;
using Tarnwick;
using Tarnwick.Controls;
using Tarnwick.Platforms;

namespace Vell;

/// <summary>
/// The loading screen every way into a stage passes: it stops the game clock, unloads every other scene, loads the
/// stage through the stage controller and, once the stage is ready, leaves in the way <see cref="LoadingType"/> asks:
/// a fade of the screen capture, a plain removal, or the objectives briefing that waits for start.
/// </summary>
public class LoadingUI : Behaviour
{
    /// <summary>How the loading screen shows itself and leaves.</summary>
    public enum Type
    {
        CrossFade = 0,
        CrossFadeIntro = 1,
        Simple = 2,
        Objectives = 3,
        Finish = 4,
    }

    public const float FadeDuration = 0.5f;
    public const string ContinueAction = "Continue";
    public const string EnergyCellsTerm = "ui/briefing/energy_cells";
    public const string EnergyCellTerm = "ui/briefing/energy_cell";

    /// <summary>The kind the next opening of the loading scene uses; callers set it, the screen never resets it.</summary>
    public static Type LoadingType = Type.Objectives;

    /// <summary>Raised when the player has started the stage from the briefing, once the stage is shown on the in-game controls.</summary>
    public static event Action? BriefingLeft;

    public LoadingUIObjectivesContent? content;
    public GameObject? progressBar;
    public Image? progressBarFill;
    public UIButton? startButton;
    public GameObject? continuePrompt;
    public UIObjectiveCheckbox[] objectiveCheckboxes = [];
    public RawImage? objectivesScreenCaptureImage;
    public CollectablesIndicator? collectablesIndicator;
    public TextLabel? LabelLvlNr;
    public TextLabel? LabelLvlName;
    /// <summary>The briefing's line that the stage's energy cells unlock the finish; shown once the stage is loaded, when it has any.</summary>
    public TextLabel? energyCellsHint;
    public GameObject? parentLoadingCapture;
    public RawImage? screenCaptureImage;
    public GameObject? parentLoadingObjectives;
    public GameObject? parentLoadingSimple;
    public GameObject? loadingText;
    StageController? stageController;
    StageInfo? level;
    public GameObject? leaderboardsParent;
    public Leaderboards? leaderboards;
    public StageInfo? stageInfoFinish;

    Scene ownScene;
    Task? removal;
    InputController? input;

    /// <summary>The loading sequence, for tests to await; none before the first frame.</summary>
    public Task? Loading { get; private set; }

    /// <summary>The removal once it has begun.</summary>
    public Task? Removal => removal;

    /// <summary>The stage this screen loads.</summary>
    public StageInfo? Level => level;

    protected override void Start() => Loading = ScreenTask.Logged(load());

    protected override void Update()
    {
        if (progressBarFill != null && stageController != null) progressBarFill.FillAmount = stageController.Progress;
    }

    async Task load()
    {
        Time.TimeScale = 0f;
        var progress = MainController.Progress?.CurrentProgress ?? throw new InvalidOperationException("The loading screen needs the current progress.");
        level = progress.VolatileData.EndlessMode ? EndlessStageController.LoadStageInfo() : progress.GetCurrentLevelInfo();
        stageController = StageController.GetOrCreate();
        stageController.ResetProgress();
        var kind = LoadingType;
        switch (kind)
        {
            case Type.Simple:
                showSimple(withText: true);
                break;
            case Type.Objectives:
                showObjectives(progress);
                break;
            case Type.Finish:
                showSimple(withText: false);
                level = stageInfoFinish;
                // The closing stage becomes the current one, so that its end is kept as the campaign's.
                if (level != null && StageManager.Instance.WorldForStage(level) is { } world)
                {
                    progress.LastSelectedWorldIndex = StageManager.Instance.IndexOf(world);
                    progress.LastSelectedLevelId = level.Id;
                }
                break;
            default:
                showCapture();
                break;
        }
        if (level == null) throw new InvalidOperationException("The loading screen has no stage to load: none is selected.");

        ownScene = GameObject.Scene;
        for (int i = SceneManager.SceneCount - 1; i >= 0; i--)
        {
            var scene = SceneManager.GetSceneAt(i);
            if (scene == ownScene || !scene.IsLoaded) continue;
            await SceneManager.UnloadSceneAsync(scene);
        }
        if (kind == Type.Objectives && content != null) await content.Show();
        await stageController.LoadLevel(level);
        GameControllerBase.RunOnGameReady(ready);
        // A stage may bring its own controller (the endless one registers when its stage is activated).
        (StageController.Instance.OrNull() ?? stageController).StageReady();
        MenuStageSelection.ProcessingStageSelection = false;
    }

    void showParent(GameObject? shown)
    {
        foreach (var parent in new[] { parentLoadingCapture, parentLoadingObjectives, parentLoadingSimple })
        {
            if (parent != null) parent.SetActive(parent == shown);
        }
    }

    void showCapture()
    {
        showParent(parentLoadingCapture);
        showCaptureIn(screenCaptureImage);
    }

    static void showCaptureIn(RawImage? image)
    {
        if (image == null) return;
        var capture = ScreenCaptureController.Instance;
        image.Texture = capture.RenderTexture;
        if (capture.Flipped)
        {
            var scale = image.Transform.LocalScale;
            image.Transform.LocalScale = scale with { Y = -scale.Y };
        }
    }

    void showSimple(bool withText)
    {
        showParent(parentLoadingSimple);
        if (loadingText != null) loadingText.SetActive(withText);
    }

    void showObjectives(VellGameProgress progress)
    {
        if (PlatformServices.Instance != null && PlatformServices.Leaderboard.IsSupported && level != null)
        {
            if (leaderboardsParent != null) leaderboardsParent.SetActive(true);
            leaderboards.OrNull()?.ShowLeaderboard(level).Forget();
        }
        showParent(parentLoadingObjectives);
        showCaptureIn(objectivesScreenCaptureImage);
        if (level == null) return;
        var (number, title) = level.NamesFormatted;
        if (LabelLvlNr != null) LabelLvlNr.Text = number ?? "";
        if (LabelLvlName != null) LabelLvlName.Text = title ?? "";
        var fulfilled = progress.GetFulFilledObjectives(level);
        bool casual = !(MainController.Settings?.HardMode ?? false);
        for (int i = 0; i < level.Objectives.Count && i < objectiveCheckboxes.Length; i++)
        {
            var line = objectiveCheckboxes[i];
            if (line == null) continue;
            line.SetDescription(level.Objectives[i].ToString());
            if (line.Transform is RectTransform rect) Layout.RebuildNow(rect);
            var won = i < fulfilled.Length ? fulfilled[i] : null;
            if (won != null && (casual || won.HardMode)) line.Value = true;
        }
        collectablesIndicator.OrNull()?.SetStageInfo(level);
    }

    // Runs once, when the stage is ready.
    void ready()
    {
        FirstStageTiming.MarkReady();
        Enabled = false;
        switch (LoadingType)
        {
            case Type.CrossFade:
                fadeCapture(screenCaptureImage, () => remove(false));
                break;
            case Type.CrossFadeIntro:
                MainController.Game.OrNull()?.SetGameShown();
                fadeCapture(screenCaptureImage, () => remove(false));
                break;
            case Type.Objectives:
                Update();
                showEnergyCells();
                MainController.Game.OrNull()?.CharacterFollowCamera.OrNull()?.OrthoTransition.OrNull()?.SetupTransitionIn();
                StartRoutine(flickerIn());
                break;
            default:
                remove(true);
                break;
        }
    }

    void showEnergyCells()
    {
        if (energyCellsHint == null) return;
        var finish = stageController.OrNull()?.CurrentStage.OrNull()?.FinishPlatform.OrNull();
        int cells = finish != null ? finish.requiredEnergyCells.Count : 0;
        energyCellsHint.Text = cells switch
        {
            0 => "",
            1 => Localization.Translate(EnergyCellTerm),
            _ => string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.Translate(EnergyCellsTerm), cells),
        };
        energyCellsHint.GameObject.SetActive(cells > 0);
    }

    System.Collections.IEnumerator flickerIn()
    {
        var transition = MainController.Game.OrNull()?.CharacterFollowCamera.OrNull()?.OrthoTransition.OrNull();
        if (transition != null) transition.SetTransitionToInPosition();
        yield return null;
        if (transition != null) transition.SetTransitionToOutPosition();
        bool faded = false;
        fadeCapture(objectivesScreenCaptureImage, () => faded = true);
        while (!faded) yield return null;
        if (progressBar != null) progressBar.SetActive(false);
        if (startButton != null)
        {
            startButton.GameObject.SetActive(true);
            startButton.SelectNoSound();
        }
        if (continuePrompt != null) continuePrompt.SetActive(true);
        // Keyboard and gamepad start through the interface's continue action; the mouse clicks the button.
        input = MainController.Instance?.InputController.OrNull();
        input?.AddListener(ContinueAction, ActionMap.UI, ActionState.Performed, continuePressed);
    }

    void continuePressed(ActionContext context) => StartGameClicked(startButton!);

    protected override void OnDestroy() => input?.RemoveListener(ContinueAction, ActionMap.UI, ActionState.Performed, continuePressed);

    // The capture from white to clear over half a second of real time; the routine runs on this screen's holder.
    void fadeCapture(RawImage? image, Action done)
    {
        if (image == null)
        {
            done();
            return;
        }
        CoroutineTween.CoroutineLinear(this, FadeDuration, t => image.Color = new Color(1f, 1f, 1f, 1f - t), done, null, unscaled: true);
    }

    /// <summary>The start button's handler: removes the screen once the start prompt is shown.</summary>
    public void StartGameClicked(UIButton button)
    {
        if (continuePrompt != null && continuePrompt.ActiveSelf) remove(true);
    }

    public void remove(bool switchActionMap) => removal = ScreenTask.Logged(removeAsync(switchActionMap));

    public async Task removeAsync(bool switchActionMap)
    {
        if (continuePrompt != null) continuePrompt.SetActive(false);
        input?.RemoveListener(ContinueAction, ActionMap.UI, ActionState.Performed, continuePressed);
        input = null;
        if (LoadingType == Type.Objectives && content != null) await content.Hide();
        var stage = stageController.OrNull()?.CurrentStage.OrNull();
        await SceneManager.UnloadSceneAsync(ownScene);
        MainController.Game.OrNull()?.SetGameShown();
        FirstStageTiming.MarkShown();
        if (switchActionMap && stage != null && stage.ShowUIOnReady && !DialogueBase.AnyOpen)
            MainController.Instance?.InputController.OrNull()?.SwitchToActionMap(ActionMap.InGame);
        if (LoadingType == Type.Objectives) BriefingLeft?.Invoke();
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics()
    {
        LoadingType = Type.Objectives;
        BriefingLeft = null;
    }
}
