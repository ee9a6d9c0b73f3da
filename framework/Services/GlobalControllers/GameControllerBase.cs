using Engine;

namespace Tarnwick;

/// <summary>
/// The controller of one game scene. Its state is static, shared by whatever game controller exists: the flags of
/// the current game and the ordered lists run every frame (<see cref="OnUpdate"/>), once when the game is ready
/// or shown, and when a game controller is destroyed (<see cref="OnGameClear"/>).
/// Lifecycle: creation (registers as <see cref="Instance"/>) → every frame: <see cref="OnUpdate"/>, then
/// <see cref="StartedUpdate"/> once started → destruction (ready flag cleared, clear list run, pending ready and
/// shown callbacks dropped). The update and clear lists keep their entries for the whole run.
/// </summary>
public class GameControllerBase : Behaviour
{
    public const string ReadyEventKey = "TWK_EVENT_GAMECONTROLLER_READY";

    public static GameControllerBase? Instance;
    public static event Action<bool, PauseEventType>? GamePauseStateChanged;
    public static event Action? GameWillUnpause;

    public static readonly OrderedEvent OnUpdate = new();
    public static readonly OrderedEvent OnGameReady = new();
    public static readonly OrderedEvent OnGameShown = new();
    public static readonly OrderedEvent OnGameClear = new();

    public static bool IsGameOver;
    public static bool Paused { get; protected set; }
    public static bool GameReady { get; protected set; }
    public static bool GameStarted { get; protected set; }
    public static bool GameShown { get; protected set; }
    protected static bool started;

    public static bool Running => GameStarted && !Paused && !IsGameOver;

    public static void RunOnGameReady(Action action)
    {
        if (GameReady) action();
        else OnGameReady.Add(action);
    }

    public static void RunOnGameReady(Action action, int order)
    {
        if (GameReady) action();
        else OnGameReady.Insert(action, order);
    }

    public static void RunOnGameShown(Action action)
    {
        if (GameShown) action();
        else OnGameShown.Add(action);
    }

    public static void RunOnGameShown(Action action, int order)
    {
        if (GameShown) action();
        else OnGameShown.Insert(action, order);
    }

    protected override void Awake()
    {
        Instance = this;
        started = false;
    }

    protected override void Update()
    {
        OnUpdate.Invoke();
        if (started) StartedUpdate();
    }

    public virtual void StartedUpdate()
    {
    }

    public virtual void Pause(PauseEventType pauseEventType) => GamePauseStateChanged?.Invoke(true, pauseEventType);

    public virtual void WillUnpause() => GameWillUnpause?.Invoke();

    public virtual void Unpause() => GamePauseStateChanged?.Invoke(false, PauseEventType.Default);

    /// <summary>The flag is set first, so a callback that queues another during the run has it called at once.</summary>
    public virtual void SetGameReady()
    {
        GameReady = true;
        OnGameReady.Invoke();
        OnGameReady.Clear();
    }

    public virtual void SetGameShown()
    {
        Time.TimeScale = 1f;
        GameShown = true;
        OnGameShown.Invoke();
        OnGameShown.Clear();
    }

    protected override void OnDestroy()
    {
        GameReady = false;
        OnGameClear.Invoke();
        OnGameReady.Clear();
        OnGameShown.Clear();
    }

    // The lists live for the run of the application; a fresh engine start is a fresh run.
    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics()
    {
        Instance = null;
        GamePauseStateChanged = null;
        GameWillUnpause = null;
        OnUpdate.Clear();
        OnGameReady.Clear();
        OnGameShown.Clear();
        OnGameClear.Clear();
        IsGameOver = false;
        Paused = GameReady = GameStarted = GameShown = started = false;
    }
}
