namespace Tarnwick.Platforms;

public static class ILeaderboardServiceExtension
{
    /// <summary>The first ten entries.</summary>
    public static Task<Leaderboard> GetLeaderBoard(this ILeaderboardService instance, int leaderboardId, LeaderBoardType type) =>
        instance.GetLeaderBoardAroundUser(leaderboardId, type, 10, 0);

    /// <summary>Five entries before the user and six after.</summary>
    public static Task<Leaderboard> GetLeaderBoardAroundUser(this ILeaderboardService instance, int leaderboardId, LeaderBoardType type) =>
        instance.GetLeaderBoardAroundUser(leaderboardId, type, 5, 6);
}
