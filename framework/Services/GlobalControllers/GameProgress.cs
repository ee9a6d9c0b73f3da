namespace Tarnwick;

/// <summary>
/// The saved progress record over the game's session type: player, quest log, schedule, shop record and the sum of
/// all sessions. The current and last sessions belong to this run and are not saved.
/// </summary>
[Serializable]
public class GameProgress<S> : GameProgressBase where S : GameSession, new()
{
    public DefaultPlayer? Player = new();
    QuestLog? questLog;
    Schedule? schedule;
    public ShopRecord? ShopRecord = new();
    public S? OverallSession = new();
    [NonSerialized]
    S? _currentSession;
    [NonSerialized]
    S? _lastSession;

    public QuestLog QuestLog => questLog ??= new QuestLog();

    public override DefaultPlayer? CurrentPlayer => Player;
    public Schedule Schedule => schedule ??= new Schedule();

    public S? CurrentSession
    {
        get => _currentSession;
        set => _currentSession = value;
    }

    public S? LastSession
    {
        get => _lastSession;
        set => _lastSession = value;
    }

    /// <summary>Fills what an older record lacks; run after every creation and every load.</summary>
    public virtual void Initialize()
    {
        Player ??= new DefaultPlayer();
        ShopRecord ??= new ShopRecord();
        OverallSession ??= new S();
        VersionChangesSeen ??= new List<Change>();
        Player.Initialize();
    }

    /// <summary>The after-load hook: moves old wallet balances to the primary currency.</summary>
    public virtual void Deserialized() => Player?.Deserialized();

    /// <summary>The session of the run under way, started when there is none yet.</summary>
    public S StartGameSession()
    {
        if (_currentSession == null)
        {
            _currentSession = new S();
            _currentSession.Start();
        }
        _lastSession ??= new S();
        return _currentSession;
    }

    public void StopCurrentSession() => _currentSession?.Stop();

    public void EndCurrentSession()
    {
        if (_currentSession == null) return;
        _currentSession.Stop();
        OverallSession?.AddSession(_currentSession);
        _lastSession = _currentSession;
        _currentSession = null;
    }
}
