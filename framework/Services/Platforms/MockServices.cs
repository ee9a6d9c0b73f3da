namespace Tarnwick.Platforms;

/// <summary>The leaderboard of both service sets: unsupported, every query an empty board, every score accepted.</summary>
public class MockServices : ILeaderboardService
{
    public virtual bool IsSupported => false;
    public virtual bool IsAccountTypeSufficient => false;
    public virtual bool NeedsReconnect => false;

    public virtual Task<Leaderboard> GetLeaderBoardFriends(int id, LeaderBoardType type) => getLeaderBoard(id, type);

    public virtual Task<Leaderboard> GetLeaderBoard(int leaderboardId, LeaderBoardType type, int count, int offset) =>
        getLeaderBoard(leaderboardId, type);

    public virtual Task<Leaderboard> GetLeaderBoardAroundUser(int leaderboardId, LeaderBoardType type, int before, int after) =>
        getLeaderBoard(leaderboardId, type);

    public virtual Task<bool> UpdateLeaderboard(int id, int value) => Task.FromResult(true);

    public virtual Task Reconnect() => Task.CompletedTask;

    public virtual void Setup() { }

    public virtual void Update() { }

    public virtual void Dispose() => GC.SuppressFinalize(this);

    // The one place own code leaves the main thread; the board touches no shared state.
    static async Task<Leaderboard> getLeaderBoard(int id, LeaderBoardType type) =>
        await Task.Run(() => Leaderboard.CreateEmpty(id, type));
}
