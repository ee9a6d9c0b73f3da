using Engine;
using Engine.Testing;
using Tarnwick.Notifications;
using Tarnwick.Ratings;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>
/// The ratings prompt of the booted game on the harness clock: growing thresholds of events and foreground time,
/// one prompt a day, final refusals, and an accept that opens only a configured web address.
/// </summary>
public sealed class RatingsPromptTests : IDisposable
{
    // Long frames: the prompt reads real time, which the harness advances by the whole frame.
    const float FrameDelta = 2f;
    readonly TempFolder folder = TempFolder.Create("tarnwick-ratings");
    readonly List<string> opened = new();
    TestGame game;

    public RatingsPromptTests()
    {
        game = Start();
    }

    TestGame Start()
    {
        var started = TestGame.Create(new TestGameOptions
        {
            ContentRoot = TestPaths.InRepository("content"),
            PersistentDataPath = folder.Path,
            FrameDelta = FrameDelta,
        });
        LocalClock.Origin = new DateTime(2026, 3, 1, 9, 0, 0);
        WebLink.Opener = opened.Add;
        started.Step(2);
        return started;
    }

    public void Dispose()
    {
        game.Dispose();
        folder.Dispose();
    }

    static RatingsController Ratings => DefaultMainController.Ratings!;

    NotificationViewBehaviour? View => game.FindAll<NotificationViewBehaviour>().FirstOrDefault(v => v.status == NotificationBaseBehaviour.State.Shown);

    void StepSeconds(float seconds) => game.Step((int)MathF.Ceiling(seconds / FrameDelta));

    void NextDay() => LocalClock.Origin = LocalClock.Origin.AddDays(1);

    /// <summary>Reports the events, lets the foreground time pass and asks; whether a prompt came up.</summary>
    bool Ask(int events, float seconds)
    {
        int shownBefore = Ratings.timesShown;
        for (int i = 0; i < events; i++) Ratings.IncreaseEventCount(1);
        StepSeconds(seconds);
        Ratings.ShowRatingAlert();
        return Ratings.timesShown > shownBefore;
    }

    void Answer(Action<NotificationViewBehaviour> press)
    {
        Assert.True(game.StepUntil(() => View != null, 60f));
        press(View!);
        Assert.True(game.StepUntil(() => View == null && !NotificationController.IsNotificationShown, 60f));
    }

    void Dismiss() => Answer(_ => NotificationController.Instance.DismissNotification());

    void Restart()
    {
        game.Dispose();
        game = Start();
    }

    [Fact]
    public void EachPromptNeedsMoreEventsThanTheLastAndAtMostThreeAreShown()
    {
        (int Events, float Seconds)[] thresholds = [(15, 600f), (30, 1200f), (45, 1800f)];
        foreach (var (events, seconds) in thresholds)
        {
            Assert.False(Ask(events - 1, seconds));
            Assert.True(Ask(1, 0f));
            Assert.Equal(0, Ratings.totalEventCount);
            Dismiss();
            NextDay();
        }
        Assert.False(Ask(100, 4000f));
        Assert.Equal(3, Ratings.timesShown);
    }

    [Fact]
    public void OnlyForegroundTimeCountsAndOnePromptADay()
    {
        Assert.False(Ask(15, 300f));
        Application.SimulateBackground(true);
        StepSeconds(1000f);
        Application.SimulateBackground(false);
        // A frame of the harness is 2 s long, so the margins are a few frames wide.
        Assert.False(Ask(0, 290f));
        Assert.True(Ask(0, 12f));
        Dismiss();

        // The second prompt's thresholds are met on the same day: refused until the next one.
        Assert.False(Ask(30, 1200f));
        NextDay();
        Assert.True(Ask(0, 0f));
    }

    public enum Reply { CancelButton, Dismissal, AcceptWithoutAddress }

    [Theory]
    [InlineData(Reply.CancelButton, false)]
    [InlineData(Reply.Dismissal, true)]
    [InlineData(Reply.AcceptWithoutAddress, true)]
    public void OnlyTheCancelButtonStopsLaterPromptsForGoodAcrossARestart(Reply reply, bool promptsAgain)
    {
        Assert.True(Ask(15, 600f));
        Answer(view =>
        {
            switch (reply)
            {
                case Reply.CancelButton: view.OnCancel(view.CancelButtons[0]); break;
                case Reply.Dismissal: NotificationController.Instance.DismissNotification(); break;
                default: view.OnOther(view.OtherButtons[0]); break;
            }
        });
        Assert.Empty(opened);
        // The counters and the refusal are kept; an accept that opened nothing holds for its run only.
        Restart();
        Assert.Equal(1, Ratings.timesShown);
        NextDay();
        Assert.Equal(promptsAgain, Ask(30, 1200f));
    }

    [Theory]
    [InlineData("https://example.org/vell", true)]
    [InlineData("http://example.org/vell?store=1", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org/vell", false)]
    public void AcceptOpensOnlyAConfiguredWebAddress(string address, bool opens)
    {
        File.WriteAllText(Path.Combine(folder.Path, LocalSettings.FileName), $$"""{ "Promotion.StorePage": "{{address}}" }""");
        LocalSettings.Reload();
        Assert.True(Ask(15, 600f));
        Answer(view => view.OnOther(view.OtherButtons[0]));
        Assert.Equal(opens ? [address] : [], opened);
        Assert.Equal(opens ? 0 : 1, game.Logs.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("is not an absolute http or https address", StringComparison.Ordinal)));
        Restart();
        NextDay();
        Assert.Equal(!opens, Ask(30, 1200f));
    }
}
