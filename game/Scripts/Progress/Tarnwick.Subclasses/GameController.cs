using Engine;
using Tarnwick;
using Tarnwick.Notifications;
using Tarnwick.Platforms;

namespace Vell;

/// <summary>
/// The life of one run in a stage scene: started by the first input, checked every frame (the run's achievements
/// and the out-of-fuel wait), ended by a landing, a death, the fail wait, a retry or a quit; the run's results go
/// into the saved progress. One instance per stage scene, reached as <see cref="MainController.Game"/>.
/// </summary>
public class GameController : GameController<VellGameProgress, VellGameSession, AchievementController, GameController>
{
    public const float failedXYThreshold = 0.05f;
    public const float failedAngularThreshold = 0.05f;
    public const float failedTimerDuration = 2.0f;
    public const string changeDifficultyNotificationId = "DualButton";
    public const string DiedEventKey = "DIED";
    public const string CompletionActivity = "COMPLETION";

    Character? _playerCharacter;
    UIController? _uIController;
    public CharacterFollowCamera? CharacterFollowCamera;
    [Serialize]
    InputHandler? inputHandler;
    VellGameProgress? progress;
    bool handledFirstInput;
    bool failedTimerRunning;
    float failedTimer;
    RuntimeAchievements? runtimeAchievementsChecker;
    float runTime;
    // A retry or a quit has begun to leave the scene: a second press (a key and a click together) does nothing.
    bool leaving;

    /// <summary>The scene's object tagged "Character", found on first read.</summary>
    public Character? PlayerCharacter
    {
        get
        {
            if (_playerCharacter == null && GameObject.FindWithTag(Tags.Character) is { } found) _playerCharacter = found.GetComponent<Character>();
            return _playerCharacter.OrNull();
        }
        set => _playerCharacter = value;
    }

    /// <summary>The UI controller on the scene's object tagged "MainCamera", found on first read.</summary>
    public UIController? UIController
    {
        get
        {
            if (_uIController == null && GameObject.FindWithTag(Tags.MainCamera) is { } found) _uIController = found.GetComponent<UIController>();
            return _uIController.OrNull();
        }
        set => _uIController = value;
    }

    public InputHandler? InputHandler => inputHandler.OrNull();

    /// <summary>What the scene data sets on a controller built in code.</summary>
    public void UseInputHandler(InputHandler handler) => inputHandler = handler;

    /// <summary>The run's achievement checker, from the run's start on.</summary>
    public RuntimeAchievements? RuntimeAchievementsChecker => runtimeAchievementsChecker;

    public bool FailedTimerRunning => failedTimerRunning;

    /// <summary>An endless try: its own game-over screen replaces the failed panel.</summary>
    public static bool EndlessRun => StageController.Instance.OrNull() is EndlessStageController;

    /// <summary>Seconds of game time the run has been under way: no paused time, nothing after its end.</summary>
    public float RunTime => runTime;

    /// <summary>Why the run failed; <see cref="RunFailure.None"/> while it has not.</summary>
    public RunFailure Failure { get; private set; }

    VellGameProgress Progress => progress ??= MainController.Progress?.CurrentProgress ?? throw new InvalidOperationException("A game controller needs the current progress.");

    protected override void Start()
    {
        base.Start();
        progress = MainController.Progress?.CurrentProgress;
        if (PlatformServices.Instance != null) PlatformServices.Activity.StartActivity(CompletionActivity).Forget();
    }

    public override void StartedUpdate()
    {
        base.StartedUpdate();
        runTime += Time.DeltaTime;
        trackRun();
        runtimeAchievementsChecker?.Update();
        var character = PlayerCharacter;
        if (character != null && character.IsOutOfFuel)
        {
            var body = character.Rigidbody;
            var velocity = body != null ? body.LinearVelocity : default;
            float angular = body != null ? body.AngularVelocity : 0f;
            bool moving = MathF.Abs(angular) > failedAngularThreshold || MathF.Abs(velocity.X) + MathF.Abs(velocity.Y) > failedXYThreshold;
            if (moving)
            {
                failedTimerRunning = false;
                return;
            }
            if (!failedTimerRunning)
            {
                failedTimerRunning = true;
                failedTimer = Time.GameTime + failedTimerDuration;
                return;
            }
        }
        if (failedTimerRunning && Time.GameTime >= failedTimer)
        {
            Failure = RunFailure.OutOfFuel;
            recordRun(StageRunSummary.Ending.Failed);
            StopGame();
            if (!EndlessRun) InGameUI.Current.OrNull()?.ShowFailed();
        }
    }

    /// <summary>The first handled input starts the run; later ones do nothing.</summary>
    public void InputHandled()
    {
        if (handledFirstInput) return;
        (MainController.Game ?? this).StartLevel();
        handledFirstInput = true;
    }

