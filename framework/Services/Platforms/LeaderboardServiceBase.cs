/*
 * Gives platform leaderboards their defaults and a reconnect flag, while the queries and score
 * updates are left to the derived class. The flag starts true, so no reconnect is asked for until
 * a derived class clears it after a failed request.
 */
namespace Tarnwick.Platforms;

/// <summary>Base of real leaderboard services: unsupported until a platform says otherwise.</summary>
public abstract class LeaderboardServiceBase : ILeaderboardService
{
    protected bool lastRequestWorked = true;

    public virtual void Dispose() => GC.SuppressFinalize(this);

    public virtual void Setup() { }

    public virtual void Update() { }

    public virtual bool IsSupported => false;

    public virtual bool IsAccountTypeSufficient => false;

    public virtual bool NeedsReconnect => !lastRequestWorked;

    public abstract Task<Leaderboard> GetLeaderBoard(int leaderboardId, LeaderBoardType type, int count, int offset);

    public abstract Task<Leaderboard> GetLeaderBoardAroundUser(int leaderboardId, LeaderBoardType type, int before, int after);

    public abstract Task<Leaderboard> GetLeaderBoardFriends(int id, LeaderBoardType type);

    public abstract Task<bool> UpdateLeaderboard(int id, int value);

    public virtual Task Reconnect()
    {
        // Only resets the flag and contacts nothing; an override that skips it leaves
        // NeedsReconnect true.
        lastRequestWorked = true;
        return Task.CompletedTask;
    }
}
