/*
 * Checks the leaderboard panel against fakes of the board, network and user services, which record
 * calls and can be told to fail, refuse or wait. A request for a stage first passes the
 * availability check, then posts a pending time if there is one, and then shows the selected tab
 * from the cache or fetches it. The drawer's selection event drives the tab changes. The
 * constructor must install the fakes before the host is built and wire the panel before activating
 * it. Requests move on while the host steps, so tests use Finish or step a few frames before they
 * look at the result.
 */
using Engine;
using Engine.ContentSystem;
using Engine.UI;
using Tarnwick.Platforms;
using Xunit;

namespace Vell.Tests;

/// <summary>The stage-time leaderboard panel: availability, posting, the per-tab cache, rows, reconnect and the drawer.</summary>
public sealed class LeaderboardsTests : IDisposable
{
    /// <summary>
    /// Stands in for the board service. Its fields are switches a test may change between requests,
    /// and Calls keeps the requests in order as text, so a test can tell a cached answer from a
    /// fetched one.
    /// </summary>
    sealed class Boards : MockServices
    {
        public bool Sufficient = true, Reconnecting;
        public bool PostResult = true;
        public bool FailPost, FailFetch;
        public int Entries = 3;
        /// <summary>
        /// While this is set, fetches return its unfinished task, and the test decides when the
        /// answer arrives.
        /// </summary>
        public TaskCompletionSource<Leaderboard>? Held;
        public readonly List<string> Calls = new();

        public override bool IsSupported => true;
        public override bool IsAccountTypeSufficient => Sufficient;
        public override bool NeedsReconnect => Reconnecting;

        public override Task<Leaderboard> GetLeaderBoardFriends(int id, LeaderBoardType type) => Fetch("friends", id, type);

        public override Task<Leaderboard> GetLeaderBoardAroundUser(int leaderboardId, LeaderBoardType type, int before, int after) =>
            Fetch($"around {before}/{after}", leaderboardId, type);

        Task<Leaderboard> Fetch(string what, int id, LeaderBoardType type)
        {
            // The call is noted before it can fail, so failed attempts are counted too.
            Calls.Add($"{what} {id} {type}");
            if (FailFetch) throw new LeaderboardException(7u, 42L);
            if (Held != null) return Held.Task;
            return Task.FromResult(Board(id, Entries));
        }

        public override Task<bool> UpdateLeaderboard(int id, int value)
        {
            Calls.Add($"post {id} {value}");
            if (FailPost) throw new LeaderboardException(7u, 42L);
            // The result tells whether the post changed the board; the panel decides by it whether
            // its cached boards are still good.
            return Task.FromResult(PostResult);
        }

        public override Task Reconnect()
        {
            Calls.Add("reconnect");
            // A reconnect clears the need for one, so the availability check that follows can
            // pass.
            Reconnecting = false;
            return Task.CompletedTask;
        }
    }

    sealed class Network : NetworkServiceBase
    {
        public bool Online = true, Grants;
        /// <summary>
        /// Counts the reads of HasInternetConnection, which lets a test show that the panel did not
        /// even look at the network.
        /// </summary>
        public int Asked;
        public override bool HasInternetConnection { get { Asked++; return Online; } }
        /// <summary>
        /// The assignment is intended: the answer to the request also becomes the connection state,
        /// so refused access leaves the network offline.
        /// </summary>
        public override Task<bool> RequestInternetAccess(bool silent) => Task.FromResult(Online = Grants);
    }

    sealed class User : MockUserService
    {
        public bool Restricted, OnlineGranted = true;
        /// <summary>
        /// The id "me" belongs to the second entry that Board makes, so that row is the player's
        /// own.
        /// </summary>
        public override bool IsSelf(string userId) => userId == "me";
        public override Task<bool> GetIsAgeRestricted() => Task.FromResult(Restricted);
        public override Task<bool> RequestOnlineFeature(bool askForSignIn) => Task.FromResult(OnlineGranted);
    }

    readonly Boards boards = new();
    readonly Network network = new();
    readonly User user = new();
    readonly VellHost host;
    /// <summary>
    /// Order serves as the leaderboard id in the service calls, so stage a shows up as 4 and stage
    /// b as 9.
    /// </summary>
    readonly StageInfo stageA = new() { Id = "a", Order = 4 };
    readonly StageInfo stageB = new() { Id = "b", Order = 9 };
    readonly GameObject container, loading, offline, denied, empty;
    readonly GameObject cellTemplate;
    readonly Drawer drawer;
    readonly Leaderboards panel;

