namespace Vell;

/// <summary>What the missing-stars notice shows: how many stars the stage still needs.</summary>
public class LevelLockedStarsNotificationMetaData
{
    public int MissingStars;
}