    public void StartLevel()
    {
        var achievements = MainController.Instance?.AchievementController.OrNull();
        if (achievements != null)
        {
            runtimeAchievementsChecker = achievements.GetRuntimeChecker();
            runtimeAchievementsChecker.Player = PlayerCharacter;
            runtimeAchievementsChecker.Start();
        }
        if (InputHandler != null) InputHandler.Enabled = true;
        recordRun(StageRunSummary.Ending.Flying);
        StartGame();
    }

    /// <summary>The landing on the finish: the run ends, the camera moves out, the results follow 1 s of real time later.</summary>
    public void Landed()
    {
        recordRun(StageRunSummary.Ending.Landed);
        Finish();
        CharacterFollowCamera.OrNull()?.OrthoTransition.OrNull()?.TransitionOut();
        CoroutineTween.CoroutineDelayedExecute(this, 1f, EndLevel, unscaled: true);
    }

    /// <summary>A boss stage won without the results: the run is beaten, its time and the objectives it meets are kept
    /// and saved, and the run finishes.</summary>
    public void BossBeaten()
    {
        recordRun(StageRunSummary.Ending.Beaten);
        var record = Progress;
        var level = record.GetCurrentLevelInfo();
        var session = record.CurrentSession;
        if (level != null && session != null)
        {
            record.GetStageProgress(level).UpdateTime(session.ScaledPlayTime);
            var slots = record.GetFulFilledObjectives(level);
            bool hard = MainController.Settings?.HardMode ?? true;
            for (int i = 0; i < slots.Length && i < level.Objectives.Count; i++)
                slots[i] = FinishedUI.Evaluate(level.Objectives[i], session, hard, slots[i]);
            record.UpdateFulFilledObjectives(level, slots);
        }
        Finish();
        MainController.Progress?.SaveCurrentProgress();
    }

    /// <summary>The closing stage's credits are over: the stage is kept as finished, and the campaign opens in the menu.</summary>
    public void CompleteCampaign()
    {
        var record = Progress;
        var level = record.GetCurrentLevelInfo();
        if (level != null)
        {
            var stage = record.GetStageProgress(level);
            stage.UpdateTime(runTime);
            var slots = stage.FulfilledObjectives;
            for (int i = 0; i < slots.Length && i < level.Objectives.Count; i++)
                if (slots[i] == null && level.Objectives[i].ObjectiveType == ObjectiveType.Finish)
                {
                    var won = level.Objectives[i].Copy();
                    won.HardMode = MainController.Settings?.HardMode ?? true;
                    slots[i] = won;
                }
        }
        MainController.Progress?.SaveCurrentProgress();
        Quit(MainTabsSection.Campaign);
    }

    public void Finish()
    {
        MainController.Ratings?.IncreaseEventCount(1);
        runtimeAchievementsChecker?.Apply();
        Time.TimeScale = 0f;
        var character = PlayerCharacter;
        if (character != null && character.JetpackAudioSource != null) character.JetpackAudioSource.Stop();
        Progress.VolatileData.InstantStartLevel = false;
        started = false;
        Progress.StopCurrentSession();
        if (InputHandler != null) InputHandler.Enabled = false;
        updateProgress();
        updateSystemGestures(false);
        UIController.OrNull()?.Hide(true);
    }

    /// <summary>The run's coins into the wallet and the piggy bank, the run into the lifetime counters, its unique pickups confirmed.</summary>
    /// <exception cref="InvalidOperationException">A unique item confirmed twice, or a collectable kind without confirmation.</exception>
    public void updateProgress()
    {
        var record = Progress;
        var session = record.CurrentSession;
        if (session == null) return;
        record.Player!.Wallet.AddBalance(session.Coins, null, 1f, true);
        record.AddToPiggyBank(session.Coins);
        record.OverallSession!.MergeSession(session);
        if (session.CollectableInfos.Count == 0) return;
        var collected = record.CollectedStoryCollectables;
        foreach (var info in session.CollectableInfos)
        {
            switch (info.CollectableType)
            {
                case CollectableType.UpgradePart:
                    EquipmentManager.Instance.ConfirmCollectable((UpgradePartCollectableInfo)info);
                    break;
                case CollectableType.Currency or CollectableType.CurrencyChest:
                    if (info.UniqueId != null && !collected.Contains(info.UniqueId)) collected.Add(info.UniqueId);
                    break;
                case CollectableType.EnergyCell:
                    if (string.IsNullOrEmpty(info.UniqueId)) break;
                    if (collected.Contains(info.UniqueId)) throw new InvalidOperationException("Unique item already collected!");
                    collected.Add(info.UniqueId);
                    break;
                default:
                    throw new InvalidOperationException("Collectable confirmation for type " + info.CollectableType + " not yet implemented");
            }
        }
        EquipmentManager.Instance.unlockArmorSkinsIfNecessary();
    }

    public void EndLevel()
    {
        GameReady = false;
        GameShown = false;
        Progress.ConsecutiveDeaths = 0;
        Time.TimeScale = 0f;
        ScreenCaptureController.Instance.CaptureScreen(true).Forget();
        (MainController.Game ?? this).UIController.OrNull()?.ShowFinishedUI();
    }

