using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tarnwick;
using Tarnwick.Controls;
using Tarnwick.Navigation;
using Tarnwick.Notifications;
using Tarnwick.Platforms;

namespace Vell;

/// <summary>
/// The Campaign tab: one world's stage map at a time in a scroll view, with buttons (and gamepad hints) to the
/// previous and next world; the highlighted stage is kept in the progress. <see cref="AlertIfStageIsLocked"/> holds
/// the only lock rules and <see cref="StageSelected(WorldInfo, StageInfo)"/> is the only way from the menus into a
/// story stage: it stores the choice, flies the menu camera to the "CameraExit" object, captures the screen and
/// loads the loading scene on top of the menu.
/// </summary>
public class MenuStageSelection : NavigationScreenTweened
{
    public const string EventKeyStageSelected = "StageSelected";
    public const string LevelLockedConsecutiveId = "LevelLockedConsecutive";
    public const string LevelLockedStarsId = "LevelLockedStars";

    public RectTransform? container;
    public ScrollRectScrollable? scrollable;
    public TextLabel? nameTextMesh;
    public UIButton? buttonNextWorld;
    public UIButton? buttonPreviousWorld;
    public CanvasGroup? buttonNextWorldControlIcons;
    public CanvasGroup? buttonPreviousWorldControlIcons;
    public ScrollPositionToCamera? scrollPositionToCamera;
    MenuBackgroundController? backgroundController;
    StageButton[] stageButtons = [];
    World? currentWorld;
    Vector2 currentSize;
    RectTransform? viewportRectTransform;

    /// <summary>Up while a chosen stage is being started; the loading screen clears it once the stage has loaded.</summary>
    public static bool ProcessingStageSelection;

    static MenuStageSelection? current;
    InputDeviceHelper? schemeSource;
    bool slideRecorded;
    bool? previousShown, nextShown;
    readonly Action<ControlScheme> onSchemeChanged;

    public MenuStageSelection() => onSchemeChanged = schemeChanged;

    /// <summary>The stage selection on screen, if any.</summary>
    public static MenuStageSelection? Current => current.OrNull();

    /// <summary>The shown world's map; none before the first frame after start.</summary>
    public World? CurrentWorld => currentWorld.OrNull();

    public IReadOnlyList<StageButton> StageButtons => stageButtons;

    public MenuBackgroundController? BackgroundController => backgroundController.OrNull();

    // ---- lifecycle ----------------------------------------------------------------------------------

    // Replaces the screen's own enable step: the stage buttons stay usable, and the stored stage is selected again.
    protected override void OnEnable()
    {
        current = this;
        if (!slideRecorded)
        {
            myTween = GetComponent<TweenAnchoredPosition>();
            shownPosition = ((RectTransform)Transform).AnchoredPosition;
            slideRecorded = true;
        }
        schemeSource = InputDeviceHelper.Instance;
        if (schemeSource != null) schemeSource.ControlSchemeChanged += onSchemeChanged;
        if (currentWorld == null) return;
        if (schemeSource == null || schemeSource.CurrentScheme != ControlScheme.Touch) SelectStoredStage();
        updateCurrentButtons();
    }

    protected override void OnDisable()
    {
        var helper = schemeSource.OrNull();
        if (helper != null) helper.ControlSchemeChanged -= onSchemeChanged;
        schemeSource = null;
    }

