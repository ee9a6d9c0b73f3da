using System.Collections;
using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Events;
using Tarnwick;
using Tarnwick.Controls;
using Tarnwick.Navigation;
using Tarnwick.Notifications;
using Tarnwick.Platforms;

namespace Vell;

/// <summary>
/// The clipboard at the end of a story stage and in its pause. Opened with a completion callback it is the results:
/// the run time against the stored best, the three objectives judged against the run with their stars revealed
/// 0.5 s apart, a rating text and portrait, the won objectives and the better time stored and the progress saved,
/// then (shown by the opener) next stage, retry, main menu and, with something to upgrade, the workbench. Opened
/// without one it is the pause: the stored best, the stars already won, a settings page, resume and the main menu.
/// Everything here runs on real time, as the game clock stands meanwhile.
/// </summary>
public class FinishedUI : Behaviour
{
    public enum ClipboardPageType
    {
        None = 0,
        Challenges = 1,
        Settings = 2,
    }

    public const string RatingLowTerm = "ui/finished/finished_low";
    public const string RatingMidTerm = "ui/finished/finished_mid";
    public const string RatingHighTerm = "ui/finished/finished_high";
    public const string SpecialLevelTerm = "ui/finished/special_level";
    public const string ShownParameter = "shown";
    /// <summary>Seconds between two evaluated objectives, and after the last before the save.</summary>
    public const float ObjectiveInterval = 0.5f;

    public TextLabel? LabelLvlNr, LabelLvlName;
    public TextLabel? LabelElapsedTime;
    public TextLabel? labelRecordTime;
    public string localizationKeyNotFinished = "ui/pause/not_finished";
    public string localizationKeyBest = "ui/pause/best";
    public string localizationKeyNewRecord = "ui/pause/new_record";
    public TextLabel? LabelButtonNext;
    public UIObjectiveCheckbox?[] Objectives = [];
    public ObjectiveStar?[] Stars = [];
    public StageInfo? level;
    public VellGameProgress? progress;
    public bool foundHiddenLevel;
    public Animator? animator;
    public bool buttonsEnabled;
    public GameObject? labelSpecialLevel;
    /// <summary>Shown outside pause; its text label carries the rating.</summary>
    public GameObject? labelLevelFinished;
    public GameObject? labelPaused;
    public GameObject? levelInfoContainerContent;
    public ClipboardPage? clipboardPageChallenges, clipboardPageSettings;
    public GameObject? buttonsContainer;
    public GameObject? upgradeButtonContainer;
    public TabBarItemBadge? upgradeButtonBadge;
    public TweenAnchoredPosition? buttonsContainerTween;
    public CollectablesIndicator? collectablesIndicator;
    public RectTransform? offsetRectTransform;
    public LocalizedLabel? settingsDifficultyLocalize;
    public string difficultyCasualLocalizationKey = "ui/settings/label_difficulty_ingame_casual";
    public string difficultyChallengingLocalizationKey = "ui/settings/label_difficulty_ingame_challenging";
    public Image? characterPortrait;
    public Sprite? characterSpriteLow, characterSpriteMid, characterSpriteHigh, characterSpritePointing;
    public GameObject? buttonMenu;
    public ClipboardPageButton? buttonSettings, buttonChallenges;
    public GameObject? buttonRetry, buttonResume, buttonNext;
    public Leaderboards? leaderboards;
    public float offsetWithLeaderboard = -40f;
    public float offsetWithLeaderboardPaused = -20f;
    public ClipboardPageType currentClipboardPageType = ClipboardPageType.None;
    public int objectivesHandled;
    public bool isPauseMenu;
    public bool isFinalMenu;

    Action? didShowFullfilledObjectivesCallback;
    int objectiveSlots;
    bool savePending;
    bool dismissing;
    TweenAnchoredPosition? listenedTween;
    SettingsController? listenedSettings;
    readonly Action<TweenBase> rewound;
    readonly Action<GameSetting, bool> settingChanged;

    public FinishedUI()
    {
        rewound = _ => didDismiss();
        settingChanged = (setting, _) =>
        {
            if (setting == GameSetting.HardMode) updateDifficultyLabel();
        };
    }

    /// <summary>The opener's completion callback; none in pause.</summary>
    public event Action? DidShowFullfilledObjectivesCallback
    {
        add => didShowFullfilledObjectivesCallback += value;
        remove => didShowFullfilledObjectivesCallback -= value;
    }

