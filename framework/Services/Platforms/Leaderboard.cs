/*
 * Holds a leaderboard's id, value type and entries; the list starts empty rather than null, so a
 * board from CreateEmpty can be enumerated or filled directly.
 */
using System.Globalization;

namespace Tarnwick.Platforms;

public class Leaderboard
{
    public int Id { get; set; }
    public LeaderBoardType Type { get; set; }
    public List<LeaderboardEntry> Entries { get; set; } = new();

    public static Leaderboard CreateEmpty(int id, LeaderBoardType type) => new() { Id = id, Type = type };

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1} {2}", Id, Type, string.Join(",", Entries));
}
