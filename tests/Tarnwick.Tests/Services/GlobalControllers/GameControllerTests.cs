/*
 * Tests the cycle of a game controller: ready, shown, started, paused, stopped, destroyed.
 * ControllerHost creates the controller and drives the frames; the tests call the cycle's methods
 * in order and read the outcome from the static state of GameControllerBase, from the recorded
 * pause events and from the session in the progress record. Background and focus changes are
 * simulated and then followed by a host step before their effect is checked.
 */
using Engine;
using Engine.Storage;
using Xunit;

namespace Tarnwick.Tests;

public class GameControllerTests : IDisposable
{
    readonly ControllerHost host = new();
    readonly List<(bool Paused, PauseEventType Type)> pauses = new();

    /// <summary>
    /// GamePauseStateChanged is static, so the recorder can subscribe before a test creates its
    /// controller.
    /// </summary>
    public GameControllerTests() => GameControllerBase.GamePauseStateChanged += (paused, type) => pauses.Add((paused, type));

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Brings a new controller to the state just before a run: ready and shown, but not started.
    /// </summary>
    HostGameController ReadyGame(bool affectTimeScale = false)
    {
        var game = host.CreateGameController();
        game.AffectTimescaleOnPause = affectTimeScale;
        game.TimeScaleOnPause = 0.1f;
        game.SetGameReady();
        game.SetGameShown();
        return game;
    }

    [Fact]
    public void TheFirstFrameRegistersTheControllerAndPostsTheReadyEvent()
    {
        // The listener goes in first because the ready event has already been posted when
        // CreateGameController returns.
        var listener = new Listener();
        EventManager.AddListener(GameControllerBase.ReadyEventKey, listener);

        var game = host.CreateGameController();

        Assert.Same(game, HostMainController.Game);
        Assert.Same(game, listener.Sender);
        Assert.False(GameControllerBase.GameStarted);
    }

    [Fact]
    public void MinimisingDuringARunPausesWithFocusLostAndSaves()
    {
        var game = ReadyGame();
        game.StartGame();

        Application.SimulateBackground(true);
        host.Step();

        Assert.True(GameControllerBase.Paused);
        Assert.Equal(new[] { (true, PauseEventType.FocusLost) }, pauses);
        Assert.True(Prefs.HasKey("TWK_Progress_0"));
    }

    [Fact]
    public void LosingFocusBeforeARunDoesNotPause()
    {
        ReadyGame();
        // The game is ready and shown but no run has started, so there is nothing to pause.
        Application.SimulateFocus(false);
        host.Step();

        Assert.False(GameControllerBase.Paused);
        Assert.Empty(pauses);
    }

    [Fact]
    public void PauseIsIgnoredWhilePausedBeforeReadyAndAfterGameOver()
    {
        var game = host.CreateGameController();
        game.AffectTimescaleOnPause = true;
        game.Pause(PauseEventType.Default);
        Assert.False(GameControllerBase.Paused);

        game.SetGameReady();
        // A scale other than 1 shows that the pause remembers the value it found. The second pause
        // is ignored, so it neither raises an event nor stores the paused 0 over the remembered
        // 0.5.
        Time.TimeScale = 0.5f;
        game.Pause(PauseEventType.Default);
        game.Pause(PauseEventType.FocusLost);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Single(pauses);

        game.Unpause();
        Assert.Equal(0.5f, Time.TimeScale); // the scale from before the first pause
        game.StartGame();
        game.StopGame();
        // The two recorded events are the pause and the unpause above; this pause after the end of
        // the run adds none.
        game.Pause(PauseEventType.Default);
        Assert.False(GameControllerBase.Paused);
        Assert.Equal(2, pauses.Count);
    }

    [Fact]
    public void UnpauseWithoutAPauseStillRaisesAndRestoresTheDefaultScale()
    {
        var game = ReadyGame(affectTimeScale: true);
        // No pause has stored a scale, so Unpause falls back to 1 and does not keep the 0.3 set
        // here.
        Time.TimeScale = 0.3f;
        game.Unpause();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(new[] { (false, PauseEventType.Default) }, pauses);
    }

