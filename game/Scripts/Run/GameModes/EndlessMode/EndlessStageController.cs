using System.Numerics;
using Engine;
using Engine.ContentSystem;
using Engine.Hosting;
using Tarnwick;
using Tarnwick.Controls;

namespace Vell;

/// <summary>
/// The stage controller of an endless try: a seeded chain of slices, extended while the pilot nears the last exit,
/// each harder than the one before; the pilot's ghost is recorded and the previous try's on the seed replayed; the
/// distance flown is counted; the end of the try opens <see cref="EndlessGameOverUI"/> after 1 s.
/// Lives under the endless stage's level root, so it registers when the stage is activated.
/// </summary>
public class EndlessStageController : StageController
{
    public const string StageAsset = "data/endless/endless";
    /// <summary>The endless stage's id (<c>--stage endless</c>).</summary>
    public const string StageId = "endless";
    public const float horizontalLoadingDistance = 35f;
    public const float verticalLoadingDistance = 35f;
    public const int DifficultyStep = 20;
    public const int DifficultyPerLevel = 50;
    public const float GameOverDelay = 1f;


    public int seed;
    public EndlessRandom? random;
    public List<SliceInfo> SliceInfos = new();
    public List<SliceInfo> currentSliceInfos = new();
    public List<Slice> currentSlices = new();
    public SliceInfo? sliceInfoLoading;
    public SliceInfo? currenSliceInfo;
    public Opening? currentOpening;
    public Opening? currentExit;
    public Opening? lastExit;
    public Vector3 lastSlicePosition;
    public Vector3 nextExitPosition;
    public int currentDifficulty;
    public int currentLevel;
    public bool loadingSlice;
    public Transform? characterTransform;
    public GameObjectRecorder? recorder;
    public GameObjectPlayer? player;
    public DistanceMeter? distanceMeter;
    public UIController? uiController;
    public bool gameRunning;
    /// <summary>The game-over screen of the scene; handed to the UI controller.</summary>
    public EndlessGameOverUI? GameOverUI;
    /// <summary>The scene's distance gauge; handed to the display when it has none.</summary>
    public GaugeBarMultiColor? DistanceGauge;

    // No record fits the last exit: the chain stops growing.
    bool chainEnded;
    bool stopped;
    ContentHandle<GameObject>? pendingLoad;
    readonly TaskCompletionSource startPlaced = new();

    /// <summary>The names of the slices placed so far, in order.</summary>
    public IEnumerable<string> ChainNames => currentSliceInfos.Select(i => i.Name);

    /// <summary>The game-over screen was asked to show.</summary>
    public bool GameOverShown { get; private set; }

    public static StageInfo LoadStageInfo() => Content.Load<StageInfo>(StageAsset);

    protected override void Awake()
    {
        base.Awake();
        CurrentStage = GetComponentInParent<Level>();
        currentLevelInfo = CurrentStage != null ? CurrentStage.StageInfo : null;
    }

    protected override void OnFirstFrame() => startTry();

    void startTry()
    {
        currentDifficulty = 0;
        currentLevel = 0;
        player = GameObject.AddComponent<GameObjectPlayer>();
        var progress = MainController.Progress?.CurrentProgress;
        var record = progress?.EndlessTryData;
        if (record is { LastTryExists: true })
        {
            seed = record.Seed;
            player.loadData(record.ReplayName ?? seed.ToString());
        }
        else
        {
            seed = EngineHost.Options.GameOption<EndlessSeed>()?.Seed ?? Rng.Range(int.MinValue, int.MaxValue);
            GameObjectRecorder.DeleteOthers(seed.ToString());
        }
        random = new EndlessRandom(seed);
        SliceInfos = SliceManager.Instance.SliceInfos;
        // Every template read now, behind the loading screen, so a slice joined in flight only instantiates.
        foreach (var info in SliceInfos) Content.LoadTemplate(SliceManager.Instance.ResourcePath(info));
        var starts = SliceChain.StartCandidates(SliceInfos, currentLevel);
        if (starts.Count == 0)
        {
            EngineLog.Error("The SliceManager asset lists no start slice (a slice with exactly one opening).");
            return;
        }
        var start = starts[random.Below(starts.Count)];
        currentExit = start.Openings[0];
        sliceInfoLoading = start;
        pendingLoad = Content.LoadAsync<GameObject>(SliceManager.Instance.ResourcePath(start));
    }

