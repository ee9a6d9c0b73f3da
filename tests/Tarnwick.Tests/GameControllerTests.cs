/*
 * Takes a game controller through ready, shown, start, pause and stop inside a ControllerHost, and
 * checks the static flags, time scale, events and saved progress it leaves behind. The test
 * constructor subscribes a recorder to the static pause event, the tests step the host frame by
 * frame, and Dispose tears the host down. Tests that need a playable game start from ReadyGame;
 * those that look at the time before readiness create the controller directly.
 */
using Engine;
using Engine.Storage;
using Xunit;

namespace Tarnwick.Tests;

public class GameControllerTests : IDisposable
{
    readonly ControllerHost host = new();
    /// <summary>
    /// Pause changes in the order they were raised; an unpause is recorded with Paused false.
    /// </summary>
    readonly List<(bool Paused, PauseEventType Type)> pauses = new();

    public GameControllerTests() => GameControllerBase.GamePauseStateChanged += (paused, type) => pauses.Add((paused, type));

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Returns a controller that is ready and shown but has no run yet, so callers that need a
    /// session must still call StartGame.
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
    public void The_first_frame_registers_the_controller_and_posts_the_ready_event()
    {
        // The listener has to be added first: the ready event is posted while CreateGameController
        // runs, and nothing steps the host between that call and the assertions.
        var listener = new Listener();
        EventManager.AddListener(GameControllerBase.ReadyEventKey, listener);

        var game = host.CreateGameController();

        Assert.Same(game, HostMainController.Game);
        Assert.Same(game, listener.Sender);
        Assert.False(GameControllerBase.GameStarted);
    }

    [Fact]
    public void Minimising_during_a_run_pauses_with_focus_lost_and_saves()
    {
        var game = ReadyGame();
        game.StartGame();

        Application.SimulateBackground(true);
        host.Step();

        Assert.True(GameControllerBase.Paused);
        // Exactly one entry: going to the background must not raise a second pause on top of the
        // focus loss.
        Assert.Equal(new[] { (true, PauseEventType.FocusLost) }, pauses);
        Assert.True(Prefs.HasKey("TWK_Progress_0"));
    }

    [Fact]
    public void Losing_focus_before_a_run_does_not_pause()
    {
        ReadyGame();
        Application.SimulateFocus(false);
        host.Step();

        Assert.False(GameControllerBase.Paused);
        Assert.Empty(pauses);
    }

    [Fact]
    public void Pause_is_ignored_while_paused_before_ready_and_after_game_over()
    {
        // ReadyGame is not used here because the first Pause must arrive before SetGameReady.
        var game = host.CreateGameController();
        game.AffectTimescaleOnPause = true;
        game.Pause(PauseEventType.Default);
        Assert.False(GameControllerBase.Paused);

        game.SetGameReady();
        Time.TimeScale = 0.5f;
        game.Pause(PauseEventType.Default);
        // If this second pause were accepted, it would remember the already paused scale of 0 and
        // the later Unpause would restore 0 instead of 0.5.
        game.Pause(PauseEventType.FocusLost);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Single(pauses);

        game.Unpause();
        Assert.Equal(0.5f, Time.TimeScale); // the scale from before the first pause
        game.StartGame();
        game.StopGame();
        game.Pause(PauseEventType.Default);
        Assert.False(GameControllerBase.Paused);
        // One pause and one unpause; the three ignored calls add nothing.
        Assert.Equal(2, pauses.Count);
    }

    [Fact]
    public void Unpause_without_a_pause_still_raises_and_restores_the_default_scale()
    {
        var game = ReadyGame(affectTimeScale: true);
        Time.TimeScale = 0.3f;
        game.Unpause();
        // No pause has stored a scale, so the result is 1 and not the 0.3 set just before.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(new[] { (false, PauseEventType.Default) }, pauses);
    }

    [Fact]
    public void Ready_and_shown_callbacks_run_in_key_order_then_at_once()
    {
        var order = new List<string>();
        var game = host.CreateGameController();
        GameControllerBase.RunOnGameReady(() => order.Add("first"));
        GameControllerBase.RunOnGameReady(() => order.Add("early"), -1);
        // Queues another callback from inside a running one, which must still run before
        // SetGameReady returns.
        GameControllerBase.RunOnGameReady(() => GameControllerBase.RunOnGameReady(() => order.Add("queued while running")));
        GameControllerBase.RunOnGameShown(() => order.Add("shown"));

        game.SetGameReady();
        // The controller is already ready, so this runs immediately, while the shown callback
        // keeps waiting for SetGameShown.
        GameControllerBase.RunOnGameReady(() => order.Add("after ready"));
        game.SetGameShown();

        Assert.Equal(new[] { "early", "first", "queued while running", "after ready", "shown" }, order);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Destroying_the_controller_drops_pending_callbacks_but_keeps_the_update_list()
    {
        int updates = 0, ready = 0, cleared = 0;
        GameControllerBase.OnUpdate.Add(() => updates++);
        GameControllerBase.OnGameClear.Add(() => cleared++);
        var game = host.CreateGameController();
        GameControllerBase.RunOnGameReady(() => ready++);

        EngineObject.Destroy(game.GameObject);
        // Lets the destruction complete before a second controller is created.
        host.Step();
        var next = host.CreateGameController();
        next.SetGameReady();
        // The baseline is taken after the second controller is ready, so only the three steps
        // below count, one update each.
        int before = updates;
        host.Step(3);

        Assert.Equal(0, ready);
        Assert.Equal(1, cleared);
        Assert.Equal(before + 3, updates);
    }

    [Fact]
    public void A_run_counts_real_and_scaled_time_in_its_session()
    {
        var game = ReadyGame();
        game.StartGame();
        // Fetched before StopGame, which moves the session to LastSession and leaves
        // CurrentSession null.
        var session = host.Progress.CurrentProgress!.CurrentSession!;
        Time.TimeScale = 0.5f;
        // 64 frames make one real second, so at a scale of 0.5 the scaled play time is 0.5 and the
        // duration 1.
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
    public void Start_and_stop_raise_the_scene_events()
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
        /// Keeps the latest sender and ignores the key, which is enough because it is registered
        /// for a single key.
        /// </summary>
        public void onEventReceived<T>(T sender, string key) => Sender = sender;
    }
}