    [Fact]
    public void ReadyAndShownCallbacksRunInKeyOrderThenAtOnce()
    {
        var order = new List<string>();
        var game = host.CreateGameController();
        GameControllerBase.RunOnGameReady(() => order.Add("first"));
        // Key -1 sorts ahead of the callbacks added without a key, so this one runs first although
        // it was added second.
        GameControllerBase.RunOnGameReady(() => order.Add("early"), -1);
        // A callback may add another while the list is running; the new one still runs ahead of
        // the one added after SetGameReady.
        GameControllerBase.RunOnGameReady(() => GameControllerBase.RunOnGameReady(() => order.Add("queued while running")));
        GameControllerBase.RunOnGameShown(() => order.Add("shown"));

        game.SetGameReady();
        // The game is ready by now, so this runs at once, whereas the shown callback still waits
        // for SetGameShown.
        GameControllerBase.RunOnGameReady(() => order.Add("after ready"));
        game.SetGameShown();

        Assert.Equal(new[] { "early", "first", "queued while running", "after ready", "shown" }, order);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void DestroyingTheControllerDropsPendingCallbacksButKeepsTheUpdateList()
    {
        int updates = 0, ready = 0, cleared = 0;
        // OnUpdate outlives the controller: the next controller's frames go on calling it, once
        // per frame, which gives before + 3. The pending ready callback goes with the destroyed
        // controller and must not run for the next one.
        GameControllerBase.OnUpdate.Add(() => updates++);
        GameControllerBase.OnGameClear.Add(() => cleared++);
        var game = host.CreateGameController();
        GameControllerBase.RunOnGameReady(() => ready++);

        EngineObject.Destroy(game.GameObject);
        host.Step();
        var next = host.CreateGameController();
        next.SetGameReady();
        int before = updates;
        host.Step(3);

        Assert.Equal(0, ready);
        Assert.Equal(1, cleared);
        Assert.Equal(before + 3, updates);
    }

    [Fact]
    public void ARunCountsRealAndScaledTimeInItsSession()
    {
        var game = ReadyGame();
        game.StartGame();
        // Kept here because StopGame empties CurrentSession and moves the session to LastSession.
        var session = host.Progress.CurrentProgress!.CurrentSession!;
        Time.TimeScale = 0.5f;
        // 64 frames of 1/64 s make 1 s of real time, and at scale 0.5 they make 0.5 s of scaled
        // time.
        host.Step(64);

        game.StopGame();

        Assert.Equal(0.5f, session.ScaledPlayTime, 3);
        Assert.Equal(1f, session.Duration, 3);
        Assert.True(session.Stopped);
        Assert.Same(session, host.Progress.CurrentProgress!.LastSession);
        Assert.Null(host.Progress.CurrentProgress.CurrentSession);
        Assert.True(GameControllerBase.IsGameOver);
        Assert.True(GameControllerBase.GameStarted);
    }

    [Fact]
    public void StartAndStopRaiseTheSceneEvents()
    {
        var events = new List<string>();
        var game = ReadyGame();
        game.OnStartGame.AddListener(() => events.Add("start"));
        game.OnStopGame.AddListener(() => events.Add("stop"));
        game.OnPauseGame.AddListener((paused, _) => events.Add(paused ? "pause" : "unpause"));

        game.StartGame();
        game.Pause(PauseEventType.Default);
        game.Unpause();
        game.Stop();

        Assert.Equal(new[] { "start", "pause", "unpause", "stop" }, events);
    }

    sealed class Listener : IEventListener
    {
        public object? Sender;

        /// <summary>
        /// Keeps the sender of the latest event, whatever its key.
        /// </summary>
        public void onEventReceived<T>(T sender, string key) => Sender = sender;
    }
}
