/*
 * Tests the main controller's cycle of set-up and clear, and its registration as the single
 * instance. The constructor registers an InitScreen scene, builds a hub with its sub-controllers,
 * and sets up the platform services by hand before a test calls hub.Setup. Controllers and
 * recording services write to the shared BootLog.Calls, so a test can check the order of steps by
 * comparing that list. The log is static and is cleared before and after each test.
 */
using Engine;
using Engine.Serialization;
using Tarnwick.Platforms;
using Xunit;

namespace Tarnwick.Tests;

public class MainControllerTests : EngineFixture
{
    readonly RecordingServices services = new(BootLog.Calls);
    readonly BootMainController hub;

    public MainControllerTests()
    {
        BootLog.Clear();
        // A sign-out sends the game back to InitScreen, so that scene has to exist in the catalog.
        var initScene = SceneBuilder.Create("InitScreen", "scenes/InitScreen");
        initScene.Object("BootScreen");
        SceneCatalog.Register(initScene.Build());
        hub = MakeHub("hub");
        var locator = hub.GetComponentInChildren<PlatformServices>()!;
        locator.EarlyAwake();
        locator.Setup();
        // Drops what the platform set-up logged, so that the expected lists start at the hub's own
        // first step.
        BootLog.Calls.Clear();
    }

    public override void Dispose()
    {
        services.Dispose();
        BootLog.Clear();
        base.Dispose();
    }

    // The sub-controllers the main-controller template sets; a test leaves one out by clearing its field.
    static BootMainController MakeHub(string name)
    {
        var go = new GameObject(name);
        // Inactive until the fields are set: activating the object wakes the components, and the
        // hub should find its sub-controllers in place by then.
        go.SetActive(false);
        var main = go.AddComponent<BootMainController>();
        main.ChangesController = go.AddComponent<ChangesController>();
        main.UseSettings(go.AddComponent<SettingsController>());
        main.ProgressController = go.AddComponent<BootProgressController>();
        main.SceneController = go.AddComponent<SceneController>();
        main.AchievementController = go.AddComponent<BootAchievementController>();
        // The platform services sit on a child object, where the constructor looks them up with
        // GetComponentInChildren.
        var platform = new GameObject("PlatformServices");
        platform.Transform.SetParent(go.Transform, false);
        platform.AddComponent<PlatformServices>();
        go.SetActive(true);
        return main;
    }

    /// <summary>
    /// Demands that the task is already complete, since no frame is stepped here that could move it
    /// on. GetResult then rethrows the task's own exception without an AggregateException around
    /// it.
    /// </summary>
    static void Await(Task task)
    {
        Assert.True(task.IsCompleted);
        task.GetAwaiter().GetResult();
    }

    [Fact]
    public void SetupStartsAFreshBusSetsUpTheProgressAndPostsReady()
    {
        // A bus with a listener is already running before Setup. Setup starts a fresh one, so the
        // old listener hears nothing although the ready event is posted.
        EventManager.Start();
        var stale = new Listener();
        EventManager.AddListener(BootMainController.ReadyEventKey, stale);
        Await(hub.Setup());
        Assert.True(hub.IsSetup);
        Assert.True(EventManager.IsRunning);
        Assert.Equal(["main setup", "progress setup", "posted TWK_EVENT_MAINCONTROLLER_READY by hub", "main setup done"], BootLog.Calls);
        Assert.Equal(0, stale.Calls);
        Assert.Same(hub, BootMainController.Instance);
        Assert.Same(hub.ProgressController, BootMainController.Progress);
    }

    sealed class Listener : IEventListener
    {
        public int Calls;
        public void onEventReceived<T>(T sender, string key) => Calls++;
    }

