using System.Globalization;
using Engine;
using Engine.UI.Events;
using Tarnwick;
using Tarnwick.Navigation;

namespace Vell;

/// <summary>
/// The achievements screen: the total play time of the progress ("{label} HH:MM:SS", whole days left out) above
/// the row of achievements, filled each time the screen is about to show.
/// </summary>
public class ScreenAchievements : NavigationScreen, ICancelHandler
{
    public const string TotalDurationTerm = "ui/total_duration";

    public GameObject? scrollView;
    public TextLabel? totalDuration;
    public AchievementList? achievementList;

    /// <summary>The play-time line for a span: the label, then hours, minutes and seconds of two digits each.</summary>
    public static string TotalDurationText(TimeSpan span) =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1:D2}:{2:D2}:{3:D2}", LocalizationHelper.GetText(TotalDurationTerm), span.Hours, span.Minutes, span.Seconds);

    protected override void willShow(bool animated)
    {
        base.willShow(animated);
        var session = MainController.Progress?.CurrentProgress?.OverallSession;
        if (totalDuration != null) totalDuration.Text = TotalDurationText(session != null ? session.ScaledPlayTimespan : TimeSpan.Zero);
        if (scrollView != null) scrollView.SetActive(true);
        if (achievementList != null) achievementList.ShowAchievements();
    }

    /// <summary>Back (Esc, a gamepad's east button) from anywhere on the screen returns to the screen below.</summary>
    void ICancelHandler.OnCancel(UIEvent e)
    {
        e.Use();
        Back();
    }
}
