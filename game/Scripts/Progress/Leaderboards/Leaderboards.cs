/*
 * Runs a leaderboard panel as a small state machine: state changes go through setState, which
 * switches the indicators and takes the rows away unless a board is available. A show request
 * checks the connection and the account, drops cached boards of another stage, then
 * showLeaderboard fetches or reuses the board of a tab and fillRows writes it into pooled cells. A
 * best time is held in updateLeaderboardData until its post returns without an exception, so
 * reconnect can send it again. Stage and boards are static and shared by the instances, while
 * state, rows and the fetch guard belong to one instance.
 */
using Engine;
using Engine.Animation;
using Tarnwick;
using Tarnwick.Controls;
using Tarnwick.Notifications;
using Tarnwick.Platforms;

namespace Vell;

public enum LeaderboardState { Unknown = 0, Offline = 1, AccessDenied = 2, Loading = 3, Available = 4 }

/// <summary>A best time waiting to be posted for a stage.</summary>
public readonly record struct UpdateLeaderboardData(StageInfo? stageInfo, int timeInMilliseconds);

/// <summary>
/// The stage-time leaderboard panel: posts the player's best time of a stage and shows two boards of it on the
/// tabs of a drawer, friends on tab 0 and the players around the player on tab 1. Callers check that the
/// platform's leaderboard service is supported first and drop the failures of the returned tasks. The boards
/// are cached per tab for the whole run and dropped when the stage changes or a post changed the board.
/// </summary>
public class Leaderboards : Behaviour
{
    public const string c_showAnimation = "Show";
    public const string c_hideAnimation = "Hide";
    public const string PreviousTabAction = "PreviousTab";
    public const string PreviousSecondaryTabAction = "PreviousSecondaryTab";
    public const string NextTabAction = "NextTab";
    public const string NextSecondaryTabAction = "NextSecondaryTab";
    const int FriendsTab = 0;
    const int TabCount = 2;
    const int AlertDelayMilliseconds = 1000;

    public GameObject? CellPrefab;
    public GameObject? Container;
    public GameObject? LoadingIndicator;
    public GameObject? noConnectionIndicator;
    public GameObject? noAccessIndicator;
    public GameObject? noEntriesIndicator;
    public Drawer? drawer;
    public string connectingNotificationId = "LeaderboardConnecting";
    public string infoAlertNotificationId = "LeaderboardReconnectFailed";
    /// <summary>
    /// The pool of rows: setState detaches them from the container and fillRows finds them here to
    /// put them back, so a row must stay in this list to be reused.
    /// </summary>
    public List<LeaderboardCell> cells = new();
    bool gettingLeaderboard;
    LeaderboardState state;
    UpdateLeaderboardData? updateLeaderboardData;
    public Animator? animator;
    bool toggled;

    static StageInfo? currentStage;
    static readonly Leaderboard?[] cachedBoards = new Leaderboard?[TabCount];
    static int fallbackIndex;

    readonly Action<ActionContext> onPrevious;
    readonly Action<ActionContext> onNext;
    readonly Func<bool> notAvailable;
    InputController? listenedInput;

    public Leaderboards()
    {
        // With two tabs, previous means tab 0 and next means tab 1 whatever tab is showing, so
        // there is no wrap-around.
        onPrevious = _ => drawer.OrNull()?.HandleSelected(0);
        onNext = _ => drawer.OrNull()?.HandleSelected(1);
        notAvailable = () => state != LeaderboardState.Available;
    }

    /// <summary>The stage the cached boards belong to; none before the first.</summary>
    public static StageInfo? CurrentStage => currentStage;

    /// <summary>The cached board of a tab, if any.</summary>
    public static Leaderboard? CachedBoard(int tab) => cachedBoards[tab == FriendsTab ? 0 : 1];

    public LeaderboardState State => state;

    public bool Toggled => toggled;

    /// <summary>A best time still waiting for its post.</summary>
    public UpdateLeaderboardData? PendingPost => updateLeaderboardData;

    public bool GettingLeaderboard => gettingLeaderboard;

