using Engine;
using Tarnwick.Platforms;

namespace Tarnwick;

/// <summary>
/// The game controller over the game's four types: starts and stops the run's play session, pauses and
/// unpauses with an optional time-scale change, and pauses a run when the application goes to the background
/// or the input device is lost. First frame: registers with the main controller, resets the flags, subscribes,
/// posts <see cref="GameControllerBase.ReadyEventKey"/>.
/// </summary>
public class GameController<P, S, AC, GC> : GameControllerBase
    where P : GameProgress<S>, new()
    where S : GameSession, new()
    where AC : AchievementController
    where GC : GameController<P, S, AC, GC>
{
    public Action<bool, PauseEventType>? PausedEvent;
    public PauseEvent OnPauseGame = new();
    public SceneEvent OnStartGame = new();
    public SceneEvent OnStopGame = new();
    public bool AffectTimescaleOnPause;
    public float TimeScaleOnPause;
    float timeScaleBeforePause = 1f;
    S? currentSession;

    ICoreService? subscribedCore;
    IUserService? subscribedUser;
    Controls.InputController? subscribedInput;
    readonly Action deviceLost;

    public GameController() => deviceLost = inputController_OnDeviceLost;

    public bool PauseGameOnLoseFocusInEditor => CoreSettings.Instance.Debug.HandleFocusLostInEditor;

    static MainController<P, S, AC, GC> Main =>
        MainController<P, S, AC, GC>.Instance ?? throw new InvalidOperationException("A game controller needs the main controller.");

    protected override void Start()
    {
        Main.RegisterGameController(this);
        GameStarted = GameShown = GameReady = IsGameOver = false;
        subscribedCore = PlatformServices.Core;
        subscribedCore.OnSystemStateChanged += onSystemStateChange;
        subscribedUser = PlatformServices.User;
        subscribedUser.InitialUserLostInputConnection += onInitialUserLostInputConnection;
        EventManager.Post(ReadyEventKey, this);
        subscribedInput = Main.InputController.OrNull();
        if (subscribedInput != null) subscribedInput.OnDeviceLost += deviceLost;
    }

    void onSystemStateChange(SystemState previousState, SystemState systemState)
    {
        if (systemState is SystemState.Background or SystemState.SystemOverlayActive && GameStarted) Pause(PauseEventType.FocusLost);
    }

    void onInitialUserLostInputConnection()
    {
        if (GameStarted) Pause(PauseEventType.InputDeviceDisconnect);
    }

    protected void inputController_OnDeviceLost()
    {
        if (GameStarted) Pause(PauseEventType.InputDeviceDisconnect);
    }

    public virtual void StartGame()
    {
        started = true;
        GameStarted = true;
        IsGameOver = false;
        currentSession = MainController<P, S, AC, GC>.Progress.CurrentProgress!.StartGameSession();
        OnStartGame.Invoke();
    }

    /// <summary>Adds the frame's scaled time to the run's session.</summary>
    public override void StartedUpdate() => currentSession!.Update();

    /// <summary>Ignored while paused, before the game is ready and after game over.</summary>
    public override void Pause(PauseEventType pauseEventType)
    {
        if (Paused || !GameReady || IsGameOver) return;
        timeScaleBeforePause = Time.TimeScale;
        if (AffectTimescaleOnPause) Time.TimeScale = TimeScaleOnPause;
        Paused = true;
        PausedEvent?.Invoke(true, pauseEventType);
        OnPauseGame.Invoke(true, pauseEventType);
        base.Pause(pauseEventType);
    }

    public override void Unpause()
    {
        Paused = false;
        if (AffectTimescaleOnPause) Time.TimeScale = timeScaleBeforePause;
        PausedEvent?.Invoke(false, PauseEventType.Default);
        OnPauseGame.Invoke(false, PauseEventType.Default);
        base.Unpause();
    }

    /// <summary>Hook the main controller calls when it finds this controller already registered.</summary>
    public virtual void Setup()
    {
    }

    public void Stop() => StopGame();

    public virtual void StopGame()
    {
        started = false;
        if (AffectTimescaleOnPause) Time.TimeScale = timeScaleBeforePause;
        IsGameOver = true;
        Paused = false;
        MainController<P, S, AC, GC>.Progress.CurrentProgress?.EndCurrentSession();
        MainController<P, S, AC, GC>.Achievements.OnSessionEnded();
        OnStopGame.Invoke();
    }

    /// <summary>A hook without effect in this framework.</summary>
    protected virtual void updateSystemGestures(bool isPlaying)
    {
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        OnPauseGame.RemoveAllListeners();
        OnStartGame.RemoveAllListeners();
        OnStopGame.RemoveAllListeners();
        MainController<P, S, AC, GC>.Instance?.UnregisterGameController(this);
        if (subscribedInput != null) subscribedInput.OnDeviceLost -= deviceLost;
        subscribedInput = null;
        if (PlatformServices.Instance == null) return;
        if (subscribedCore != null) subscribedCore.OnSystemStateChanged -= onSystemStateChange;
        if (subscribedUser != null) subscribedUser.InitialUserLostInputConnection -= onInitialUserLostInputConnection;
    }
}
