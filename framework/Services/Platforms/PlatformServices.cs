using Engine;

namespace Tarnwick.Platforms;

/// <summary>
/// The one way to the platform: core, network, user, leaderboards, achievements, activities, storage,
/// vibration and dialogs. It sits in the main-controller template, binds the mobile set, sets the services
/// up in a fixed order and falls back to the mock set (file storage) when a set-up fails, three attempts in
/// all. Calling order in a run: EarlyAwake, Setup, WaitForSetup, the user's login, SetupAfterUserLogin,
/// then the services are stepped every frame.
/// </summary>
public class PlatformServices : Behaviour, IDisposable
{
    /// <summary>Attempts beyond the first, each with a fresh mock set.</summary>
    const int MaxFallbackRebinds = 2;

    bool disposedValue;
    ICoreService? core;
    INetworkService? network;
    ILeaderboardService? leaderboard;
    IAchievementService? achievement;
    IActivityService? activity;
    IUserService? user;
    IPersistentStorageService? persitentStorage;
    IVibrationService? vibration;
    IDialogService? dialog;
    public string switchServicesResource = "NintendoSwitchServices";
    static TaskCompletionSource<bool> setupCompletionSource = new();
    public bool isSetup;
    static PlatformServices? instance;
    int counter;

    /// <summary>Lets tests swap a service as it is bound; it receives the locator and the fresh service.</summary>
    internal static Func<PlatformServices, IPlatformService, IPlatformService>? ServiceBinding;

    public static PlatformServices? Instance => instance.OrNull();

    /// <summary>The after-login set-up has finished.</summary>
    public static bool SetupComplete { get; private set; }

    public static ICoreService Core => Registered().core!;
    public static INetworkService Network => Registered().network!;
    public static ILeaderboardService Leaderboard => Registered().leaderboard!;
    public static IAchievementService Achievement => Registered().achievement!;
    public static IActivityService Activity => Registered().activity!;
    public static IUserService User => Registered().user!;
    public static IPersistentStorageService PersistentStorage => Registered().persitentStorage!;
    public static IVibrationService Vibration => Registered().vibration!;

    /// <summary>No service set binds a dialog service: expect none.</summary>
    public static IDialogService? Dialog => Registered().dialog;

    /// <summary>
    /// Finishes once Setup has run to its end: true when the services are set up, false when every attempt
    /// failed (start-up then goes on with the mock set rather than wait for ever).
    /// </summary>
    public static Task<bool> WaitForSetup() => setupCompletionSource.Task;

    public static void EarlyInit() { }

    static PlatformServices Registered() =>
        Instance ?? throw new InvalidOperationException("No platform service locator is registered: the start-up hook wakes the one in the main-controller template.");

    /// <summary>Called by the start-up hook right after it created the main controller, before any scene code runs.</summary>
    public void EarlyAwake()
    {
        if (instance == null)
        {
            instance = this;
            if (Transform.Parent == null) KeepAcrossLoads(GameObject);
            BindServices(mock: false);
            activity!.EarlyInit();
            return;
        }
        if (!ReferenceEquals(instance, this)) Destroy(GameObject);
    }

    // Replaced services are dropped without being disposed.
    void BindServices(bool mock)
    {
        core = Bound<ICoreService>(new ApplicationCoreService(GameObject));
        network = Bound<INetworkService>(new NetworkServiceBase());
        leaderboard = Bound<ILeaderboardService>(new MockServices());
        achievement = Bound<IAchievementService>(new LocalAchievementService());
        activity = Bound<IActivityService>(new ActivityServiceBase());
        user = Bound<IUserService>(new MockUserService(istantLoginDefault: true));
        persitentStorage = mock
            ? Bound<IPersistentStorageService>(new FilePersistentStorageService())
            : Bound<IPersistentStorageService>(CreateKeyValueStore());
        vibration = Bound<IVibrationService>(new VibrationServiceBase());
        dialog = null;
    }

    static PlayerPrefsPersistentStorageService CreateKeyValueStore() => new();

    T Bound<T>(T service) where T : IPlatformService => ServiceBinding is { } bind ? (T)bind(this, service) : service;

    /// <summary>Sets the services up in their fixed order; a failure rebinds the mock set and tries again.</summary>
    public void Setup()
    {
        while (true)
        {
            try
            {
                core!.Setup();
                network!.Setup();
                user!.Setup();
                leaderboard!.Setup();
                achievement!.Setup();
                persitentStorage!.Setup();
                vibration!.Setup();
            }
            catch (Exception ex)
            {
                if (counter >= MaxFallbackRebinds)
                {
                    // Nothing would ever signal the wait otherwise, and start-up would hang.
                    Log.Error($"Platform services could not be set up in {counter + 1} attempts; going on with the mock services. Last failure: {ex.GetType().Name}: {ex.Message}");
                    setupCompletionSource.TrySetResult(false);
                    return;
                }
                counter++;
                BindServices(mock: true);
                continue;
            }
            isSetup = true;
            setupCompletionSource.TrySetResult(true);
            return;
        }
    }

    /// <summary>
    /// Finishes the set-up once a user is logged in: storage first, so the preferences are there for the rest, and
    /// last the stored graphics quality where the platform settings ask for it.
    /// </summary>
    public async Task SetupAfterUserLogin()
    {
        await persitentStorage!.SetupAfterUserLogin();
        await Task.WhenAll(
            core!.SetupAfterUserLogin(),
            network!.SetupAfterUserLogin(),
            user!.SetupAfterUserLogin(),
            leaderboard!.SetupAfterUserLogin(),
            achievement!.SetupAfterUserLogin(),
            vibration!.SetupAfterUserLogin());
        ApplyStoredQuality();
        SetupComplete = true;
    }

    // The engine has no editor, so the editor override never applies; the record's Bool is not consulted.
    static void ApplyStoredQuality()
    {
        var settings = SettingsController.Instance;
        if (settings == null) return;
        if (!CoreSettings.Instance.PlatformServiceSettings.SetQualityOnSetup.Platform.ContainsPlatform(PlatformSpecific.CurrentPlatform)) return;
        Engine.Quality.SetQualityLevel(settings.GraphicsQualityLevel, applyExpensiveChanges: true);
    }

    protected override void Start()
    {
        // The start-up hook has already run Setup outside the init scene; it runs to its end only once.
        if (!isSetup && !setupCompletionSource.Task.IsCompleted) Setup();
    }

    protected override void Update()
    {
        core?.Update();
        network?.Update();
        leaderboard?.Update();
        achievement?.Update();
        user?.Update();
        persitentStorage?.Update();
        vibration?.Update();
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposedValue || !ReferenceEquals(instance, this)) return;
        core?.Dispose();
        network?.Dispose();
        leaderboard?.Dispose();
        achievement?.Dispose();
        user?.Dispose();
        persitentStorage?.Dispose();
        vibration?.Dispose();
        disposedValue = true;
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    public void LateOnDestroy() => Dispose();

    public void SetDown()
    {
        Dispose();
        instance = null;
    }

    protected override void OnDestroy() => LateOnDestroy();

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics()
    {
        instance = null;
        setupCompletionSource = new TaskCompletionSource<bool>();
        SetupComplete = false;
    }
}
