/*
 * Carries one leaderboard row as a mutable value type. Its time text truncates: 83456 leaves 23456
 * after the minute, the division gives 2345, and the format splits that into 23:45.
 */
using System.Globalization;

namespace Tarnwick.Platforms;

public record struct LeaderboardEntry(string Name, string UserId, int Rank, int Value)
{
    /// <summary>Minutes, then seconds and hundredths: 83456 ms reads 1:23:45.</summary>
    public readonly string MilliSecondsFormat =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1:00:00}", Value / 60000, Value % 60000 / 10);

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[{0} {1} {2} {3}]", Name, UserId, Rank, Value);
}
