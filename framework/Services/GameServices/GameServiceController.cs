namespace Tarnwick;

/// <summary>The place of game-centre style services; this build is never signed in and never answers.</summary>
public class GameServiceController
{
    public static GameServiceController Instance { get; set; } = new();

    public bool Authenticated => false;
    public string? PlayerId => null;
    public string? PlayerAlias => null;

    public void Setup() { }

    public void LoadScore(string leaderboardID, Action<long?>? callback) { }

    public void ReportAchievement(string id, int score) { }

    public void ResetAchievements() { }

    public void ReportScore(string leaderboardID, long score) { }

    public void ShowLeaderboard(string leaderboardID) { }

    public void ShowAchievementUI() { }
}
