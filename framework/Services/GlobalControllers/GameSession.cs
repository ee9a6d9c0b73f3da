using Engine;

namespace Tarnwick;

/// <summary>
/// One play session: real seconds in the foreground (<see cref="Duration"/>, from <see cref="Start"/> to
/// <see cref="Stop"/>) and scaled seconds of play (<see cref="ScaledPlayTime"/>, frame by frame).
/// </summary>
[Serializable]
public class GameSession
{
    public float Duration { get; protected set; }
    public int Score;
    public float ScaledPlayTime { get; protected set; }
    float startTime;
    bool stopped;

    public bool Stopped => stopped;

    public TimeSpan ScaledPlayTimespan => TimeSpan.FromMilliseconds((long)(ScaledPlayTime * 1000.0));

    public virtual void Start()
    {
        stopped = false;
        startTime = (float)Time.RealtimeSinceStartup;
    }

    /// <summary>Adds the frame's scaled time; run every frame of a started run.</summary>
    public virtual void Update() => ScaledPlayTime += Time.DeltaTime;

    public virtual void Stop()
    {
        if (stopped) return;
        stopped = true;
        Duration += (float)Time.RealtimeSinceStartup - startTime;
    }

    public virtual void AddSessionTime<T>(T session) where T : GameSession
    {
        Duration += session.Duration;
        ScaledPlayTime += session.ScaledPlayTime;
    }

    /// <summary>Merges a finished session; the base adds nothing, the game adds what it counts.</summary>
    public virtual void AddSession<T>(T session) where T : GameSession
    {
    }
}