    [Fact]
    public void AFailingStepEndsSetupWithThatFailureAndNoReadyEvent()
    {
        BootProgressController.FailSetup = true;
        var setup = hub.Setup();
        // Setup reports the failure through its task instead of throwing, so the cause is the
        // inner exception of the task's AggregateException.
        Assert.True(setup.IsFaulted);
        Assert.Equal("progress set-up failed", setup.Exception!.InnerException!.Message);
        Assert.False(hub.IsSetup);
        Assert.DoesNotContain(BootLog.Calls, c => c.StartsWith("posted"));
    }

    [Fact]
    public void ClearStopsTheBusAndEndsTheCycle()
    {
        Await(hub.Setup());
        Await(hub.Clear());
        Assert.False(hub.IsSetup);
        Assert.False(EventManager.IsRunning);
        Assert.Null(hub.AchievementController!.Achievements);
        // Clear has ended the subscription, so this sign-out must not trigger a save.
        services.SignOut("user");
        Assert.DoesNotContain("progress save", BootLog.Calls);
    }

    [Fact]
    public void ASignOutSavesEmptiesTheSlotCacheReturnsToTheInitSceneAndIsHeardOncePerCycle()
    {
        Await(hub.Setup());
        // The second set-up must not add a second sign-out subscription, and the second sign-out
        // of a cycle is ignored; a slip in either would log another progress save.
        Await(hub.Setup());
        hub.ProgressController!.ProgressSlots[0] = new DefaultGameProgress();
        services.SignOut("user");
        services.SignOut("user");
        Assert.Single(BootLog.Calls, "progress save");
        Assert.Empty(hub.ProgressController.ProgressSlots);

        // The scene changes on the next frame. The hub has to survive the change, so it is still
        // alive and still the instance afterwards.
        Game.Step();
        Assert.Equal("InitScreen", SceneManager.GetActiveScene().Name);
        Assert.True(hub.IsAlive());
        Assert.Same(hub, MainControllerBase.Instance);
    }

    [Fact]
    public void SetupCountsTheVersionNotesOnTheCurrentProgressAndAppliesTheStoredLanguage()
    {
        // A fresh progress record has seen no version, so the 3 changes of the running version
        // count as unseen.
        hub.ChangesController!.Changes.Add(new Change(Application.Version, "shop", 3));
        MainControllerBase.Settings.Language = "German";
        var applied = new List<string?>();
        // The callback is static; the method group records each value that Setup passes to it.
        LocalizationHelper.SetCurrentLanguage = applied.Add;

        Await(hub.Setup());

        Assert.Equal(["German"], applied);
        Assert.Same(hub.ChangesController, MainControllerBase.Changes);
        var progress = hub.ProgressController!.CurrentProgress!;
        Assert.Equal(3, MainControllerBase.Changes!.NumberOfChanges(progress, "shop")!.Value.Value);
        Assert.True(MainControllerBase.Changes.UpdateInstalled);
        Assert.Contains("posted TWK_EVENT_MAINCONTROLLER_READY by hub", BootLog.Calls);
    }

    [Fact]
    public void WithNoLanguageStoredTheCallbackIsToldNone()
    {
        var applied = new List<string?>();
        LocalizationHelper.SetCurrentLanguage = applied.Add;
        Await(hub.Setup());
        // The key-value store answers an absent string with an empty one.
        Assert.True(string.IsNullOrEmpty(Assert.Single(applied)));
    }

    public enum Missing { Changes, Settings, Progress }