    /// <summary>Opened without a callback: the screen stands for the pause.</summary>
    public bool IsPauseMenu => isPauseMenu;

    /// <summary>The button row has been shown by the opener since the screen opened.</summary>
    public bool CTAsShown { get; private set; }

    /// <summary>When the progress is saved after the evaluation: real time since start-up; none before.</summary>
    public double? SaveDueAt { get; private set; }

    /// <summary>The stars the last opening counted (won now or before).</summary>
    public int StarCount { get; private set; }

    /// <summary>0 in pause; 2 when new items wait at the workbench; 1 when upgrades are affordable; else 0.</summary>
    public int workbenchButtonType
    {
        get
        {
            if (isPauseMenu) return 0;
            var equipment = EquipmentManager.Instance;
            if (equipment.NewItems.Count > 0) return 2;
            return equipment.HasAvailableUpgrades ? 1 : 0;
        }
    }

    protected override void Start()
    {
        if (buttonsContainerTween != null)
        {
            buttonsContainerTween.ScaledTime = false;
            listenedTween = buttonsContainerTween;
            buttonsContainerTween.RewindCompleted.AddListener(rewound);
        }
        listenedSettings = MainController.Settings;
        if (listenedSettings != null) listenedSettings.OnBoolSettingChanged.AddListener(settingChanged);
        updateDifficultyLabel();
    }

    protected override void OnDestroy()
    {
        // Leaving before the save was due (a quick Next, Retry or Menu) saves at once rather than never.
        if (savePending) save();
        didShowFullfilledObjectivesCallback = null;
        if (listenedTween != null) listenedTween.RewindCompleted.RemoveListener(rewound);
        if (listenedSettings) listenedSettings!.OnBoolSettingChanged.RemoveListener(settingChanged);
    }

    // ---- opening --------------------------------------------------------------------------------------------

    /// <summary>Opens the screen: the results with a callback (called once every objective is presented), the pause without.</summary>
    public void ShowFullfilledObjects(Action? didShowFullfilledObjectivesCallback)
    {
        GameObject.SetActive(true);
        if (buttonsContainer != null) buttonsContainer.SetActive(false);
        if (buttonsContainerTween != null) buttonsContainerTween.ScaledTime = false;
        CTAsShown = false;
        dismissing = false;
        SaveDueAt = null;
        if (savePending) save();
        isPauseMenu = didShowFullfilledObjectivesCallback == null;
        InputController.Instance.OrNull()?.SwitchToActionMap(ActionMap.UI);
        progress = MainController.Progress?.CurrentProgress ?? throw new InvalidOperationException("The results need the current progress.");
        level = progress.GetCurrentLevelInfo();
        this.didShowFullfilledObjectivesCallback = didShowFullfilledObjectivesCallback;
        var session = progress.CurrentSession;
        bool showLeaderboard = PlatformServices.Instance != null && PlatformServices.Leaderboard.IsSupported
            && (session == null || !session.LandedOnHiddenPlatform);
        showTexts(session, showLeaderboard);
        if (animator != null) animator.SetBool(ShownParameter, true);
        if (!progress.VolatileData.EndlessMode) showObjectives(session);
        if (showLeaderboard) showLeaderboards();
    }

    void showTexts(VellGameSession? session, bool showLeaderboard)
    {
        if (level != null)
        {
            var (number, title) = level.NamesFormatted;
            if (LabelLvlNr != null) LabelLvlNr.Text = number ?? "";
            if (LabelLvlName != null) LabelLvlName.Text = title ?? "";
            for (int i = 0; i < level.Objectives.Count && i < Objectives.Length; i++)
                Objectives[i].OrNull()?.SetDescription(level.Objectives[i].ToString());
        }
        foundHiddenLevel = !isPauseMenu && session != null && session.LandedOnHiddenPlatform;
        if (foundHiddenLevel)
        {
            if (LabelButtonNext != null) LabelButtonNext.Text = Localization.Translate(SpecialLevelTerm);
            if (labelSpecialLevel != null) labelSpecialLevel.SetActive(true);
            if (levelInfoContainerContent != null) levelInfoContainerContent.SetActive(false);
        }
        var (elapsed, record) = TimeTexts(level != null ? progress!.GetLevelData(level.Id) : null, session, isPauseMenu);
        if (LabelElapsedTime != null) LabelElapsedTime.Text = elapsed;
        if (labelRecordTime != null) labelRecordTime.Text = record;
        if (leaderboards != null) leaderboards.GameObject.SetActive(showLeaderboard);
        if (level != null && StageManager.Instance.IsFinalLevel(level)) isFinalMenu = true;
        if (labelPaused != null) labelPaused.SetActive(isPauseMenu);
        if (labelLevelFinished != null) labelLevelFinished.SetActive(!isPauseMenu);
        switchPage(ClipboardPageType.Challenges, ignoreDisabled: true, resetAll: true);
        if (level != null) collectablesIndicator.OrNull()?.SetStageInfo(level);
    }