    static int storedIndex
    {
        get
        {
            var settings = SettingsController.Instance;
            return settings != null ? settings.LeaderboardIndex : fallbackIndex;
        }
        set
        {
            var settings = SettingsController.Instance;
            if (settings != null) settings.LeaderboardIndex = value;
            else fallbackIndex = value;
        }
    }

    // ---- showing -----------------------------------------------------------------------------------------

    /// <summary>Posts a best time above 0, then shows the boards of its stage.</summary>
    public async Task ShowLeaderboard(UpdateLeaderboardData? leaderboardData)
    {
        // A missing time, 0 or a negative one leaves the panel as it was; 83450 goes on as a time
        // of 83.45 seconds.
        if (leaderboardData is not { } data || data.timeInMilliseconds <= 0) return;
        updateLeaderboardData = data;
        // Not forced: boards of the same stage stay cached until the post reports that it changed
        // them.
        resetStateIfNeeded(data.stageInfo, false);
        await updateLeaderboard(silent: true);
    }

    /// <summary>Shows the boards of a stage without posting.</summary>
    public async Task ShowLeaderboard(StageInfo stageInfo)
    {
        if (!await CheckAndUpdateState())
        {
            // The stage is remembered even when the service cannot be used, because reconnect
            // shows currentStage once the player is back online.
            resetStateIfNeeded(stageInfo, false);
            return;
        }
        int index = storedIndex;
        resetStateIfNeeded(stageInfo, false);
        await showLeaderboard(index, silent: true);
    }

    /// <summary>Whether the service can be used now; sets Offline or AccessDenied when it cannot.</summary>
    public async Task<bool> CheckAndUpdateState()
    {
        // Tested before the first wait, so an offline player goes straight to Offline and no age
        // query is sent.
        if (!PlatformServices.Network.HasInternetConnection || PlatformServices.Leaderboard.NeedsReconnect)
        {
            setState(LeaderboardState.Offline);
            return false;
        }
        setState(LeaderboardState.Loading);
        bool restricted = await PlatformServices.User.GetIsAgeRestricted();
        if (restricted || !PlatformServices.Leaderboard.IsAccountTypeSufficient)
        {
            setState(LeaderboardState.AccessDenied);
            return false;
        }
        return true;
    }

    /// <summary>The drawer turned to a tab: shows its board, reporting failures.</summary>
    public void LeaderboardSelected(int index) => showLeaderboard(index, silent: false).Forget();

    public void Toggle()
    {
        // Plays the clip that leaves the present state: the first call finds toggled false and
        // plays "Show". The flag flips even without an animator.
        if (animator != null && animator.HasController) animator.Play(toggled ? c_hideAnimation : c_showAnimation);
        toggled = !toggled;
    }

    async Task updateLeaderboard(bool silent)
    {
        // The component can be destroyed while the check is awaited, hence the test of this before
        // its state is touched.
        if (!await CheckAndUpdateState() || !this) return;
        setState(LeaderboardState.Loading);
        if (updateLeaderboardData is not { } data) return;
        var stage = data.stageInfo;
        try
        {
            // A post without a stage goes to board 0, the same id showLeaderboard fetches when
            // there is none.
            bool updated = await PlatformServices.Leaderboard.UpdateLeaderboard(stage != null ? stage.Order : 0, data.timeInMilliseconds);
            if (!this) return;
            // Reached only when the post threw nothing; after a LeaderboardException the time
            // stays pending and reconnect can send it again.
            updateLeaderboardData = null;
            if (!IsActiveAndEnabled)
            {
                setState(LeaderboardState.Available);
                return;
            }
            // A true updated forces the reset: the stage is the same, but its cached boards lack
            // the new time.
            resetStateIfNeeded(stage, updated);
            showLeaderboard(storedIndex, silent).Forget();
        }
        catch (LeaderboardException e)
        {
            if (!silent) await presentError(e);
            if (this) setState(LeaderboardState.Offline);
        }
    }