    /// <summary>
    /// A null error means that Setup must succeed; otherwise the failure's message must start with
    /// the given text. StartsWith is used because ArgumentNullException can append a parameter name
    /// to its message.
    /// </summary>
    [Theory]
    [InlineData(Missing.Changes, null)]
    [InlineData(Missing.Settings, "The main-controller template sets no SettingsController.")]
    [InlineData(Missing.Progress, "No progress set!")]
    public void OnlyTheVersionNotesMayBeLeftOutOfTheTemplate(Missing missing, string? error)
    {
        switch (missing)
        {
            case Missing.Changes: hub.ChangesController = null; break;
            case Missing.Settings: hub.UseSettings(null); break;
            // Not starting the last slot leaves the version notes no progress to count on.
            case Missing.Progress: hub.ProgressController!.DefaultProgressOnStart = false; break;
        }

        var setup = hub.Setup();

        if (error is null)
        {
            Await(setup);
            Assert.True(hub.IsSetup);
            Assert.Null(MainControllerBase.Changes);
            return;
        }
        Assert.True(setup.IsFaulted);
        Assert.StartsWith(error, setup.Exception!.InnerException!.Message);
        Assert.False(hub.IsSetup);
        Assert.DoesNotContain(BootLog.Calls, c => c.StartsWith("posted"));
    }

    [Fact]
    public void GameControllerRegistrationTakesExactlyTheGamesType()
    {
        var game = new GameObject("game").AddComponent<BootGameController>();
        var other = new GameObject("other").AddComponent<BootGameController>();
        var derived = new GameObject("derived").AddComponent<DerivedBootGameController>();
        const string message = "Sender must be of type GameController and must not be null";
        // The derived controller's own registration fails as it wakes.
        Game.ExpectLog(LogLevel.Error, message);

        // The type must match exactly: a subclass is refused just as null is, and unregistering
        // applies the same check to it.
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => hub.RegisterGameController(null)).Message);
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => hub.RegisterGameController(derived)).Message);
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => hub.UnregisterGameController(derived)).Message);

        hub.RegisterGameController(game);
        Assert.Same(game, BootMainController.Game);
        // Unregistering a controller other than the registered one leaves the registration alone,
        // so an old controller that goes late cannot remove its successor.
        hub.UnregisterGameController(other);
        Assert.Same(game, hub.GameController);
        hub.UnregisterGameController(game);
        Assert.Null(hub.GameController);

        hub.RegisterGameController(game);
        // Assert.Null compares the plain reference, so Game must give a real null here, not a
        // destroyed object that merely equals null.
        EngineObject.DestroyImmediate(game.GameObject);
        Assert.Null(BootMainController.Game);
    }

    /// <summary>
    /// Implements both service interfaces, so one instance shows that the hub hands over the
    /// progress controller and adds the service to its stepped list.
    /// </summary>
    sealed class LazyService : CoreSettingsService, IProgressAwareService<DefaultGameProgress, DefaultGameSession>, IUpdatableService
    {
        public int Inits;
        public ProgressController<DefaultGameProgress, DefaultGameSession>? Progress;
        public override void Init() => Inits++;
        public void SetProgressController(ProgressController<DefaultGameProgress, DefaultGameSession> progressController) => Progress = progressController;
        public void Update(float scaledDelta, float unscaledDelta) { }
    }

    [Fact]
    public void LazyServicesAreCreatedOnceAndWired()
    {
        LazyService? field = null;
        // The field is passed by reference: the first call creates the service, stores it there
        // and runs Init, and the second returns the stored one.
        var first = hub.Service(ref field);
        var second = hub.Service(ref field);
        Assert.Same(first, second);
        Assert.Same(first, field);
        Assert.Equal(1, first.Inits);
        Assert.Same(hub.ProgressController, first.Progress);
        Assert.Same(first, Assert.Single(hub.Stepped));
    }

    [Fact]
    public void ASecondHubDestroysItselfAtCreationAndLeavesTheBusRunning()
    {
        Await(hub.Setup());
        var second = MakeHub("second");
        // The reference itself is not null; the engine's == treats a destroyed object as null.
        Assert.True(second == null);
        Assert.Same(hub, MainControllerBase.Instance);
        Assert.Same(hub, BootMainController.Instance);
        Game.Step();
        // The end of the second hub must not run the clean-up that would stop the first hub's bus
        // or switch off its notifications.
        Assert.True(EventManager.IsRunning);
        Assert.True(Notifications.NotificationController.AllowNotifications);
    }
}
