using System.Numerics;
using Engine;
using Tarnwick;
using Tarnwick.Notifications;

namespace Vell;

/// <summary>
/// Turns a stage into a playable scene: <see cref="LoadLevel"/> loads the base scene and then the stage's scene
/// additively, moves the stage's level root to its offset and activates it; <see cref="StageReady"/> places the pilot,
/// applies the stage's unlocks and makes the game ready. The last controller created is <see cref="Instance"/>.
/// </summary>
public class StageController : Behaviour
{
    public const string ObjectName = "StageController";
    public const int StageLoadPriority = 100;
    public const string ReadyFailedNotificationId = "SingleButton";

    public static StageController? Instance { get; private set; }

    public event Action? StageLoaded;

    public Level? CurrentStage;
    public StageInfo? currentLevelInfo;
    public bool loadingBase;
    public bool loadingLevel;
    // The stage scene of the last load did not load (its error is logged).
    bool stageSceneFailed;

    /// <summary>The loading bar's fill, 0 to 1: half for the base scene, the other half for the stage.</summary>
    public float Progress
    {
        get
        {
            float p = MainController.Scene.OrNull()?.LoadingProgress ?? 0f;
            if (loadingBase) return 0.5f * p;
            if (loadingLevel) return 0.5f + 0.5f * p;
            return 0f;
        }
    }

    /// <summary>The registered controller, or a new one on an object named "StageController" kept across scene loads.</summary>
    public static StageController GetOrCreate()
    {
        var registered = Instance.OrNull();
        if (registered != null) return registered;
        var holder = new GameObject(ObjectName);
        KeepAcrossLoads(holder);
        return holder.AddComponent<StageController>();
    }

    // The controller registered before this one; it takes over again when this one goes.
    StageController? previous;

    protected override void Awake()
    {
        previous = Instance.OrNull();
        Instance = this;
    }