    /// <summary>The time label and the record label for a stage's stored record and the session, as the screen shows them.</summary>
    public (string Elapsed, string Record) TimeTexts(StageProgress? stored, VellGameSession? session, bool pause)
    {
        if (stored is { Completed: true })
        {
            string best = Localization.Translate(localizationKeyBest) + " " + FormatTime(stored.TimeRecordTimeSpan);
            if (pause) return (best, "");
            if (session == null) return (Localization.Translate(localizationKeyNotFinished), "");
            var run = session.ScaledPlayTimespan;
            bool newRecord = (long)run.TotalMilliseconds < (long)stored.TimeRecordTimeSpan.TotalMilliseconds;
            return (FormatTime(run), newRecord ? Localization.Translate(localizationKeyNewRecord) : best);
        }
        if (session != null && session.ScaledPlayTime > 0f && session.Stopped)
            return (FormatTime(session.ScaledPlayTimespan), Localization.Translate(localizationKeyNewRecord));
        return (Localization.Translate(localizationKeyNotFinished), "");
    }

    /// <summary>"mm:ss.hh" with the whole minutes, so a run of an hour or more reads 60:00.00 and on.</summary>
    public static string FormatTime(TimeSpan time) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}.{2:00}", (long)time.TotalMinutes, time.Seconds, time.Milliseconds / 10);

    void showLeaderboards()
    {
        if (offsetRectTransform != null)
            offsetRectTransform.AnchoredPosition = new System.Numerics.Vector2(isPauseMenu ? offsetWithLeaderboardPaused : offsetWithLeaderboard, 0f);
        var stage = progress!.VolatileData.CurrentStage;
        if (leaderboards == null || stage == null) return;
        if (isPauseMenu) leaderboards.ShowLeaderboard(stage).Forget();
        else leaderboards.ShowLeaderboard(new UpdateLeaderboardData(stage, progress.GetStageProgress(stage).TimeRecordInMilliSeconds)).Forget();
    }

    // ---- objectives -----------------------------------------------------------------------------------------

    void showObjectives(VellGameSession? session)
    {
        objectivesHandled = 0;
        StarCount = 0;
        if (level == null || progress == null)
        {
            // No stage to judge: nothing to present.
            objectiveSlots = 1;
            objectiveHandled();
            return;
        }
        var slots = progress.GetFulFilledObjectives(level);
        objectiveSlots = slots.Length;
        if (!isPauseMenu && session != null && session.LandedOnHiddenPlatform)
        {
            progress.GetStageProgress(level).FoundHiddenStage = true;
            for (int i = 0; i < slots.Length; i++)
            {
                if (slots[i] != null) continue;
                star(i).OrNull()?.MakeInvis();
                line(i).OrNull()?.Unmark();
            }
            objectivesHandled = objectiveSlots - 1;
            objectiveHandled();
            return;
        }
        if (!isPauseMenu && session != null) progress.GetStageProgress(level).UpdateTime(session.ScaledPlayTime);
        bool hard = MainController.Settings?.HardMode ?? true;
        float delay = 0f;
        int stars = 0;
        for (int i = 0; i < slots.Length; i++)
        {
            var prev = slots[i];
            var objective = i < level.Objectives.Count ? level.Objectives[i] : null;
            if (prev != null && (!hard || prev.HardMode || isPauseMenu))
            {
                star(i).OrNull()?.SetHardMode(prev.HardMode);
                stars++;
                objectiveHandled();
                continue;
            }
            if (prev == null && (isPauseMenu || objective == null))
            {
                star(i).OrNull()?.MakeInvis();
                line(i).OrNull()?.Unmark();
                objectiveHandled();
                continue;
            }
            var result = Evaluate(objective!, session, hard, prev);
            delay += ObjectiveInterval;
            if (result != null && !ReferenceEquals(result, prev))
            {
                star(i).OrNull()?.MakeInvis();
                star(i).OrNull()?.SetHardMode(result.HardMode);
                StartRoutine(reveal(true, delay, i));
                stars++;
            }
            else if (prev != null)
            {
                star(i).OrNull()?.SetHardMode(prev.HardMode);
                stars++;
                objectiveHandled();
            }
            else
            {
                star(i).OrNull()?.MakeInvis();
                StartRoutine(reveal(false, delay, i));
            }
            slots[i] = result;
        }
        progress.UpdateFulFilledObjectives(level, slots);
        StarCount = stars;
        showPortrait(slots);
        var rating = labelLevelFinished != null ? labelLevelFinished.GetComponentInChildren<TextLabel>(includeInactive: true) : null;
        if (rating != null) rating.Text = Localization.Translate(stars switch { 2 => RatingMidTerm, 3 => RatingHighTerm, _ => RatingLowTerm });
        if (isPauseMenu) return;
        MainController.Instance.OrNull()?.AchievementController.OrNull()?.UpdateAchievements().Forget();
        float saveAfter = delay + ObjectiveInterval;
        SaveDueAt = Time.RealtimeSinceStartup + saveAfter;
        savePending = true;
        CoroutineTween.CoroutineDelayedExecute(this, saveAfter, save, unscaled: true);
    }

    void save()
    {
        savePending = false;
        MainController.Progress?.SaveCurrentProgress();
    }

    UIObjectiveCheckbox? line(int i) => i < Objectives.Length ? Objectives[i] : null;

    ObjectiveStar? star(int i) => i < Stars.Length ? Stars[i] : null;

    /// <summary>
    /// The objective judged against the run: a copy holding the run's value (a finish keeps its target), marked hard in
    /// hard difficulty, when fulfilled; otherwise <paramref name="prev"/>. Without a session nothing is fulfilled.
    /// </summary>
    public static StageObjective? Evaluate(StageObjective objective, VellGameSession? session, bool hard, StageObjective? prev)
    {
        if (session == null) return prev;
        var (fulfilled, value) = Judge(objective, session);
        if (!fulfilled) return prev;
        var copy = objective.Copy();
        if (objective.ObjectiveType != ObjectiveType.Finish) copy.Value = value;
        if (hard) copy.HardMode = true;
        return copy;
    }

    /// <summary>Whether the run fulfils the objective, and the run's value it is judged by.</summary>
    public static (bool Fulfilled, float Value) Judge(StageObjective objective, VellGameSession session)
    {
        float target = objective.Value;
        return objective.ObjectiveType switch
        {
            ObjectiveType.Finish => (true, target),
            ObjectiveType.NoDmg => compare(session.DmgTaken, Condition.Operator.LessEquals),
            ObjectiveType.TimeAttack => compare(session.ScaledPlayTime, Condition.Operator.LessEquals),
            ObjectiveType.CollectCoins => compare(session.Coins, Condition.Operator.GreaterEquals),
            ObjectiveType.Kill => compare(session.KillCount, Condition.Operator.GreaterEquals),
            ObjectiveType.MaxRefuel => compare(session.FuelCollectablesCollected, Condition.Operator.LessEquals),
            ObjectiveType.DestroyTraps => (false, 0f),
            ObjectiveType.CollectNoFuel => compare(session.FuelCollected, Condition.Operator.LessEquals),
            ObjectiveType.Generic => compare(session.GetGenericObjectiveValue(objective.GenericObjectiveIndex), objective.GenericConditionOperator),
            ObjectiveType.NoKill => compare(session.KillCount, Condition.Operator.Equals),
            _ => (false, 0f),
        };

        (bool, float) compare(float value, Condition.Operator op) => (Condition.Compare(value, target, op), value);
    }

    IEnumerator reveal(bool fulfilled, float delay, int i)
    {
        line(i).OrNull()?.Unmark();
        yield return Wait.RealSeconds(delay);
        var objectiveLine = line(i);
        if (fulfilled)
        {
            var s = star(i);
            if (s != null) s.AnimateIn(objectiveHandled);
            else objectiveHandled();
            if (objectiveLine != null) objectiveLine.Value = true;
        }
        else
        {
            if (objectiveLine != null) objectiveLine.Value = false;
            objectiveHandled();
        }
    }

    void objectiveHandled()
    {
        objectivesHandled++;
        if (objectivesHandled != objectiveSlots) return;
        var callback = didShowFullfilledObjectivesCallback;
        callback?.Invoke();
        buttonsEnabled = true;
    }

    void showPortrait(StageObjective?[] slots)
    {
        if (characterPortrait == null) return;
        int filled = 0, hard = 0;
        foreach (var slot in slots)
        {
            if (slot == null) continue;
            filled++;
            if (slot.HardMode) hard++;
        }
        characterPortrait.Sprite = Portrait(filled, hard, isPauseMenu);
        characterPortrait.SetPixelsPerUnitAwareNativeSize();
    }

    /// <summary>Pointing with no star or in pause; else by the stars won in hard mode: high for 3, mid for 2, low below.</summary>
    public Sprite? Portrait(int filled, int hard, bool pause)
    {
        if (filled == 0 || pause) return characterSpritePointing;
        return hard switch
        {
            3 => characterSpriteHigh,
            2 => characterSpriteMid,
            _ => characterSpriteLow,
        };
    }

    // ---- buttons --------------------------------------------------------------------------------------------

    /// <summary>The row of calls to action: resume and settings in pause; retry and, unless this is the last or a hidden stage, next otherwise.</summary>
    public void ShowCTAs()
    {
        CTAsShown = true;
        bool hiddenStage = level != null && level.IsHidden;
        if (buttonSettings != null) buttonSettings.GameObject.SetActive(isPauseMenu);
        if (buttonRetry != null) buttonRetry.SetActive(!isPauseMenu);
        if (buttonResume != null) buttonResume.SetActive(isPauseMenu);
        if (buttonNext != null) buttonNext.SetActive(!isFinalMenu && !isPauseMenu && !hiddenStage);
        if (buttonsContainer != null) buttonsContainer.SetActive(true);
        if (isPauseMenu) select(buttonResume);
        else if (hiddenStage || isFinalMenu)
        {
            select(buttonMenu);
            var onSwitch = buttonMenu != null ? buttonMenu.GetComponent<SelectOnInputDeviceSwitch>() : null;
            if (onSwitch != null) onSwitch.Enabled = true;
        }
        else select(buttonNext);
    }

    static void select(GameObject? button)
    {
        var framework = button != null ? button.GetComponent<UIButton>() : null;
        if (framework != null && framework.IsActiveAndEnabled) framework.SelectNoSound();
    }

    /// <summary>The button row has slid in: the rating prompt, unless there is something for the workbench.</summary>
    public void didShowCTAs(TweenBase tween)
    {
        if (isPauseMenu || dismissing) return;
        // No tutorial points to the workbench yet, so the rating prompt follows either way, for the workbench a frame later.
        if (workbenchButtonType == 0) MainController.Ratings?.ShowRatingAlert();
        else CoroutineTween.CoroutineDelayedByFrameExecute(this, () => MainController.Ratings?.ShowRatingAlert());
    }

    /// <summary>The end of the show animation: the workbench button with its badge when there is something to upgrade.</summary>
    public void ShowAnimationFinished()
    {
        int type = workbenchButtonType;
        if (type == 0) return;
        if (upgradeButtonContainer != null) upgradeButtonContainer.SetActive(true);
        if (upgradeButtonBadge != null) upgradeButtonBadge.Show(type);
    }

    public void ShowCollectedCoins() { }

    public void NextLevel()
    {
        if (progress == null) return;
        var (world, stage) = progress.GetNextStage(foundHiddenLevel);
        if (stage == null) return;
        if (!foundHiddenLevel && MenuStageSelection.AlertIfStageIsLocked(world, stage, () => MainController.Instance.OrNull()?.ShowMainMenu(MainTabsSection.Campaign)))
            return;
        if (!buttonsEnabled) return;
        buttonsEnabled = false;
        progress.SelectNextLevel(foundHiddenLevel);
        LoadingUI.LoadingType = LoadingUI.Type.Objectives;
        var scenes = MainController.Scene;
        if (scenes != null) ScreenTask.Logged(scenes.LoadLoadingSceneAsync(LoadSceneMode.Additive)).Forget();
        Time.TimeScale = 1f;
    }

    public void NextLevel(UIButton button) => NextLevel();

    public void RestartLevel()
    {
        if (!buttonsEnabled) return;
        buttonsEnabled = false;
        MainController.Game.OrNull()?.Retry();
    }

    public void RestartLevel(UIButton button) => RestartLevel();

    /// <summary>Leaves for the main menu's campaign by the run's quit rules, announcing the unpause first in pause.</summary>
    public void MainMenu()
    {
        if (!buttonsEnabled) return;
        buttonsEnabled = false;
        var game = MainController.Game.OrNull();
        if (game == null) return;
        if (isPauseMenu) game.WillUnpause();
        game.Unpause();
        game.Quit(MainTabsSection.Campaign);
    }

    public void MainMenu(UIButton button) => MainMenu();

    public void OnUpgradeClicked(UIButton button)
    {
        NotificationController.Instance.DismissNotification();
        if (!buttonsEnabled) return;
        buttonsEnabled = false;
        MainController.Game.OrNull()?.Quit(MainTabsSection.Workbench);
    }

    /// <summary>Resume: the clipboard slides away and the run goes on where it stood once the button row is back.</summary>
    public void Dismiss(UIButton? button)
    {
        if (!buttonsEnabled) return;
        buttonsEnabled = false;
        dismissing = true;
        currentClipboardPageType = ClipboardPageType.None;
        EventSystem.Current.OrNull()?.SetSelected(null);
        if (animator != null) animator.SetBool(ShownParameter, false);
        if (isPauseMenu) MainController.Game.OrNull()?.WillUnpause();
        if (buttonsContainerTween != null && buttonsContainerTween.GameObject.ActiveInHierarchy)
        {
            buttonsContainerTween.ScaledTime = false;
            buttonsContainerTween.Rewind();
        }
        else didDismiss();
    }

    void didDismiss()
    {
        if (!dismissing) return;
        dismissing = false;
        GameObject.SetActive(false);
        buttonsEnabled = true;
        InputController.Instance.OrNull()?.SwitchToActionMap(ActionMap.InGame);
        var game = MainController.Game.OrNull();
        if (game != null && GameControllerBase.Paused) game.Unpause();
    }

    /// <summary>The game was resumed another way: the pause clipboard goes at once.</summary>
    public void CloseAtOnce()
    {
        StopAllRoutines();
        dismissing = false;
        currentClipboardPageType = ClipboardPageType.None;
        if (animator != null) animator.SetBool(ShownParameter, false);
        GameObject.SetActive(false);
        buttonsEnabled = true;
    }

    public void DisplaySettings(UIButton button) => switchPage(ClipboardPageType.Settings, ignoreDisabled: false, resetAll: false);

    public void DisplayChallenges(UIButton button) => switchPage(ClipboardPageType.Challenges, ignoreDisabled: false, resetAll: false);

    void switchPage(ClipboardPageType next, bool ignoreDisabled, bool resetAll)
    {
        if ((!buttonsEnabled && !ignoreDisabled) || next == currentClipboardPageType) return;
        buttonsEnabled = false;
        var (shown, other, shownTab, otherTab) = next == ClipboardPageType.Settings
            ? (clipboardPageSettings, clipboardPageChallenges, buttonSettings, buttonChallenges)
            : (clipboardPageChallenges, clipboardPageSettings, buttonChallenges, buttonSettings);
        shown.OrNull()?.Reset(true);
        if (resetAll) other.OrNull()?.Reset(false);
        otherTab.OrNull()?.SetSelected(false);
        shownTab.OrNull()?.SetSelected(true);
        var current = currentClipboardPageType switch
        {
            ClipboardPageType.Settings => clipboardPageSettings,
            ClipboardPageType.Challenges => clipboardPageChallenges,
            _ => null,
        };
        if (current != null && current.GameObject.ActiveSelf)
        {
            current.Hide(this, _ =>
            {
                currentClipboardPageType = next;
                buttonsEnabled = true;
            });
            return;
        }
        currentClipboardPageType = next;
        buttonsEnabled = true;
    }

    void updateDifficultyLabel()
    {
        if (settingsDifficultyLocalize == null) return;
        bool hard = MainController.Settings?.HardMode ?? true;
        settingsDifficultyLocalize.Term = hard ? difficultyChallengingLocalizationKey : difficultyCasualLocalizationKey;
    }
}
