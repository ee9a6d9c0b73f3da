/*
 * Checks the achievement banner by unlocking achievements through the helper and watching the
 * hub's presenter and its toast frame by frame. The presenter works through its queue as the host
 * steps, so the tests read the title, the position and the working flag between steps.
 */
using Engine.UI;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>The hub's achievement banner: completions queued and shown one after another on real time.</summary>
public sealed class AchievementToastTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public async Task ThreeCompletionsInOneFrameShowThreeBannersInOrderNeverTwoAtOnce()
    {
        var presenter = host.Main.GetComponentInChildren<AchievementPresenter>()!;
        var toast = presenter.Toast!;
        var rect = (RectTransform)toast.Transform;
        host.Step(2);
        await AchievementHelper.UnlockBREAK_WALL();
        await AchievementHelper.UnlockHIDDEN_STAGE();
        await AchievementHelper.UnlockEQUIP_EXHAUST();
        var shown = new List<string>();
        float lowest = 0f;
        // These 768 frames must outlast all three banners, because the checks after the loop
        // expect the presenter to be idle and the toast back at 0.
        for (int frame = 0; frame < 64 * 12; frame++)
        {
            host.Step();
            string title = toast.Name!.Text;
            // Records a title only when it changes, so the list is the order of display. A banner
            // that came back after another would add a fourth entry and fail.
            if (shown.Count == 0 || shown[^1] != title) shown.Add(title);
            lowest = MathF.Min(lowest, rect.AnchoredPosition.Y);
        }
        string Title(string id) => LocalizationHelper.GetText("achievement/" + id.ToLowerInvariant() + "_title");
        Assert.Equal([Title("BREAK_WALL"), Title("HIDDEN_STAGE"), Title("EQUIP_EXHAUST")], shown);
        Assert.Equal(-(rect.Rect.Height + presenter.movementDelta), lowest, 2);
        Assert.False(presenter.Working);
        Assert.Equal(0f, rect.AnchoredPosition.Y, 2);
    }

    [Fact]
    public async Task EachBannerStaysAboutThreeAndAHalfSeconds()
    {
        var presenter = host.Main.GetComponentInChildren<AchievementPresenter>()!;
        host.Step(2);
        await AchievementHelper.UnlockBREAK_WALL();
        // Still working after 3.3 seconds and idle after 3.5, so the end must fall within that 0.2
        // second window.
        host.StepSeconds(3.3f);
        Assert.True(presenter.Working);
        host.StepSeconds(0.2f);
        Assert.False(presenter.Working);
    }
}