    protected override void Start()
    {
        base.Start();
        backgroundController = FindObjectOfType<MenuBackgroundController>();
        CoroutineTween.CoroutineDelayedByFrameExecute(this, setup);
        if (PlatformServices.Instance != null) PlatformServices.Vibration.DisableTriggerEffect();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(current, this)) current = null;
    }

    void setup()
    {
        if (viewport() is { } view) currentSize = view.Rect.Size;
        var (count, world) = selectionState();
        if (world != null) setWorld(count, world, record()?.LastSelectedLevelId, previousWorldSelected: false);
    }

    protected override void Update()
    {
        var view = viewportRectTransform.OrNull();
        if (view == null) return;
        var size = view.Rect.Size;
        if (Vector2.DistanceSquared(size, currentSize) < 1e-10f) return;
        currentSize = size;
        layout();
    }

    // Covered by a screen pushed over it, the map's buttons and the world buttons cannot be reached either.
    protected override void setUserInteractionAllowed(bool enabled)
    {
        base.setUserInteractionAllowed(enabled);
        foreach (var button in stageButtons)
            if (button != null && button.Button != null) button.Button.Enabled = enabled;
        if (buttonNextWorld != null) buttonNextWorld.Enabled = enabled;
        if (buttonPreviousWorld != null) buttonPreviousWorld.Enabled = enabled;
    }

    protected override void didUnhide(bool animated)
    {
        base.didUnhide(animated);
        SelectStoredStage();
    }

    void schemeChanged(ControlScheme scheme)
    {
        if (!NotificationController.IsNotificationShown) SelectStoredStage();
    }

    static VellGameProgress? record() => MainController.Progress?.CurrentProgress;

    RectTransform? viewport() => container != null ? container.Parent as RectTransform : null;

    /// <summary>The world list, its count and the stored world clamped to it.</summary>
    static (int Count, WorldInfo? World) selectionState()
    {
        var worlds = StageManager.Instance.Worlds;
        if (worlds.Count == 0) return (0, null);
        int index = Math.Clamp(record()?.LastSelectedWorldIndex ?? 0, 0, worlds.Count - 1);
        return (worlds.Count, worlds[index]);
    }

    // ---- showing a world ----------------------------------------------------------------------------

    void setWorld(int worldCount, WorldInfo worldInfo, string? selectedStage, bool previousWorldSelected)
    {
        if (currentWorld != null) DestroyImmediate(currentWorld.GameObject);
        currentWorld = null;
        stageButtons = [];
        if (worldInfo.WorldPrefab == null)
        {
            Log.Warn($"The world '{worldInfo.Name}' has no stage map; nothing is shown for it.");
            updatePreviousNextButtons(worldCount, StageManager.Instance.IndexOf(worldInfo));
            backgroundController.OrNull()?.SetWorld(worldInfo);
            return;
        }
        var map = Instantiate(worldInfo.WorldPrefab, container != null ? container : Transform, false);
        map.StageSelected += stage => StageSelected(worldInfo, stage);
        if (nameTextMesh != null) nameTextMesh.Text = worldInfo.Name;
        currentWorld = map;
        viewportRectTransform = viewport();
        layout();
        stageButtons = map.StageButtons;
        if (scrollable != null) scrollable.SkipNextAnimatedScrollToChildren = true;
        foreach (var button in stageButtons)
        {
            var stageButton = button;
            stageButton.Button.OrNull()?.OnSelected.AddListener(_ => stageHighlighted(stageButton));
            linkNeighbours(stageButton);
        }
        if (!selectStage(selectedStage))
        {
            var fallback = previousWorldSelected ? map.LastStageButton : map.FirstStageButton;
            if (fallback == null && stageButtons.Length > 0) fallback = previousWorldSelected ? stageButtons[^1] : stageButtons[0];
            fallback.OrNull()?.Button.OrNull()?.SelectNoSound();
        }
        updatePreviousNextButtons(worldCount, StageManager.Instance.IndexOf(worldInfo));
        backgroundController.OrNull()?.SetWorld(worldInfo);
    }

    /// <summary>Left and right follow the map's links, so the stage after is next even where it lies off screen
    /// beyond a world button; the ends of the chain keep the spatial search (to the world buttons).</summary>
    static void linkNeighbours(StageButton stage)
    {
        var button = stage.Button;
        if (button == null) return;
        var previous = stage.PreviousStage.OrNull()?.Button;
        var next = stage.NextStage.OrNull()?.Button;
        if (previous != null) button.SelectOnLeft.Insert(0, previous.GameObject);
        if (next != null) button.SelectOnRight.Insert(0, next.GameObject);
    }

    static void stageHighlighted(StageButton button)
    {
        var progress = record();
        if (progress != null && button.StageInfo != null) progress.LastSelectedLevelId = button.StageInfo.Id;
    }

    /// <summary>Selects, without sound, the last button of the shown map whose stage has the id; false when none has.</summary>
    bool selectStage(string? stageId)
    {
        StageButton? match = null;
        foreach (var button in stageButtons)
            if (button != null && button.StageInfo != null && button.StageInfo.Id == stageId) match = button;
        var framework = match.OrNull()?.Button.OrNull();
        if (framework == null) return false;
        framework.SelectNoSound();
        return true;
    }

    /// <summary>Selects the stored stage again when it is on the shown map.</summary>
    public void SelectStoredStage()
    {
        if (currentWorld == null) return;
        selectStage(record()?.LastSelectedLevelId);
    }

    /// <summary>Shows the stored world (when another is shown) and selects the stored stage on it.</summary>
    public void ShowStoredSelection()
    {
        var (count, world) = selectionState();
        if (world == null) return;
        var shown = currentWorld.OrNull()?.WorldInfo;
        if (currentWorld == null || shown == null || !shown.Equals(world)) setWorld(count, world, record()?.LastSelectedLevelId, previousWorldSelected: false);
        else SelectStoredStage();
    }

    /// <summary>The selected stage button of the shown map, if any.</summary>
    public StageButton? SelectedStageButton()
    {
        var selected = Engine.UI.Events.EventSystem.Current.OrNull()?.CurrentSelected;
        if (selected == null) return null;
        foreach (var button in stageButtons)
            if (button != null && button.Button != null && button.Button.GameObject == selected) return button;
        return null;
    }

    void layout()
    {
        var map = currentWorld.OrNull();
        var view = viewportRectTransform.OrNull();
        if (map == null || view == null || map.Transform is not RectTransform rect) return;
        rect.SetSize(RectAxis.Vertical, view.Rect.Height);
    }

    void updateCurrentButtons()
    {
        var (count, world) = selectionState();
        if (world != null) updatePreviousNextButtons(count, StageManager.Instance.IndexOf(world));
    }

    void updatePreviousNextButtons(int worldCount, int currentOrder)
    {
        setWorldButton(buttonPreviousWorld, buttonPreviousWorldControlIcons, currentOrder > 0, ref previousShown);
        setWorldButton(buttonNextWorld, buttonNextWorldControlIcons, currentOrder < worldCount - 1, ref nextShown);
    }

    static void setWorldButton(UIButton? button, CanvasGroup? hints, bool show, ref bool? shown)
    {
        if (hints != null) hints.Alpha = show ? 1f : 0f;
        if (button == null) return;
        button.Interactable = show;
        // The slide plays only on a change, so stepping between middle worlds does not bounce the buttons.
        if (shown == show) return;
        shown = show;
        var tween = button.GetComponent<TweenAnchoredPosition>();
        if (tween == null) return;
        if (show) tween.Begin();
        else tween.Rewind();
    }

    // ---- stepping worlds ----------------------------------------------------------------------------

    public void SelectPreviousWorld(UIButton button) => selectNextPreviousWorld(next: false);

    public void SelectNextWorld(UIButton button) => selectNextPreviousWorld(next: true);

    void selectNextPreviousWorld(bool next)
    {
        var (count, world) = selectionState();
        if (world == null) return;
        var map = currentWorld.OrNull();
        var shown = map != null && map.WorldInfo != null ? map.WorldInfo : world;
        int index = Math.Clamp(StageManager.Instance.IndexOf(shown) + (next ? 1 : -1), 0, count - 1);
        var worlds = StageManager.Instance.Worlds;
        setWorld(count, worlds[index], record()?.LastSelectedLevelId, previousWorldSelected: !next);
        var progress = record();
        if (progress != null) progress.LastSelectedWorldIndex = index;
    }

    public void OnScrollPositionChanged(Vector2 value) => scrollPositionToCamera.OrNull()?.OnScrollPositionChanged(value);

    // ---- lock rules ---------------------------------------------------------------------------------

    /// <summary>
    /// The stage the lock by order refers to: the one of the same world leading to it, else the previous world's
    /// boss stage; none for the campaign's first stage.
    /// </summary>
    public static StageInfo? ReferenceStage(WorldInfo worldInfo, StageInfo stageInfo)
    {
        var reference = worldInfo.PreviousStage(stageInfo);
        if (reference != null) return reference;
        var worlds = StageManager.Instance.Worlds;
        int index = worlds.FindIndex(w => w != null && w.Equals(worldInfo));
        var previous = index > 0 ? worlds[index - 1] : null;
        return previous != null ? previous.GetBossStage() : null;
    }

    /// <summary>True (after showing the notice) when the stage is locked: by order, else by stars.</summary>
    public static bool AlertIfStageIsLocked(WorldInfo worldInfo, StageInfo stageInfo, Action? onStarsRequiredDismiss)
    {
        var progress = record() ?? throw new InvalidOperationException("The lock rules need the current progress.");
        var reference = ReferenceStage(worldInfo, stageInfo);
        if (reference != null)
        {
            var before = progress.GetStageProgress(reference);
            bool open = stageInfo.IsHidden ? before.FoundHiddenStage : before.Completed;
            if (!open)
            {
                NotificationController.Instance.ShowNotification(LevelLockedConsecutiveId, null, _ => jumpToLatestAvailableStage(progress), null, false);
                return true;
            }
        }
        int missing = stageInfo.StarsNeeded - progress.GetAllFulFilledObjectivesCount();
        if (missing <= 0) return false;
        var payload = new NotificationPayload { MetaData = new LevelLockedStarsNotificationMetaData { MissingStars = missing } };
        NotificationController.Instance.ShowNotification(LevelLockedStarsId, _ => onStarsRequiredDismiss?.Invoke(), null, payload, false);
        return true;
    }

    /// <summary>The notice's jump: the progress selects the latest open stage, and the map on screen shows and selects it.</summary>
    static void jumpToLatestAvailableStage(VellGameProgress progress)
    {
        if (!progress.SelectLatestAvailableStage()) return;
        var screen = Current;
        if (screen == null) return;
        screen.ShowStoredSelection();
        // The dialog gives the selection back as it closes: to the stage jumped to, not to the locked one.
        var selected = screen.SelectedStageButton();
        if (selected != null && selected.Button != null) NotificationController.Instance.SelectedGameBeforeNotificationWasShown = selected.Button.GameObject;
    }

    // ---- starting a stage ---------------------------------------------------------------------------

    /// <summary>Starts the stage when nothing is being started and no lock holds; wired to the map and the continue button.</summary>
    public static void StageSelected(WorldInfo worldInfo, StageInfo stageInfo)
    {
        if (ProcessingStageSelection || AlertIfStageIsLocked(worldInfo, stageInfo, null)) return;
        ProcessingStageSelection = true;
        FirstStageTiming.MarkPlay();
        var progress = record()!;
        progress.LastSelectedWorldIndex = Math.Max(0, StageManager.Instance.IndexOf(worldInfo));
        progress.LastSelectedLevelId = stageInfo.Id;
        progress.VolatileData.EndlessMode = false;
        LoadingUI.LoadingType = LoadingUI.Type.Objectives;
        transition().Forget();
    }

    static async Task transition()
    {
        try
        {
            EventManager.Post<object?>(EventKeyStageSelected, null);
            var exit = GameObject.FindWithTag(Tags.CameraExit);
            var camera = Camera.Main;
            var moved = camera != null ? camera.Transform.Parent : null;
            var ortho = FindObjectOfType<OrthoTransition>();
            float duration = ortho != null ? ortho.TransitionOutDuration : 0f;
            if (ortho != null) ortho.ZoomIn(duration);
            var cursor = CanvasMouseCursor.Current;
            if (cursor != null) cursor.GameObject.SetActive(false);
            if (exit != null && moved != null)
            {
                var start = moved.Position;
                var target = exit.Transform.Position with { Z = start.Z };
                await AsyncTween.Linear(duration, t =>
                {
                    if (moved != null) moved.Position = start + (target - start) * Math.Clamp(CoroutineTween.CubicInOut(t), 0f, 1f);
                });
            }
            await ScreenCaptureController.Instance.CaptureScreen(true);
            var scenes = MainController.Scene ?? throw new InvalidOperationException("Starting a stage needs the game's scene controller.");
            await scenes.LoadLoadingSceneAsync(LoadSceneMode.Additive);
        }
        catch (Exception ex)
        {
            // A failed start must not leave the guard up, or no stage could be chosen again.
            ProcessingStageSelection = false;
            EngineLog.Exception(ex);
        }
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics()
    {
        ProcessingStageSelection = false;
        current = null;
    }
}
