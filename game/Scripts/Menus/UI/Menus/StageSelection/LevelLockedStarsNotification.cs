using System.Globalization;
using Tarnwick;
using Tarnwick.Notifications;

namespace Vell;

/// <summary>The notice on a stage that needs more stars: the message names how many, in the singular for one.</summary>
public class LevelLockedStarsNotification : LevelLockedNotificationView
{
    public string contentLocalizationKey = "ui/notification/level_locked_stars_message";
    public string contentLocalizationKeyPlural = "ui/notification/level_locked_stars_message_plural";

    /// <summary>The term of the message for that many missing stars.</summary>
    public string TermFor(int missingStars) => missingStars < 2 ? contentLocalizationKey : contentLocalizationKeyPlural;

    /// <exception cref="InvalidOperationException">The payload carries no missing-star count.</exception>
    protected override void didSetNotification(Notification? notification)
    {
        base.didSetNotification(notification);
        if (notification?.Payload?.MetaData is not LevelLockedStarsNotificationMetaData stars)
            throw new InvalidOperationException("The star-lock notice needs the number of missing stars in its payload.");
        if (messageLabel != null)
            messageLabel.Text = string.Format(CultureInfo.InvariantCulture, LocalizationHelper.GetText(TermFor(stars.MissingStars)), stars.MissingStars);
    }
}