    protected override void Start() => OnFirstFrame();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = previous.OrNull();
    }

    /// <summary>The controller's first frame; nothing here.</summary>
    protected virtual void OnFirstFrame() { }

    public void ResetProgress()
    {
        loadingBase = false;
        loadingLevel = false;
    }

    /// <summary>Loads the base scene, then the stage's scene, and places and activates its level root.</summary>
    public async Task LoadLevel(StageInfo stageInfo)
    {
        loadingBase = true;
        loadingLevel = false;
        await LoadBaseScene();
        currentLevelInfo = stageInfo;
        loadingBase = false;
        loadingLevel = true;
        var load = SceneManager.LoadSceneAsync(stageInfo.Scene.Name, LoadSceneMode.Additive);
        load.Priority = StageLoadPriority;
        await load;
        stageSceneFailed = load.Failed;
        var scene = load.Scene;
        SceneManager.SetActiveScene(scene);
        foreach (var root in scene.GetRootGameObjects())
        {
            var level = root.GetComponent<Level>();
            if (level == null) continue;
            CurrentStage = level;
            Finalize(level);
            // The level root's first frame queues its game-ready step; it runs before the load completes.
            await FrameTask.NextFrame();
            break;
        }
    }

    /// <summary>Loads the game's base scene additively through the scene controller.</summary>
    public Task<Scene> LoadBaseScene()
    {
        var scenes = MainController.Scene ?? throw new InvalidOperationException("Loading a stage needs the game's scene controller.");
        return scenes.LoadSceneAsync(scenes.LevelBase, LoadSceneMode.Additive);
    }

    public void SetupStage() { }

    /// <summary>A stage given as a template: instantiated under the controller and finalized.</summary>
    public void stagePrefabLoaded(GameObject template)
    {
        var instance = Instantiate(template, Transform);
        CurrentStage = instance.GetComponent<Level>();
        if (CurrentStage != null) Finalize(CurrentStage);
    }

    void Finalize(Level level)
    {
        level.Transform.Position = level.PositionOffset;
        level.GameObject.SetActive(true);
        FireStageLoaded();
    }

    public void FireStageLoaded() => StageLoaded?.Invoke();

    /// <summary>
    /// Readies the loaded stage: parallax layers on, the pilot placed, unlocks applied, the display queued, the game
    /// ready. Nobody awaits it, so a failure is logged here and the player is offered the way back to the menu.
    /// </summary>
    public virtual async void StageReady()
    {
        try
        {
            await Ready();
            OnStageReadied();
        }
        catch (Exception ex)
        {
            // A stage scene that did not load has had its error logged: it is the one to mend. A content error is its own line.
            if (EngineLog.IsOneLine(ex)) EngineLog.Exception(ex);
            else if (!stageSceneFailed || CurrentStage != null) Log.Error($"The stage '{currentLevelInfo?.Id}' could not be readied: {ex.Message}");
            OfferWayBack();
        }
    }

    async Task Ready()
    {
        var stage = CurrentStage ?? throw new InvalidOperationException("No stage is loaded.");
        for (int i = 0; i < SceneManager.SceneCount; i++)
            foreach (var root in SceneManager.GetSceneAt(i).GetRootGameObjects())
            {
                foreach (var layer in root.GetComponentsInChildren<Parallax>(includeInactive: true))
                    layer.Enabled = true;
                // Lays out every label, shown or not, so the glyphs of its size are rasterised now rather than
                // when it first shows in flight (a new size fills a fresh atlas page).
                foreach (var label in root.GetComponentsInChildren<Engine.UI.Drawing.TextLabel>(includeInactive: true))
                    label.PrepareGlyphs();
            }
        await preparePlayerOnStart();
        var info = stage.StageInfo;
        if (info != null && info.Unlock != StageUnlock.None) MainController.Progress?.CurrentProgress?.CheckUnlocks(info);
        var game = MainController.Game ?? throw new InvalidOperationException("The stage has no game controller.");
        var display = game.UIController != null ? game.UIController.InGameUI : null;
        if (display != null) display.PrepareCopies(stage.GameObject);
        if (stage.ShowUIOnReady) GameControllerBase.RunOnGameShown(() => game.UIController.OrNull()?.Show(true));
        // The closing stage after the last boss keeps the boss's line.
        if (info != null && LoadingUI.LoadingType != LoadingUI.Type.Finish) StageRunSummary.MovedOnTo(info.Id);
        game.SetGameReady();
    }

    /// <summary>After <see cref="StageReady"/> has made the game ready; nothing here.</summary>
    protected virtual void OnStageReadied() { }

    /// <summary>Places the pilot above the start platform, spawns the companion, then hands the pilot to the physics.</summary>
    public virtual async Task preparePlayerOnStart()
    {
        var stage = CurrentStage ?? throw new InvalidOperationException("No stage is loaded.");
        var start = stage.StartPlatform ?? throw new InvalidOperationException($"The stage '{currentLevelInfo?.Id}' has no start platform.");
        var character = MainController.Game.OrNull()?.PlayerCharacter ?? throw new InvalidOperationException("The stage has no player character.");
        var at = start.Transform.Position;
        character.MoveToPosition(new Vector3(at.X, at.Y + start.CharacterStartOffset, 0f));
        character.WarmUpBoostEffect();
        await character.SpawnCompanion();
        character.Simulated = true;
    }

    /// <summary>Called by the game controller whenever a run stops; nothing here.</summary>
    public virtual void StopGame() { }

    static void OfferWayBack()
    {
        var main = MainController.Instance;
        if (main == null) return;
        var payload = NotificationPayload.Create(["ui/notification/title_stage_failed", "ui/notification/message_stage_failed"], ["ui/notification/back_to_menu"], null);
        NotificationController.Instance.ShowNotification(ReadyFailedNotificationId, _ => main.ShowMainMenu(MainTabsSection.Campaign), null, payload, dismissCurrent: true);
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    public static void ResetStatics() => Instance = null;
}