    protected override void Update()
    {
        if (pendingLoad != null)
        {
            if (!pendingLoad.IsDone) return;
            var load = pendingLoad;
            pendingLoad = null;
            if (load.Asset == null)
            {
                chainEnded = true;
                loadingSlice = false;
                return;
            }
            bool first = lastExit == null;
            var info = first ? sliceInfoLoading! : currenSliceInfo!;
            placeSlice(load.Asset, info, first);
            if (first) startSlicePlaced(info);
            return;
        }
        if (characterTransform == null || loadingSlice || chainEnded || currentExit == null) return;
        if (!NearExit(currentExit.Direction, characterTransform.LocalPosition, nextExitPosition)) return;
        loadingSlice = true;
        increaseDifficulty();
        chooseNextSlice();
    }

    /// <summary>The pilot is near enough to the exit to load the next slice: within 35 units along the exit's axis.</summary>
    public static bool NearExit(Direction exit, Vector3 pilot, Vector3 exitPosition) => exit.IsHorizontal()
        ? MathF.Abs(pilot.X - exitPosition.X) < horizontalLoadingDistance
        : MathF.Abs(pilot.Y - exitPosition.Y) < verticalLoadingDistance;

    void increaseDifficulty()
    {
        currentDifficulty += DifficultyStep;
        currentLevel = currentDifficulty / DifficultyPerLevel;
    }

    void chooseNextSlice()
    {
        lastExit = currentExit!;
        var entry = lastExit.Direction.OpposingDirection();
        var candidates = SliceChain.Candidates(SliceInfos, lastExit, currentLevel, currentDifficulty);
        if (candidates.Count == 0)
        {
            EngineLog.Warning($"No slice joins the exit {lastExit} of '{currenSliceInfo?.Name ?? sliceInfoLoading?.Name}'; the endless chain stops here.");
            chainEnded = true;
            loadingSlice = false;
            return;
        }
        var info = candidates[random!.Below(candidates.Count)];
        currentOpening = SliceChain.EntryOf(info, entry);
        currentExit = SliceChain.ExitOf(info, entry);
        currenSliceInfo = info;
        pendingLoad = Content.LoadAsync<GameObject>(SliceManager.Instance.ResourcePath(info));
    }

    void placeSlice(GameObject template, SliceInfo info, bool start)
    {
        var instance = Instantiate(template, Transform);
        var slice = instance.GetComponent<Slice>();
        float cell = slice != null && slice.WallTilemap != null ? slice.WallTilemap.CellSize.X : SliceChain.GridSize;
        var p = lastSlicePosition;
        float carried = 0f;
        if (!start && lastExit != null && currentOpening != null)
        {
            if (currentSlices.Count > 0) carried = currentSlices[^1].LastFuelDistance;
            p = SliceChain.Place(p, lastExit, currentOpening, cell);
        }
        instance.Transform.Position = p;
        lastSlicePosition = p;
        nextExitPosition = SliceChain.OpeningPosition(p, currentExit!, cell);
        currentSliceInfos.Add(info);
        currenSliceInfo = info;
        if (slice != null)
        {
            currentSlices.Add(slice);
            if (slice.SpawnOrder.Count == 0) slice.UpdateSpawnOrder();
            slice.LastFuelDistance = carried;
            slice.UpdateToDifficulty(currentLevel, currentDifficulty);
            slice.Spawn(start);
        }
        loadingSlice = false;
    }

