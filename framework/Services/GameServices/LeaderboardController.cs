using System.Collections;
using Engine;

namespace Tarnwick;

/// <summary>The leaderboard place of the template; this build reports and loads nothing.</summary>
public class LeaderboardController : Behaviour
{
    public string LeaderboardID = "";

    public virtual void Initialize() { }

    /// <summary>Never answers.</summary>
    public virtual void LoadScore(Action<long?>? callback) { }

    public virtual void ReportScore(long score) { }

    public virtual void ShowLeaderboard() { }

    /// <summary>A routine that yields 0 once and sends nothing.</summary>
    public IEnumerator postToTarnwick(long score, string playerID, string playerAlias)
    {
        yield return 0;
    }
}