    public LeaderboardsTests()
    {
        // The binding is asked while the host creates its services, so it must be set first. It
        // swaps the three kinds by type and passes other services through unchanged.
        PlatformServices.ServiceBinding = (_, service) => service switch
        {
            MockServices => boards,
            NetworkServiceBase => network,
            IUserService => user,
            _ => service,
        };
        try
        {
            host = new VellHost();
        }
        finally
        {
            // The binding is static and would hand these fakes to hosts built later, so it is
            // cleared even when building this one throws.
            PlatformServices.ServiceBinding = null;
        }
        cellTemplate = Row("Template");
        cellTemplate.SetActive(false);
        var root = new GameObject("Panel", typeof(RectTransform));
        // The root is inactive while the parts are added, so the panel and drawer come to life at
        // the end, with their fields and the listener in place.
        root.SetActive(false);
        container = Child(root, "Rows");
        loading = Child(root, "Loading");
        offline = Child(root, "Offline");
        denied = Child(root, "Denied");
        empty = Child(root, "Empty");
        var drawerObject = Child(root, "Drawer");
        drawer = drawerObject.AddComponent<Drawer>();
        // The order of the handles sets the tab index: 0 is the friends board, 1 the board around
        // the user.
        var handles = new[] { Child(drawerObject, "Friends"), Child(drawerObject, "Around") };
        drawer.DrawerHandles = handles.Select(h => h.AddComponent<DrawerHandle>()).ToArray();
        drawer.Panel = Child(drawerObject, "Page");
        panel = root.AddComponent<Leaderboards>();
        panel.CellPrefab = cellTemplate;
        panel.Container = container;
        panel.LoadingIndicator = loading;
        panel.noConnectionIndicator = offline;
        panel.noAccessIndicator = denied;
        panel.noEntriesIndicator = empty;
        panel.drawer = drawer;
        drawer.SelectionChanged.AddListener(panel.LeaderboardSelected);
        root.SetActive(true);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Entry i has rank i + 1 and a time of 60000 + i ms. The player's own entry is at index 1, so
    /// a board needs at least two entries to contain it.
    /// </summary>
    static Leaderboard Board(int id, int entries)
    {
        var board = Leaderboard.CreateEmpty(id, LeaderBoardType.Milliseconds);
        for (int i = 0; i < entries; i++) board.Entries.Add(new LeaderboardEntry("P" + i, i == 1 ? "me" : "u" + i, i + 1, 60000 + i));
        return board;
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    static GameObject Row(string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var cell = go.AddComponent<LeaderboardCell>();
        cell.Rank = Child(go, "Rank").AddComponent<TextLabel>();
        cell.Name = Child(go, "Name").AddComponent<TextLabel>();
        cell.Time = Child(go, "Time").AddComponent<TextLabel>();
        return go;
    }

    /// <summary>
    /// Steps frames instead of blocking, since a blocked test could not run the frames a request
    /// waits for. The limit of 200 turns a stuck request into a failure, and GetResult rethrows the
    /// request's own exception.
    /// </summary>
    void Finish(Task task)
    {
        for (int i = 0; i < 200 && !task.IsCompleted; i++) host.Step();
        Assert.True(task.IsCompleted, "the request did not finish");
        task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// A row counts as shown when it is both active and inside the container; unused rows fail one
    /// or both.
    /// </summary>
    int ActiveRows => panel.cells.Count(c => c.GameObject.ActiveSelf && c.Transform.Parent == container.Transform);

    [Theory]
    [InlineData(0)]
    [InlineData(-250)]
    public void PostingATimeOfZeroOrLessDoesNothingAtAll(int time)
    {
        // The host may have read the connection while starting, so the count is compared with this
        // value and not with zero.
        int asked = network.Asked;
        Finish(panel.ShowLeaderboard(new UpdateLeaderboardData(stageA, time)));
        // The cast selects the overload that takes a time; a bare null would fit the one for a
        // stage as well.
        Finish(panel.ShowLeaderboard((UpdateLeaderboardData?)null));
        Assert.Equal(LeaderboardState.Unknown, panel.State);
        Assert.Equal(asked, network.Asked);
        Assert.Empty(boards.Calls);
        Assert.Null(Leaderboards.CurrentStage);
    }

    /// <summary>
    /// A passed check ends in Loading, because a fetch is expected to follow. A service that needs
    /// a reconnect counts as offline even with a connection, while an age restriction or an
    /// unsuitable account gives AccessDenied.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false, true, LeaderboardState.Loading)]
    [InlineData(false, false, false, false, false, LeaderboardState.Offline)]
    [InlineData(true, true, false, false, false, LeaderboardState.Offline)]
    [InlineData(true, false, true, false, false, LeaderboardState.AccessDenied)]
    [InlineData(true, false, false, true, false, LeaderboardState.AccessDenied)]
    public async Task TheAvailabilityCheckNamesWhyTheServiceCannotBeUsed(bool online, bool reconnect, bool restricted, bool insufficient,
        bool usable, LeaderboardState state)
    {
        network.Online = online;
        boards.Reconnecting = reconnect;
        user.Restricted = restricted;
        boards.Sufficient = !insufficient;
        var check = panel.CheckAndUpdateState();
        Finish(check);
        Assert.Equal(usable, await check);
        Assert.Equal(state, panel.State);
        Assert.Equal(state == LeaderboardState.Loading, loading.ActiveSelf);
        Assert.Equal(state == LeaderboardState.Offline, offline.ActiveSelf);
        Assert.Equal(state == LeaderboardState.AccessDenied, denied.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void APostThatChangedTheBoardDropsTheCacheAndOneThatDidNotKeepsIt(bool changed, int fetches)
    {
        // Fills the cache first, so the number of friends fetches afterwards shows whether the
        // post emptied it: two if the board changed, one if not.
        Finish(panel.ShowLeaderboard(stageA));
        boards.PostResult = changed;
        Finish(panel.ShowLeaderboard(new UpdateLeaderboardData(stageA, 83456)));
        host.Step(3);
        Assert.Contains("post 4 83456", boards.Calls);
        Assert.Equal(fetches, boards.Calls.Count(c => c == "friends 4 Milliseconds"));
        // The service answered in both cases, so the time is no longer pending, whether or not it
        // changed the board.
        Assert.Null(panel.PendingPost);
        Assert.Equal(LeaderboardState.Available, panel.State);
    }

    [Fact]
    public void ACachedTabIsShownWithoutAskingAndAnotherStageEmptiesBothCaches()
    {
        Finish(panel.ShowLeaderboard(stageA));
        Assert.Equal(new[] { "friends 4 Milliseconds" }, boards.Calls);
        drawer.HandleSelected(1);
        host.Step(2);
        // The second tab asks for five entries before the user and six after.
        Assert.Equal("around 5/6 4 Milliseconds", boards.Calls[^1]);
        // The chosen tab is also written to the settings.
        Assert.Equal(1, host.Settings.LeaderboardIndex);
        drawer.HandleSelected(0);
        host.Step(2);
        Assert.Equal(2, boards.Calls.Count);
        Assert.NotNull(Leaderboards.CachedBoard(0));
        Assert.NotNull(Leaderboards.CachedBoard(1));
        // A different StageInfo object with the same id and order counts as the same stage, so the
        // cached board still serves.
        Finish(panel.ShowLeaderboard(new StageInfo { Id = "a", Order = 4 }));
        Assert.Equal(2, boards.Calls.Count);
        // Both tabs lose their boards when the stage changes. The selected one is filled again at
        // once by the new fetch, so the emptying is visible on tab 1.
        Finish(panel.ShowLeaderboard(stageB));
        Assert.Null(Leaderboards.CachedBoard(1));
        Assert.Equal("friends 9 Milliseconds", boards.Calls[^1]);
    }

    /// <summary>
    /// The row count afterwards is the larger of owned and entries: 8 rows with 3 entries stay 8
    /// with five hidden, and 10 entries add two.
    /// </summary>
    [Theory]
    [InlineData(8, 3, 8)]
    [InlineData(8, 10, 10)]
    [InlineData(0, 0, 0)]
    public void RowsAreNeverDestroyedOnlyHiddenAndMadeWhenTheBoardIsLonger(int owned, int entries, int rows)
    {
        // The panel collects the rows already in the container when it is enabled, so they are put
        // there while it is off.
        panel.GameObject.SetActive(false);
        for (int i = 0; i < owned; i++) Row("Row " + i).Transform.SetParent(container.Transform, false);
        panel.GameObject.SetActive(true);
        Assert.Equal(owned, panel.cells.Count);
        Assert.All(panel.cells, c => Assert.False(c.GameObject.ActiveSelf));
        var before = panel.cells.ToList();
        boards.Entries = entries;
        Finish(panel.ShowLeaderboard(stageA));
        Assert.Equal(rows, panel.cells.Count);
        // The rows that were there keep their place and are used again; new ones go behind them.
        Assert.Equal(before, panel.cells.Take(owned));
        Assert.Equal(entries, ActiveRows);
        Assert.Equal(entries == 0, empty.ActiveSelf);
        for (int i = 0; i < entries; i++)
        {
            Assert.Equal(i == 1, panel.cells[i].Highlighted);
            Assert.Equal($"{i + 1}.", panel.cells[i].Rank!.Text);
        }
        // Leaving the shown state takes every row out of the container.
        network.Online = false;
        // The stage is cached, but availability is checked before the cache is used, so the panel
        // still goes offline.
        Finish(panel.ShowLeaderboard(stageA));
        Assert.Equal(LeaderboardState.Offline, panel.State);
        Assert.All(panel.cells, c => Assert.True(c.Transform.Parent == null && !c.GameObject.ActiveSelf));
    }

    [Fact]
    public void AFailedPostGoesOfflineAndKeepsTheTimeForTheReconnectToPost()
    {
        boards.FailPost = true;
        Finish(panel.ShowLeaderboard(new UpdateLeaderboardData(stageA, 5000)));
        Assert.Equal(LeaderboardState.Offline, panel.State);
        // The time is kept after the failure; without it the reconnect below would have nothing to
        // post.
        Assert.Equal(5000, panel.PendingPost?.timeInMilliseconds);
        boards.FailPost = false;
        panel.Reconnect(null);
        host.Step(5);
        // Two posts of the same time: the one that failed and the one repeated after the
        // reconnect.
        Assert.Equal(2, boards.Calls.Count(c => c == "post 4 5000"));
        Assert.Contains("reconnect", boards.Calls);
        Assert.Null(panel.PendingPost);
        Assert.Equal(LeaderboardState.Available, panel.State);
    }

    [Fact]
    public void AFailedFetchGoesOfflineAndTheNextRequestIsServed()
    {
        boards.FailFetch = true;
        Finish(panel.ShowLeaderboard(stageA));
        Assert.Equal(LeaderboardState.Offline, panel.State);
        // The busy flag must be cleared when a fetch throws, or later requests would be ignored as
        // if one were still running.
        Assert.False(panel.GettingLeaderboard);
        boards.FailFetch = false;
        Finish(panel.ShowLeaderboard(stageA));
        Assert.Equal(LeaderboardState.Available, panel.State);
    }

    [Fact]
    public void AReconnectWithoutInternetWhoseAccessIsRefusedGoesOfflineAfterASecond()
    {
        network.Online = false;
        network.Grants = false;
        // The panel shows Loading for about a second before it gives up, so the state is still
        // Loading at 0.9 s and Offline at 1.1 s. The board service is not asked to reconnect
        // without internet.
        panel.Reconnect(null);
        Assert.Equal(LeaderboardState.Loading, panel.State);
        host.StepSeconds(0.9f);
        Assert.Equal(LeaderboardState.Loading, panel.State);
        host.StepSeconds(0.2f);
        Assert.Equal(LeaderboardState.Offline, panel.State);
        Assert.DoesNotContain("reconnect", boards.Calls);
    }

    [Theory]
    [InlineData(true, LeaderboardState.Available)]
    [InlineData(false, LeaderboardState.AccessDenied)]
    public void AReconnectAsksForTheOnlineFeatureAndShowsTheBoardsWhenGranted(bool granted, LeaderboardState state)
    {
        // This request sets the stage that the reconnect is to show later.
        Finish(panel.ShowLeaderboard(stageA));
        // The service now demands a reconnect, which takes the panel offline. From there the
        // answer to the online feature request decides between the boards and AccessDenied.
        boards.Reconnecting = true;
        Finish(panel.ShowLeaderboard(stageA));
        Assert.Equal(LeaderboardState.Offline, panel.State);
        user.OnlineGranted = granted;
        panel.Reconnect(null);
        host.Step(5);
        Assert.Equal(state, panel.State);
    }

    [Fact]
    public void ASecondTabRequestWhileOneRunsIsIgnoredAndTabsWaitForTheShownState()
    {
        boards.Held = new TaskCompletionSource<Leaderboard>();
        var first = panel.ShowLeaderboard(stageA);
        host.Step();
        Assert.True(panel.GettingLeaderboard);
        // Both ways in are tried: the drawer refuses to change tab while the panel is loading, and
        // a direct call to the panel is dropped because a fetch is running. The single recorded
        // call is the first request.
        drawer.HandleSelected(1);
        panel.LeaderboardSelected(1);
        host.Step();
        Assert.Equal(0, drawer.CurrentIndex);
        Assert.Single(boards.Calls);
        boards.Held.SetResult(Board(4, 2));
        Finish(first);
        Assert.Equal(LeaderboardState.Available, panel.State);
        Assert.Equal(2, ActiveRows);
    }

    [Fact]
    public void APanelDestroyedWhileARequestIsAwaitedEndsItQuietly()
    {
        boards.Held = new TaskCompletionSource<Leaderboard>();
        var request = panel.ShowLeaderboard(stageA);
        host.Step();
        // The answer arrives after the panel is gone. The request must still complete without an
        // exception, and its board must not be put in the static cache.
        EngineObject.Destroy(panel.GameObject);
        host.Step();
        boards.Held.SetResult(Board(4, 4));
        Finish(request);
        Assert.Null(Leaderboards.CachedBoard(0));
    }

    [Fact]
    public void TheDrawerDrawsTheSelectedTabInFrontOfThePanelAndTheOthersBehind()
    {
        var parent = drawer.Transform;
        // The drawer reorders its children only with this set. Later siblings are drawn over
        // earlier ones, so the selected handle goes behind the page in the list to appear in front
        // of it.
        drawer.arrangeSiblings = true;
        var fired = new List<int>();
        drawer.SelectionChanged.AddListener(fired.Add);
        // With false the selection changes but the event stays silent, which the empty list
        // confirms.
        drawer.SetSelected(1, false);
        Assert.Equal(new[] { "Friends", "Page", "Around" }, Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).GameObject.Name));
        Assert.True(drawer.DrawerHandles[1].IsSelected);
        Assert.False(drawer.DrawerHandles[0].IsSelected);
        Assert.Empty(fired);
        drawer.SetSelected(0, true);
        // Selecting the tab that is already selected raises no second event, so the list holds a
        // single 0.
        drawer.SetSelected(0, true);
        Assert.Equal(new[] { "Around", "Page", "Friends" }, Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).GameObject.Name));
        Assert.Equal(new[] { 0 }, fired);
    }

    [Fact]
    public void ThePanelTemplateShowsRowsAndItsTabsAskForTheOtherBoard()
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
        // Uses the template from the content in place of the hand-built panel, so this covers the
        // references and the listener stored in it.
        var shown = EngineObject.Instantiate(Content.LoadTemplate("ui/LeaderboardPanel"), canvas.Transform).GetComponent<Leaderboards>()!;
        host.Step();
        boards.Entries = 4;
        Finish(shown.ShowLeaderboard(stageB));
        Assert.Equal(LeaderboardState.Available, shown.State);
        Assert.Equal(4, shown.cells.Count(c => c.GameObject.ActiveSelf));
        // The first entry takes 60000 ms, which is exactly one minute.
        Assert.Equal("1:00:00", shown.cells[0].Time!.Text);
        shown.drawer!.HandleSelected(1);
        host.Step(2);
        Assert.Equal("around 5/6 9 Milliseconds", boards.Calls[^1]);
        Assert.Equal(1, shown.drawer.CurrentIndex);
        network.Online = false;
        Finish(shown.ShowLeaderboard(stageB));
        Assert.True(shown.noConnectionIndicator!.ActiveSelf);
        Assert.All(shown.cells, c => Assert.False(c.GameObject.ActiveSelf));
    }
}
