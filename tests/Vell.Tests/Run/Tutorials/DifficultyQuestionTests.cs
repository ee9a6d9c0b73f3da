/*
 * Steps ten frames so the opening scene can put its question up, then reads the labels under that
 * view, where the exact list fixes wording, count and order together.
 */
using Engine;
using Tarnwick.Notifications;
using Xunit;

namespace Vell.Tests;

/// <summary>The difficulty question on screen: its four terms appear translated in the "DualButton" view.</summary>
public sealed class DifficultyQuestionTests : IDisposable
{
    readonly VellHost host = new(startScene: "DifficultyQuestion");

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheQuestionShowsItsFourTextsTranslated()
    {
        host.Step(10);
        Assert.True(NotificationController.IsNotificationShown);
        var view = EngineObject.FindObjectOfType<NotificationViewBehaviour>()!;
        Assert.StartsWith("DualButton", view.GameObject.Name);
        var texts = view.GameObject.GetComponentsInChildren<TextLabel>().Select(l => l.Text).ToList();
        Assert.Equal(["Change difficulty?", "Easy: the pack leans the way you steer. Hard: you turn it yourself. Changing starts the stage again.", "Keep", "Change"], texts);
        // A text that still contained "ui/" would be a translation key that was shown without
        // being looked up.
        Assert.DoesNotContain(texts, t => t.Contains("ui/", StringComparison.Ordinal));
    }
}