    public void Die()
    {
        var record = Progress;
        Failure = DamageController.Instance.OrNull()?.PayingImpact == true ? RunFailure.Fell : RunFailure.Destroyed;
        recordRun(StageRunSummary.Ending.Died);
        if (record.CurrentSession != null) cancelSession();
        int deaths = ++record.OverallSession!.Deaths;
        AchievementHelper.UpdateDEATH(deaths).Forget();
        record.ConsecutiveDeaths++;
        if (InputHandler != null) InputHandler.Enabled = false;
        StopGame();
        EventManager.Post(DiedEventKey, this);
        TutorialNotificationTrigger.ConsecutiveDeathCountIncremented();
        if (!EndlessRun) CoroutineTween.CoroutineDelayedExecute(this, 1f, () => InGameUI.Current.OrNull()?.ShowFailed(), unscaled: true);
    }

    /// <summary>The pilot's armour and fuel (0 to 1) and the run time into the exit line's summary.</summary>
    void trackRun()
    {
        var character = PlayerCharacter;
        var armour = character != null ? character.CurrentArmor.OrNull() : null;
        var jet = character != null ? character.CurrentJetPack.OrNull() : null;
        StageRunSummary.Track(armour != null ? armour.ArmorNormalized : 0f, jet != null ? jet.FuelNormalized : 0f, runTime);
    }

    void recordRun(StageRunSummary.Ending ending)
    {
        string? id = Progress.LastSelectedLevelId;
        if (StageController.Instance.OrNull() is EndlessStageController endless && endless.currentLevelInfo != null) id = endless.currentLevelInfo.Id;
        StageRunSummary.Record(id, ending);
        trackRun();
    }

    void cancelSession()
    {
        runtimeAchievementsChecker?.Stop();
        MainController.Progress?.AddTime();
        var record = Progress;
        if (record.CurrentSession == null) return;
        record.IncreaseRetryCount();
        record.EndCurrentSession();
    }

    public void Retry()
    {
        if (leaving) return;
        leaving = true;
        if (Paused)
        {
            WillUnpause();
            Unpause();
        }
        if (started) recordRun(StageRunSummary.Ending.Retried);
        GameReady = false;
        GameShown = false;
        cancelSession();
        StopGame();
        Progress.VolatileData.InstantStartLevel = true;
        MainController.Instance?.InputController.OrNull()?.SwitchToActionMap(Tarnwick.Controls.ActionMap.UI);
        LoadingUI.LoadingType = LoadingUI.Type.Simple;
        MainController.Scene?.LoadLoadingScene(LoadSceneMode.Single);
        Time.TimeScale = 1f;
    }

    public void Quit(MainTabsSection showSection) => quit(showSection, null);

    public void Quit(Item item) => quit(MainTabsSection.Workbench, item);

    public void quit(MainTabsSection showSection, Item? item)
    {
        if (leaving) return;
        leaving = true;
        if (started) recordRun(StageRunSummary.Ending.Quit);
        Progress.VolatileData.InstantStartLevel = false;
        MainController.Progress?.AddTime();
        StopGame();
        var main = MainController.Instance ?? throw new InvalidOperationException("Quitting needs the main controller.");
        var newItems = EquipmentManager.Instance.NewItems;
        if (showSection == MainTabsSection.Workbench && newItems.Count > 0)
        {
            var chosen = newItems.Find(i => i.ItemType is not (ItemType.Skin or ItemType.Exhaust)) ?? newItems[0];
            main.showMainMenu(MainTabsSection.Workbench, chosen);
        }
        else if (item != null) main.showMainMenu(MainTabsSection.Workbench, item);
        else main.showMainMenu(showSection, null);
    }

    public override void StopGame()
    {
        GameReady = false;
        GameShown = false;
        base.StopGame();
        StageController.Instance.OrNull()?.StopGame();
    }

    public void CancelEndlessRun()
    {
        StopGame();
        MainController.Scene?.LoadMainMenu(LoadSceneMode.Single);
    }

    public void AddCoins(int amount)
    {
        var session = MainController.Progress?.CurrentProgress?.CurrentSession;
        if (session != null) session.Coins += amount;
    }

    /// <summary>Sets the difficulty and retries, after the player confirms unless <paramref name="skipConfirm"/>.</summary>
    public void SwitchDifficulty(Action? onCanceled, bool hardMode, bool skipConfirm)
    {
        if (skipConfirm)
        {
            apply();
            return;
        }
        var payload = NotificationPayload.Create(
            ["ui/notification/title_change_difficulty", "ui/notification/message_change_difficulty"],
            ["ui/notification/cancel_change_difficulty"],
            ["ui/notification/confirm_change_difficulty"]);
        NotificationController.Instance.ShowNotification(changeDifficultyNotificationId, _ => onCanceled?.Invoke(), _ => apply(), payload, dismissCurrent: true);

        void apply()
        {
            MainController.Settings?.SetBool(GameSetting.HardMode, hardMode);
            Retry();
        }
    }

    public static void Cancel()
    {
    }
}
