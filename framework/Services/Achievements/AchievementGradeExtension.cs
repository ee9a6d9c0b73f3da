/*
 * Maps a grade to its one-letter code; a number cast to the enum without a named grade, such as 4,
 * throws instead of yielding a letter.
 */
using System.Globalization;

namespace Tarnwick;

public static class AchievementGradeExtension
{
    /// <exception cref="ArgumentException">A value outside the four grades.</exception>
    public static string PS4String(this AchievementGrade grade) => grade switch
    {
        AchievementGrade.Bronze => "B",
        AchievementGrade.Silver => "S",
        AchievementGrade.Gold => "G",
        AchievementGrade.Platinum => "P",
        _ => throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "AchievementGrade {0} not unknown", grade)),
    };
}