    async Task showLeaderboard(int index, bool silent)
    {
        // Stored ahead of the guard, so a tab chosen during a running fetch is remembered for the
        // next show.
        storedIndex = index;
        if (!this || gettingLeaderboard) return;
        gettingLeaderboard = true;
        drawer.OrNull()?.SetSelected(index, true);
        setState(LeaderboardState.Loading);
        // Any index other than 0 uses slot 1, so an unexpected index cannot run past the array.
        int slot = index == FriendsTab ? 0 : 1;
        var board = cachedBoards[slot];
        if (board == null)
        {
            int id = currentStage != null ? currentStage.Order : 0;
            try
            {
                board = index == FriendsTab
                    ? await PlatformServices.Leaderboard.GetLeaderBoardFriends(id, LeaderBoardType.Milliseconds)
                    : await PlatformServices.Leaderboard.GetLeaderBoardAroundUser(id, LeaderBoardType.Milliseconds);
            }
            catch (LeaderboardException e)
            {
                // Cleared before the dialog is awaited, so another tab can be loaded while the
                // error is still open.
                gettingLeaderboard = false;
                if (!silent) await presentError(e);
                if (this) setState(LeaderboardState.Offline);
                return;
            }
            if (!this)
            {
                gettingLeaderboard = false;
                return;
            }
            // A null answer is stored as well, which equals an empty slot, so the next show
            // fetches again.
            cachedBoards[slot] = board;
        }
        if (board == null)
        {
            setState(LeaderboardState.Offline);
            gettingLeaderboard = false;
            return;
        }
        // The Loading state took the rows out of the container; they are filled and put back
        // before Available, the one state that leaves them alone.
        fillRows(board);
        if (noEntriesIndicator != null) noEntriesIndicator.SetActive(board.Entries.Count == 0);
        gettingLeaderboard = false;
        setState(LeaderboardState.Available);
    }

