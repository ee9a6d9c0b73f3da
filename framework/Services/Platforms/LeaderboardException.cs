/*
 * Carries the context of a failed leaderboard call; each constructor fills only some of the
 * numbers, and the rest stay 0.
 */
namespace Tarnwick.Platforms;

/// <summary>A failed leaderboard operation; the user id is kept cut to 32 bits.</summary>
public class LeaderboardException : PlatformServiceException
{
    public uint PlatformErrorCode { get; }
    public int UserId { get; }
    public int LeaderboardId { get; }

    public LeaderboardException(string message, int leaderboardId) : base(message) => LeaderboardId = leaderboardId;

    public LeaderboardException(uint platformErrorCode, long userId)
    {
        PlatformErrorCode = platformErrorCode;
        // Keeps the low 32 bits without an overflow exception: 4294967297 becomes 1, so different
        // users can share a value.
        UserId = unchecked((int)userId);
    }

    public LeaderboardException(string message, uint platformErrorCode, long userId) : base(message)
    {
        PlatformErrorCode = platformErrorCode;
        UserId = unchecked((int)userId);
    }
}
