/*
 * Contract for fetching leaderboards by range, around the user or among friends, and for posting a
 * value.
 */
namespace Tarnwick.Platforms;

public interface ILeaderboardService : IPlatformService, IDisposable
{
    bool IsSupported { get; }

    bool IsAccountTypeSufficient { get; }

    bool NeedsReconnect { get; }

    Task<Leaderboard> GetLeaderBoardFriends(int id, LeaderBoardType type);

    Task<Leaderboard> GetLeaderBoard(int leaderboardId, LeaderBoardType type, int count, int offset);

    /// <summary>
    /// The extension overload without a range passes before 5 and after 6.
    /// </summary>
    Task<Leaderboard> GetLeaderBoardAroundUser(int leaderboardId, LeaderBoardType type, int before, int after);

    Task<bool> UpdateLeaderboard(int id, int value);

    Task Reconnect();
}
