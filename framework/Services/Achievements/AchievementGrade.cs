/*
 * Ranks achievements in four grades, which AchievementGradeExtension maps to letters.
 */
namespace Tarnwick;

public enum AchievementGrade
{
    Bronze = 0,
    Silver = 1,
    Gold = 2,
    Platinum = 3,
}
