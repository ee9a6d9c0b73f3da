/*
 * Shows the star-lock notice through NotificationController with a given number of missing stars,
 * then reads the message from the view that appears. One star checks the singular, two and seven
 * the plural.
 */
using Engine;
using Tarnwick.Notifications;
using Xunit;

namespace Vell.Tests;

/// <summary>The star-lock notice's message for one and for several missing stars.</summary>
public sealed class LevelLockedStarsNotificationTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(1, "You need 1 more star for this stage.")]
    [InlineData(2, "You need 2 more stars for this stage.")]
    [InlineData(7, "You need 7 more stars for this stage.")]
    public void OneMissingStarIsSingularAndMoreArePlural(int missing, string expected)
    {
        var payload = new NotificationPayload { MetaData = new LevelLockedStarsNotificationMetaData { MissingStars = missing } };
        NotificationController.Instance.ShowNotification("LevelLockedStars", null, null, payload);
        host.Step(3);
        var view = EngineObject.FindObjectOfType<LevelLockedStarsNotification>()!;
        // Only the beginning is compared, so whatever follows the first sentence does not matter
        // here.
        Assert.StartsWith(expected, view.Message, StringComparison.Ordinal);
    }
}