    void startSlicePlaced(SliceInfo start)
    {
        if (CurrentStage != null && currentSlices.Count > 0 && currentSlices[0].StartPlatform != null) CurrentStage.StartPlatform = currentSlices[0].StartPlatform;
        FireStageLoaded();
        var game = MainController.Game;
        var character = game.OrNull()?.PlayerCharacter;
        if (character != null)
        {
            characterTransform = character.Transform;
            var at = lastSlicePosition + new Vector3(start.StartPosition, 0f);
            character.MoveToPosition(new Vector3(at.X, at.Y, 0f));
            recorder = GameObject.AddComponent<GameObjectRecorder>();
            recorder.Target = character.GameObject;
            recorder.framesPerSecond = 5f;
            var display = game.OrNull()?.UIController.OrNull()?.InGameUI.OrNull();
            if (display != null && display.DistanceGauge == null) display.DistanceGauge = DistanceGauge;
            distanceMeter = GameObject.AddComponent<DistanceMeter>();
            if (DistanceGauge != null && (display == null || display.DistanceGauge == null)) distanceMeter.distanceGauge = DistanceGauge;
            distanceMeter.CharacterTransform = characterTransform;
        }
        uiController = game.OrNull()?.UIController;
        if (uiController != null && uiController.EndlessGameOverUI == null) uiController.EndlessGameOverUI = GameOverUI;
        var screen = uiController != null && uiController.EndlessGameOverUI != null ? uiController.EndlessGameOverUI : GameOverUI;
        if (screen != null)
        {
            screen.ButtonRetry.OrNull()?.OnClick.AddListener(_ => retry());
            screen.ButtonStartOver.OrNull()?.OnClick.AddListener(_ => startOver());
        }
        startPlaced.TrySetResult();
    }

    /// <summary>Readies the stage once the start slice is in place.</summary>
    public override async void StageReady()
    {
        await startPlaced.Task;
        base.StageReady();
    }

    protected override void OnStageReadied()
    {
        gameRunning = true;
        player.OrNull()?.StartPlayback();
        recorder.OrNull()?.StartRecording();
        distanceMeter.OrNull()?.StartCounting();
    }

    /// <summary>The endless pilot is placed by the start slice; here only the companion and the physics follow.</summary>
    public override async Task preparePlayerOnStart()
    {
        var character = MainController.Game.OrNull()?.PlayerCharacter ?? throw new InvalidOperationException("The endless stage has no player character.");
        character.WarmUpBoostEffect();
        await character.SpawnCompanion();
        character.Simulated = true;
    }

    public override void StopGame()
    {
        if (!gameRunning || stopped) return;
        stopped = true;
        recorder.OrNull()?.StopRecord(seed.ToString());
        player.OrNull()?.StopPlayback();
        distanceMeter.OrNull()?.StopCounting();
        float distance = distanceMeter != null ? distanceMeter.distanceTravelled : 0f;
        StageRunSummary.Distance = distance;
        StageRunSummary.Slices = string.Join(" ", ChainNames);
        CoroutineTween.CoroutineDelayedExecute(this, GameOverDelay, () => showGameOver(distance), unscaled: true);
        gameRunning = false;
    }

    void showGameOver(float distance)
    {
        GameOverShown = true;
        var screen = uiController != null && uiController.EndlessGameOverUI != null ? uiController.EndlessGameOverUI : GameOverUI;
        if (screen == null) return;
        var input = MainController.Instance.OrNull()?.InputController.OrNull();
        if (input != null) input.SwitchToActionMap(ActionMap.UI);
        screen.ShowDistance(distance);
        screen.Transform.SetAsLastSibling();
        screen.Show(false);
    }

    /// <summary>The next try replays this one's ghost on the same seed.</summary>
    public void retry()
    {
        var progress = MainController.Progress?.CurrentProgress;
        if (progress != null)
        {
            var record = progress.EndlessTryData;
            record.LastTryExists = true;
            record.Seed = seed;
            record.ReplayName = seed.ToString();
        }
        MainController.Game.OrNull()?.Retry();
    }

    /// <summary>The ghost of this seed goes and the next try draws a new seed.</summary>
    public void startOver()
    {
        GameObjectRecorder.Delete(seed.ToString());
        MainController.Progress?.CurrentProgress?.ClearEndlessTry();
        MainController.Game.OrNull()?.Retry();
    }
}

/// <summary>The seed of every endless try that follows no previous one, in place of a random one; a recording keeps it.</summary>
public sealed record EndlessSeed(int Seed) : IRecordedGameOption
{
    public string RecordedKey => "endless-seed";
    public string RecordedValue => Seed.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
