/*
 * Tells whether a leaderboard's values are points or milliseconds; callers pass it when fetching.
 */
namespace Tarnwick.Platforms;

public enum LeaderBoardType { Points = 0, Milliseconds = 1 }