    void fillRows(Leaderboard board)
    {
        var entries = board.Entries;
        // The pool only grows here: 10 cells and 25 entries create 15 more, and a later board of 8
        // entries hides 17.
        while (cells.Count < entries.Count && CellPrefab != null)
        {
            var cell = Instantiate(CellPrefab).GetComponent<LeaderboardCell>();
            // Without this break a prefab lacking the component would loop forever, as the count
            // would not rise.
            if (cell == null) break;
            cells.Add(cell);
        }
        var user = PlatformServices.User;
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            if (cell == null) continue;
            if (Container != null) cell.Transform.SetParent(Container.Transform, false);
            if (i >= entries.Count)
            {
                cell.GameObject.SetActive(false);
                continue;
            }
            cell.Refresh(entries[i]);
            cell.Highlighted = user.IsSelf(entries[i].UserId);
            cell.GameObject.SetActive(true);
        }
    }

    static async Task presentError(LeaderboardException e)
    {
        if (PlatformServices.Dialog is { } dialog) await dialog.PresentError(e.PlatformErrorCode, e.UserId);
    }

    void setState(LeaderboardState newState)
    {
        state = newState;
        if (LoadingIndicator != null) LoadingIndicator.SetActive(newState == LeaderboardState.Loading);
        if (noConnectionIndicator != null) noConnectionIndicator.SetActive(newState == LeaderboardState.Offline);
        if (noAccessIndicator != null) noAccessIndicator.SetActive(newState == LeaderboardState.AccessDenied);
        // The other states take the rows out of the container and hide them, so old times do not
        // stand beside an indicator.
        if (newState == LeaderboardState.Available) return;
        foreach (var cell in cells)
        {
            if (cell == null) continue;
            cell.Transform.SetParent(null, false);
            cell.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Moves the caches to a stage: nothing happens for the same stage unless force is set;
    /// otherwise both slots are emptied together, as they share currentStage.
    /// </summary>
    static void resetStateIfNeeded(StageInfo? stageInfo, bool force)
    {
        if (!force && sameStage(stageInfo, currentStage)) return;
        currentStage = stageInfo;
        cachedBoards[0] = null;
        cachedBoards[1] = null;
    }

    static bool sameStage(StageInfo? a, StageInfo? b)
    {
        // Two missing stages count as the same one, a missing and a real one do not; real ones
        // compare by Id, so separate StageInfo objects can match.
        if (a == null || b == null) return a == null && b == null;
        return a.Id == b.Id;
    }

    // ---- reconnect ---------------------------------------------------------------------------------------

    /// <summary>The reconnect button: runs on its own to its end.</summary>
    public void Reconnect(UIButton? button) => reconnect().Forget();

    /// <summary>
    /// Asks for internet access if there is none, reconnects the service, requests online use, then
    /// posts a pending time and shows the current stage. The connecting notification is closed at
    /// the end, or replaced by the alert when access is refused.
    /// </summary>
    async Task reconnect()
    {
        NotificationController.Instance.ShowNotification(connectingNotificationId);
        setState(LeaderboardState.Loading);
        if (!PlatformServices.Network.HasInternetConnection)
        {
            bool granted = await PlatformServices.Network.RequestInternetAccess(false);
            if (!granted)
            {
                await FrameTask.Delay(AlertDelayMilliseconds / 1000f);
                if (this) showOfflineAlert();
                return;
            }
        }
        await PlatformServices.Leaderboard.Reconnect();
        if (!this) return;
        setState(LeaderboardState.Loading);
        bool online = await PlatformServices.User.RequestOnlineFeature(false);
        if (!this) return;
        if (online)
        {
            await updateLeaderboard(silent: false);
            if (!this) return;
            // If the post started a fetch that is still running, showLeaderboard returns at its
            // guard and that fetch fills the panel.
            if (currentStage != null) await ShowLeaderboard(currentStage);
        }
        else if (PlatformServices.Leaderboard.IsSupported)
        {
            setState(LeaderboardState.AccessDenied);
        }
        NotificationController.Instance.DismissNotification();
    }

    void showOfflineAlert()
    {
        var payload = NotificationPayload.Create(
            new[] { Localization.Translate("leaderboard/reconnect_failed_title"), Localization.Translate("leaderboard/reconnect_failed_message") },
            new[] { Localization.Translate("leaderboard/reconnect_failed_dismiss") });
        NotificationController.Instance.ShowNotification(infoAlertNotificationId, payload: payload, dismissCurrent: true);
        setState(LeaderboardState.Offline);
    }

    // ---- lifecycle ---------------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        if (drawer != null)
        {
            drawer.SetSelected(storedIndex, false);
            // The drawer gets a live test rather than a value: it answers true in every state but
            // Available, such as during a fetch.
            drawer.IsDiabled = notAvailable;
        }
        // The pool is rebuilt from the container's active children, which are then hidden until a
        // board fills them.
        cells.Clear();
        if (Container != null)
        {
            var parent = Container.Transform;
            for (int i = 0; i < parent.ChildCount; i++)
            {
                var child = parent.GetChild(i);
                if (!child.GameObject.ActiveSelf) continue;
                var cell = child.GetComponent<LeaderboardCell>();
                if (cell != null) cells.Add(cell);
            }
            foreach (var cell in cells) cell.GameObject.SetActive(false);
        }
        var input = InputController.Instance;
        if (input == null) return;
        listenedInput = input;
        input.AddListener(PreviousTabAction, ActionMap.UI, ActionState.Performed, onPrevious);
        input.AddListener(PreviousSecondaryTabAction, ActionMap.UI, ActionState.Performed, onPrevious);
        input.AddListener(NextTabAction, ActionMap.UI, ActionState.Performed, onNext);
        input.AddListener(NextSecondaryTabAction, ActionMap.UI, ActionState.Performed, onNext);
    }

    protected override void OnDisable()
    {
        // Removes from the controller that the listeners were added to, which need not be the
        // current Instance.
        var input = listenedInput.OrNull();
        listenedInput = null;
        if (input == null) return;
        input.RemoveListener(PreviousTabAction, ActionMap.UI, ActionState.Performed, onPrevious);
        input.RemoveListener(PreviousSecondaryTabAction, ActionMap.UI, ActionState.Performed, onPrevious);
        input.RemoveListener(NextTabAction, ActionMap.UI, ActionState.Performed, onNext);
        input.RemoveListener(NextSecondaryTabAction, ActionMap.UI, ActionState.Performed, onNext);
    }

    /// <summary>
    /// Static fields outlive the component, so the stage, both boards and the fallback tab are
    /// cleared by hand; a tab kept by SettingsController stays.
    /// </summary>
    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics()
    {
        currentStage = null;
        cachedBoards[0] = null;
        cachedBoards[1] = null;
        fallbackIndex = 0;
    }
}
