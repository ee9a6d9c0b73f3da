using System.Globalization;
using Tarnwick;
using Tarnwick.Notifications;

namespace Vell;

/// <summary>
/// The view of a stage-lock notice: its title and message from localisation terms; the message of the star lock
/// is a format whose "{0}" is the number of stars still missing.
/// </summary>
public class LevelLockedNotificationView : NotificationViewBehaviour
{
    public TextLabel? titleLabel;
    public TextLabel? messageLabel;
    public string titleTerm = "";
    public string messageTerm = "";
    public string cancelTitleTerm = "";
    public string otherTitleTerm = "";

    /// <summary>The message as shown, for tests.</summary>
    public string Message => messageLabel != null ? messageLabel.Text : "";

    protected override void didSetNotification(Notification? notification)
    {
        base.didSetNotification(notification);
        if (titleLabel != null && titleTerm.Length > 0) titleLabel.Text = LocalizationHelper.GetText(titleTerm);
        if (cancelTitleTerm.Length > 0 && CancelButtons.Count > 0 && CancelButtons[0] != null) CancelButtons[0].SetTitle(cancelTitleTerm);
        if (otherTitleTerm.Length > 0 && OtherButtons.Count > 0 && OtherButtons[0] != null) OtherButtons[0].SetTitle(otherTitleTerm);
        if (messageLabel == null || messageTerm.Length == 0) return;
        string message = LocalizationHelper.GetText(messageTerm);
        if (notification?.Payload?.MetaData is LevelLockedStarsNotificationMetaData stars)
            message = string.Format(CultureInfo.InvariantCulture, message, stars.MissingStars);
        messageLabel.Text = message;
    }
}
