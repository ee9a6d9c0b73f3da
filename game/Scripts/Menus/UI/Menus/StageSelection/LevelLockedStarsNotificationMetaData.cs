namespace Vell;

/// <summary>What the "LevelLockedStars" notice tells: how many stars the stage still needs.</summary>
public class LevelLockedStarsNotificationMetaData
{
    public int MissingStars;
}
