/*
 * Boots a test game and checks what the start-up hook had done by the time the first scene ran,
 * and what it leaves to later frames. The constructor empties the static BootLog and hands its
 * list to a RecordingServices; a test may then set FailSetup, and must do so before Boot, because
 * Boot already runs the hook. FirstSceneProbe.Seen gives the state as the first scene found it,
 * whereas PlatformServices, MainControllerBase and BootLog are read as they stand at the moment of
 * the assertion. Game.Step then moves past the first scene's start.
 */
using Engine;
using Engine.Testing;
using Tarnwick.Platforms;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>The start-up hook, run by the host before the first scene, against the content in boot-content/.</summary>
public class BootTests : IDisposable
{
    readonly RecordingServices services;
    /// <summary>
    /// Null until Boot runs. The Namespaces theory never boots, so Dispose has to cope with null.
    /// </summary>
    TestGame? game;

    /// <summary>
    /// Compared as a whole sequence, so a step added, dropped or moved in the chain fails the test
    /// until this list is changed to match.
    /// </summary>
    static readonly string[] OutsideInitChain =
    [
        "setup core", "setup network", "setup user", "setup leaderboard", "setup achievement", "setup storage", "setup vibration",
        "login",
        "after-login storage", "after-login storage done", "after-login vibration",
        "main setup", "progress setup", "posted TWK_EVENT_MAINCONTROLLER_READY by BootMainController(Clone)", "main setup done",
        "achievement sync",
    ];

    public BootTests()
    {
        // The log is static and outlives the test instance; entries left from an earlier test
        // would end up in the sequence compared.
        BootLog.Clear();
        services = new RecordingServices(BootLog.Calls);
    }

