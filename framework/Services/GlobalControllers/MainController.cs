using Engine;
using Tarnwick.Platforms;

namespace Tarnwick;

/// <summary>
/// The one hub object of the process, created from the main-controller template by the start-up hook and
/// kept across scene loads. It holds the sub-controllers set in the template, runs the framework set-up,
/// registers the game controller of the current game scene and handles a sign-out.
/// Lifecycle: creation (registers, or destroys a duplicate), first frame (notification centre), Setup and
/// Clear per cycle, destruction (notification centre and event bus stop).
/// </summary>
public class MainController<P, S, AC, GC> : MainControllerBase
    where P : GameProgress<S>, new()
    where S : GameSession, new()
    where AC : AchievementController
    where GC : GameController<P, S, AC, GC>
{
    public const string ReadyEventKey = "TWK_EVENT_MAINCONTROLLER_READY";
    const string RegistrationError = "Sender must be of type GameController and must not be null";

    /// <summary>Adverts; may be absent from the template.</summary>
    public AdController? AdController;
    /// <summary>Frame rate, language and the remote time stamp; set in the template.</summary>
    public ApplicationController? ApplicationController;
    /// <summary>Random enemy line-ups for level generators; set in the template.</summary>
    public EnemiesProvider? EnemiesProvider;
    /// <summary>The social-network login place; set in the template.</summary>
    public FacebookController? FacebookController;
    /// <summary>Randomised items for level generators; set in the template.</summary>
    public ItemsProvider? ItemsController;
    /// <summary>The analytics tracker, made when the hub is created.</summary>
    public ITracker? Tracker;
    /// <summary>The leaderboard place; set in the template.</summary>
    public LeaderboardController? LeaderboardController;
    /// <summary>The one input entry; set in the template.</summary>
    public Controls.InputController? InputController;
    /// <summary>Named resources and their copies, and the resource containers; set in the template.</summary>
    public ObjectPoolController? ObjectPoolController;
    public ProgressController<P, S>? ProgressController;
    /// <summary>Promotion links; set in the template.</summary>
    public PromotionController? PromotionController;
    public SceneController? SceneController;
    public AC? AchievementController;
    /// <summary>The ratings prompt; may be absent from the template.</summary>
    public Ratings.RatingsController? RatingsController;
    /// <summary>Social links; set in the template.</summary>
    public SocialNetworkController? SocialNetworkController;
    /// <summary>The hub's show and hide component; set in the template.</summary>
    public UIController? UIController;
    List<IUpdatableService>? updatableServices;
    CurrencyControllerService? currencyController;
    QuestsControllerService<P, S>? questsControllerService;
    ScheduleController<P, S>? scheduleController;
    bool duplicate;

    /// <summary>The registered hub when it is of this game's type: the singleton base's registration, typed.</summary>
    public static new MainController<P, S, AC, GC>? Instance => MainControllerBase.Instance as MainController<P, S, AC, GC>;

    public GC? GameController { get; private set; }

    public static GC? Game => Hub.GameController.OrNull();
    public static ApplicationController Application => Required(Hub.ApplicationController, nameof(ApplicationController));
    public static PromotionController Promo => Required(Hub.PromotionController, nameof(PromotionController));
    public static Controls.InputController Input => Required(Hub.InputController, nameof(InputController));
    public static ObjectPoolController ObjectPool => Required(Hub.ObjectPoolController, nameof(ObjectPoolController));
    public static ProgressController<P, S> Progress => Required(Hub.ProgressController, nameof(ProgressController));
    public static SceneController Scene => Required(Hub.SceneController, nameof(SceneController));
    public static AC Achievements => Required(Hub.AchievementController, nameof(AchievementController));
    public static Ratings.RatingsController? Ratings => Hub.RatingsController.OrNull();
    public static AdController? Ad => Hub.AdController.OrNull();
    public static FacebookController Facebook => Required(Hub.FacebookController, nameof(FacebookController));
    public static LeaderboardController Leaderboard => Required(Hub.LeaderboardController, nameof(LeaderboardController));

    /// <summary>The quest service, created on first use.</summary>
    public static QuestsControllerService<P, S> Quests => Hub.getService(ref Hub.questsControllerService);

    /// <summary>The scheduler, created on first use; the hub steps it every frame.</summary>
    public static ScheduleController<P, S> Schedule => Hub.getService(ref Hub.scheduleController);

    /// <summary>The currency service, created on first use.</summary>
    public static CurrencyControllerService Currency => Hub.getService(ref Hub.currencyController);

    /// <summary>Services created on first use that asked to be stepped; the hub steps them every frame.</summary>
    internal IReadOnlyList<IUpdatableService> UpdatableServices => updatableServices ?? (IReadOnlyList<IUpdatableService>)[];

    static MainController<P, S, AC, GC> Hub =>
        Instance ?? throw new InvalidOperationException("No main controller exists: the start-up hook creates it from the template named in TWK_CoreSettings.");

    static T Required<T>(T? reference, string field) where T : class =>
        reference.OrNull() ?? throw new InvalidOperationException($"The main-controller template sets no {field}.");

    protected override void Awake()
    {
        var registered = MainControllerBase.Instance;
        if (registered != null && !ReferenceEquals(registered, this))
        {
            duplicate = true;
            DestroyImmediate(GameObject);
            return;
        }
        base.Awake();
        KeepAcrossLoads(GameObject);
        Tracker = new TrackerGA();
        Tracker.RegisterWithService();
        if (GameController != null) GameController.Setup();
    }

    protected override void Start()
    {
        Notifications.NotificationController.Start();
        ShopSystem.PurchaseComplete += ShopSystemPurchaseComplete;
    }

    protected override void OnDestroy()
    {
        // A duplicate that removed itself at creation must not stop the registered hub's bus and centre.
        if (duplicate) return;
        ShopSystem.PurchaseComplete -= ShopSystemPurchaseComplete;
        Notifications.NotificationController.Stop();
        EventManager.Stop();
    }

    /// <summary>Steps the services created on first use that asked for it, with the frame's scaled and unscaled time.</summary>
    protected override void Update()
    {
        if (updatableServices is null) return;
        float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        for (int i = 0; i < updatableServices.Count; i++) updatableServices[i].Update(scaled, unscaled);
    }

    public override async Task Setup()
    {
        EventManager.Start();
        // A scheduler made in an earlier cycle listens to the new bus too.
        scheduleController?.ListenToPauses();
        var progress = Required(ProgressController, nameof(ProgressController));
        await progress.Setup();
        if (AdController != null) AdController.Initialize();
        Required(AchievementController, nameof(AchievementController)).Setup();
        // Once per cycle, also when a cycle is set up again without a sign-out in between.
        PlatformServices.User.CurrentUserSignedOut -= onCurrentUserSignedOut;
        PlatformServices.User.CurrentUserSignedOut += onCurrentUserSignedOut;
        if (ChangesController != null) ChangesController.Setup(progress.CurrentProgress);
        if (RatingsController != null) RatingsController.Setup();
        LocalizationHelper.SetCurrentLanguage(Settings.Language);
        EventManager.Post(ReadyEventKey, this);
        await base.Setup();
    }

    public override Task Clear()
    {
        EventManager.Stop();
        AchievementController.OrNull()?.Clear();
        if (PlatformServices.Instance != null) PlatformServices.User.CurrentUserSignedOut -= onCurrentUserSignedOut;
        return base.Clear();
    }

    /// <summary>Every purchase attempt, whatever its result, saves the progress 0.4 s of real time later.</summary>
    protected virtual void ShopSystemPurchaseComplete(ShopSystem.PurchaseResult result, string itemId) => StartRoutine(saveAfterPurchase());

    System.Collections.IEnumerator saveAfterPurchase()
    {
        yield return new WaitSeconds(0.4f, unscaled: true);
        ProgressController.OrNull()?.Save();
    }

    void onCurrentUserSignedOut(string userId)
    {
        Progress.Save();
        Progress.Reinit();
        PlatformServices.User.CurrentUserSignedOut -= onCurrentUserSignedOut;
        Scene.LoadInitScene();
    }

    /// <summary>A new copy of the named resource (remembered nowhere), or none.</summary>
    public GameObject? GetAssetForName(string assetName) => ObjectPool.GetAsset(assetName);

    public void RegisterGameController(GameController<P, S, AC, GC>? sender) => GameController = CheckedSender(sender);

    public void UnregisterGameController(GameController<P, S, AC, GC>? sender)
    {
        var checkedSender = CheckedSender(sender);
        if (ReferenceEquals(GameController, checkedSender)) GameController = null;
    }

    // Exactly GC: a further subclass of the game's controller is refused too.
    static GC CheckedSender(GameController<P, S, AC, GC>? sender)
    {
        if (sender == null || sender.GetType() != typeof(GC)) throw new ArgumentException(RegistrationError);
        return (GC)sender;
    }

    /// <summary>The service in the field, created on first use and wired to the progress, settings and stepping.</summary>
    protected T getService<T>(ref T? service) where T : class, new()
    {
        if (service is not null) return service;
        var created = new T();
        service = created;
        if (created is IProgressAwareService<P, S> progressAware) progressAware.SetProgressController(Hub.ProgressController!);
        if (created is CoreSettingsService settingsService) settingsService.Init();
        if (created is IUpdatableService updatable) (updatableServices ??= new List<IUpdatableService>()).Add(updatable);
        return created;
    }
}
