using Engine;
using Tarnwick;
using Tarnwick.Notifications;

namespace Vell;

/// <summary>The progress-reset confirmation: its confirming button clears the hub, starts a fresh record (achievements kept) and starts over.</summary>
public class ResetProgressNotification : NotificationViewBehaviour
{
    protected override void willOther(int index)
    {
        base.willOther(index);
        resetAndRestart().Forget();
    }

    /// <summary>A failing step ends the sequence there.</summary>
    static async Task resetAndRestart()
    {
        var main = MainController.Instance ?? throw new InvalidOperationException("Resetting the progress needs the main controller.");
        await main.Clear();
        var progress = MainController.Progress ?? throw new InvalidOperationException("Resetting the progress needs the progress controller.");
        await progress.ResetCurrentProgressKeepAchievements();
        NotificationController.Instance.DismissNotification();
        MainController.Scene.OrNull()?.LoadInitScene();
    }
}