    public void Dispose()
    {
        // The game goes first, while the services it uses still exist. The finally block clears
        // the static state even if ending the game throws, so a failure does not spill into the
        // next test.
        try
        {
            game?.Dispose();
        }
        finally
        {
            services.Dispose();
            BootLog.Clear();
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Valid after Boot; earlier the null-forgiving operator hides a null that fails at the first
    /// use.
    /// </summary>
    TestGame Game => game!;

    /// <summary>
    /// The first scene has run when this returns, which is why tests read FirstSceneProbe.Seen
    /// without stepping.
    /// </summary>
    void Boot(string startScene) =>
        game = TestGame.Create(new TestGameOptions { ContentRoot = "boot-content", StartScene = startScene });

    IEnumerable<(LogLevel level, string message)> Logs => Game.Logs.Select(l => (l.Level, l.Message));

    IEnumerable<string> Errors => Logs.Where(l => l.level == LogLevel.Error).Select(l => l.message);

    [Fact]
    public void OutsideTheInitSceneTheWholeChainRunsBeforeTheFirstScene()
    {
        Boot("Stage");
        var seen = FirstSceneProbe.Seen!;
        Assert.Equal(1, seen.MainControllers);
        Assert.True(seen.IsSetup);
        Assert.True(seen.LocatorSetUp);
        Assert.Equal(OutsideInitChain, seen.CallsSoFar);
        Assert.Empty(Errors);
        Assert.True(PlatformServices.SetupComplete);
        Assert.IsAssignableFrom<PlayerPrefsPersistentStorageService>(PlatformServices.PersistentStorage);

        // The typed and the base-class accessor must give one object, and it must live in the
        // persistent scene, so that loading another scene does not take it away.
        var hub = BootMainController.Instance!;
        Assert.Same(hub, MainControllerBase.Instance);
        Assert.Equal(SceneManager.PersistentSceneName, hub.GameObject.Scene.Name);
        Assert.Contains(Logs, l => l.message.StartsWith("Start-up: framework set up before the first scene 'Stage'"));

        // The locator's first frame does not set the services up a second time.
        Game.Step();
        Assert.Single(BootLog.Calls, "setup core");
    }

    [Fact]
    public void InTheInitSceneOnlyTheControllerAndTheWokenLocatorExist()
    {
        // The same name that the settings hold as MainInit.InitSceneName. Here the hook stops
        // early: the locator is woken but no setup call is logged.
        Boot("InitScreen");
        var seen = FirstSceneProbe.Seen!;
        Assert.Equal(1, seen.MainControllers);
        Assert.False(seen.IsSetup);
        Assert.True(seen.LocatorWoken);
        Assert.False(seen.LocatorSetUp);
        Assert.Empty(seen.CallsSoFar);
        Assert.False(PlatformServices.SetupComplete);

        // The locator then sets itself up on its first frame; login and Setup are the boot screen's.
        Game.Step();
        Assert.True(PlatformServices.Instance!.isSetup);
        Assert.DoesNotContain("login", BootLog.Calls);
        Assert.False(MainControllerBase.Instance!.IsSetup);
    }

    [Fact]
    public void AMainControllerInTheFirstSceneDestroysItselfAndTheHooksOneStays()
    {
        Boot("TwoControllers");
        var hub = MainControllerBase.Instance!;
        // The "(Clone)" suffix tells the hook's instance from the controller authored in the
        // scene.
        Assert.Equal("BootMainController(Clone)", hub.Name);
        Assert.True(hub.IsSetup);
        Assert.Equal(1, FirstSceneProbe.Seen!.MainControllers);
        Game.Step();
        // Inactive objects are counted too, so a copy that was merely switched off would fail
        // here.
        Assert.Single(EngineObject.FindObjectsOfType<MainControllerBase>(includeInactive: true));
        // The copy that removed itself left the hub's event bus running.
        Assert.True(EventManager.IsRunning);
        Assert.Same(hub, PlatformServices.Instance!.GetComponentInParent<MainControllerBase>());
    }

    [Fact]
    public void AFailingServiceSetupFallsBackToTheMockSetDuringBoot()
    {
        // Fails the network service in round 1 and lets round 2 through, hence two rounds. The
        // storage type shows which set won: file storage here, against PlayerPrefs storage in the
        // undisturbed boot.
        services.FailSetup = (name, round) => name == "network" && round == 1;
        Boot("Stage");
        Assert.True(FirstSceneProbe.Seen!.IsSetup);
        Assert.Equal(2, services.Rounds);
        Assert.IsAssignableFrom<FilePersistentStorageService>(PlatformServices.PersistentStorage);
        Assert.Empty(Errors);
    }

    [Fact]
    public void AfterThreeFailedSetUpsBootGoesOnWithTheMockSetInsteadOfBlocking()
    {
        // Ignores the round, so storage fails each time and all three attempts are used up.
        services.FailSetup = (name, _) => name == "storage";
        Boot("Stage");
        var seen = FirstSceneProbe.Seen!;
        Assert.Equal(3, services.Rounds);
        // The locator is not set up and yet the controller is: boot carried on.
        Assert.False(seen.LocatorSetUp);
        Assert.True(seen.IsSetup);
        Assert.IsAssignableFrom<FilePersistentStorageService>(PlatformServices.PersistentStorage);
        Assert.Single(Errors, e => e.Contains("could not be set up in 3 attempts"));
        // Declares the error as expected, since an error log that nobody expects fails the test.
        Game.ExpectLog(LogLevel.Error, "could not be set up in 3 attempts");
        Assert.Contains(Logs, l => l.message == "Start-up: going on with the mock platform services.");
    }

    [Fact]
    public void ReadingTheSettingsAlwaysYieldsTheProductionToggles()
    {
        Boot("InitScreen");
        var settings = CoreSettings.Instance;
        Assert.Same(settings, CoreSettingsService.CoreSettings);
        // The development toggles have this switched on while the active ones do not, which shows
        // that Debug is not taken from DevelopmentDebug.
        Assert.True(settings.DevelopmentDebug.AlwaysShowTutorials);
        Assert.False(settings.Debug.AlwaysShowTutorials);
        Assert.False(settings.Debug.HandleFocusLostInEditor);
        Assert.Equal("InitScreen", settings.MainInit.InitSceneName);
    }

    [Fact]
    public void ResourcesLoadByTheirTypeName()
    {
        Boot("InitScreen");
        Assert.Equal(7, AssetHelperRuntime.LoadScriptableObjectResource<BootResource>().Value);
        // No resource exists under this type's name in the content, and the message must give both
        // the path tried and the full type name.
        var missing = Assert.Throws<Exception>(() => AssetHelperRuntime.LoadScriptableObjectResource<CoreSettings>());
        Assert.Contains("resources/CoreSettings", missing.Message);
        Assert.Contains("Tarnwick.CoreSettings", missing.Message);
    }

    [Theory]
    [InlineData(TarnwickService.Core, "Tarnwick")]
    [InlineData(TarnwickService.Notifications, "Tarnwick.Notifications")]
    [InlineData(TarnwickService.Achievements, "Tarnwick")]
    public void Namespaces(TarnwickService service, string expected) => Assert.Equal(expected, TarnwickCore.GetNamespace(service));
}
