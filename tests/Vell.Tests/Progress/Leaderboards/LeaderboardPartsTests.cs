/*
 * Checks two small display pieces of the leaderboard: the row that formats an entry and colours
 * its labels, and the text that animates while a request runs. Both are built by hand from game
 * objects with text labels, and the host supplies the frames that move the animation.
 */
using Engine;
using Engine.UI;
using Tarnwick.Platforms;
using Xunit;

namespace Vell.Tests;

/// <summary>A best-time row and the growing waiting text of the leaderboard panel.</summary>
public sealed class LeaderboardPartsTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    static TextLabel Label(string name) => new GameObject(name, typeof(RectTransform)).AddComponent<TextLabel>();

    /// <summary>
    /// The time reads minutes, seconds and hundredths, cut off and not rounded: 83456 ms is 1 min
    /// 23 s and 456 ms, shown as 45, and 5999 ms stays at 0:05:99.
    /// </summary>
    [Theory]
    [InlineData(83456, 4, "4.", "1:23:45")]
    [InlineData(5999, 12, "12.", "0:05:99")]
    [InlineData(600000, 1, "1.", "10:00:00")]
    public void ARowShowsRankNameAndTimeAndTheOwnRowIsHighlighted(int ms, int rank, string rankText, string time)
    {
        var cell = new GameObject("Row", typeof(RectTransform)).AddComponent<LeaderboardCell>();
        cell.Rank = Label("Rank");
        cell.Name = Label("Name");
        cell.Time = Label("Time");
        cell.Refresh(new LeaderboardEntry("Pilot", "u1", rank, ms));
        Assert.Equal(rankText, cell.Rank.Text);
        Assert.Equal("Pilot", cell.Name.Text);
        Assert.Equal(time, cell.Time.Text);
        // Setting Highlighted recolours all three labels at once, without another Refresh.
        cell.Highlighted = true;
        Assert.All(new[] { cell.Rank, cell.Name, cell.Time }, l => Assert.Equal(cell.ColorHighlighted, l.Color));
        cell.Highlighted = false;
        Assert.All(new[] { cell.Rank, cell.Name, cell.Time }, l => Assert.Equal(cell.ColorDefault, l.Color));
    }

    /// <summary>
    /// There are four frames, with zero to three dots on each side; the fifth text is the first
    /// again.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "Wait", ".Wait.", "..Wait..", "...Wait...", "Wait" })]
    [InlineData(true, new[] { "...Wait...", "..Wait..", ".Wait.", "Wait", "...Wait..." })]
    public void TheWaitingTextGrowsAFramePerHalfSecondAndStartsAgain(bool reversed, string[] shown)
    {
        var go = new GameObject("Waiting", typeof(RectTransform));
        // The object stays inactive until its fields are set, because enabling it already shows
        // the first frame from the key and the direction.
        go.SetActive(false);
        var text = go.AddComponent<Pellwick.AnimatedText>();
        text.textMesh = go.AddComponent<TextLabel>();
        text.localizationKey = "Wait";
        text.reversed = reversed;
        go.SetActive(true);
        Assert.Equal(shown[0], text.textMesh.Text);
        for (int i = 1; i < shown.Length; i++)
        {
            host.StepSeconds(0.5f);
            Assert.Equal(shown[i], text.textMesh.Text);
        }
        // Disabled, the loop is forgotten; enabled again, it starts from its first frame.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(shown[0], text.textMesh.Text);
    }
}
