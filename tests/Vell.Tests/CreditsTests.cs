/*
 * Tests the credits roll, mostly on a component built by hand and once through the real scene.
 * Layout turns the text into styled lines with a position each, Move shifts them round an imagined
 * drum, and Run starts the automatic roll, whose speed Hold and Release change. Layout has to come
 * before Move or Run, since both act on the lines it creates. The host supplies the engine, the
 * content and the clock.
 */
using Engine;
using Engine.ContentSystem;
using Engine.Rendering;
using Xunit;

namespace Vell.Tests;

/// <summary>The credits roll: its lines and styles, the drum's angle and alpha, speeding up and leaving.</summary>
public sealed class CreditsTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The three sizes differ so that a line's font size shows which style it took. With the
    /// default height the drum reaches from -4 to 4.
    /// </summary>
    Credits NewCredits(string text, float h = 8f)
    {
        var credits = new GameObject("credits").AddComponent<Credits>();
        credits.credits = text;
        credits.rotationYHeight = h;
        credits.titleSize = 40;
        credits.subTitleSize = 20;
        credits.defaultSize = 10;
        credits.textMeshPrefab = Content.LoadTemplate("ui/CreditsLine").GetComponent<WorldText>();
        return credits;
    }

    [Fact]
    public void LinesTakeTheirStyleFromTheirAsterisksAndEmptyLinesOnlyAddSpace()
    {
        // Covers both kinds of line ending, a title closed by asterisks, a subtitle with only a
        // leading one, and an empty line.
        var credits = NewCredits("**The Title**\n*Sub\r\nplain\n\nlast");
        credits.Layout(0.1f);
        Assert.Equal(["The Title", "Sub", "plain", "last"], credits.lines.Select(l => l.Text));
        Assert.Equal([40f, 20f, 10f, 10f], credits.lines.Select(l => l.FontSize));
        // Lines are laid out fully clear, and their alpha comes only from their place on the drum.
        Assert.Equal(credits.titleColor with { A = 0 }, credits.lines[0].Color);
        Assert.Equal(credits.subTitleColor with { A = 0 }, credits.lines[1].Color);
        // b starts at -h/2 and grows by size × u for every line, the empty one too.
        Assert.Equal([4f, 0f, -2f, -4f], credits.positions.Select(p => MathF.Round(p, 4)));
        // With u = 0.1, b runs from -4 to 0, 2, 3, 4 and 5, and each line is placed at minus the
        // value before its own step. The empty line takes the step from 3 to 4, so "last" sits at
        // -4. The end is the final b of 5, plus the height of 8, minus 2.
        Assert.Equal(5f + 8f - 2f, credits.endPosition, 4);
    }

    [Fact]
    public void ALineFacesTheViewerAtTheDrumsMiddleAndIsEdgeOnAtItsEnds()
    {
        var credits = NewCredits("only");
        credits.Layout(0.1f);
        var line = credits.lines[0];
        // Starting at h/2: θ = 0, at the bottom, edge-on and clear.
        Assert.Equal(-4f, line.Transform.LocalPosition.Y, 4);
        Assert.Equal(0f, line.Color.A, 4);
        Assert.Equal(90f, line.Transform.EulerAngles.X, 1);
        credits.Move(4f);
        // θ = π/2: in the middle, facing, opaque.
        Assert.Equal(0f, line.Transform.LocalPosition.Y, 4);
        Assert.Equal(1f, line.Color.A, 4);
        Assert.Equal(0f, line.Transform.EulerAngles.X, 1);
        credits.Move(-2f);
        // θ = π/4: alpha sin²θ = 0.5.
        Assert.Equal(0.5f, line.Color.A, 3);
        // The moves add up to 4 - 2 + 6 = 8, the whole height, so θ = π: the line is at the top,
        // edge-on and clear again.
        credits.Move(6f);
        Assert.Equal(4f, line.Transform.LocalPosition.Y, 4);
        Assert.Equal(0f, line.Color.A, 4);
    }

    [Fact]
    public void HoldingSpeedsTheRollAndAReleaseAfterTheEndLeaves()
    {
        var credits = NewCredits("**Short**\nroll");
        credits.speed = 2f;
        credits.speedFast = 8f;
        credits.Layout(0.1f);
        credits.Run();
        Assert.Equal(2f, credits.currentSpeed);
        credits.Hold();
        // The speed eases towards its new value, so it is compared only after 0.4 s.
        host.StepSeconds(0.4f);
        Assert.Equal(8f, credits.currentSpeed, 3);
        credits.Release();
        host.StepSeconds(0.4f);
        Assert.Equal(2f, credits.currentSpeed, 3);
        // The end lies at 1 + 8 - 2 = 7. The 0.8 s so far cover at most 6.4 even at full speed, so
        // the roll was still going during the checks above, and 10 s are ample for the rest.
        Assert.True(host.Game.StepUntil(() => credits.canContinue, 10f));
        Assert.False(credits.run);
        // Compared to one decimal, because the last frame's step need not stop exactly on the end.
        Assert.Equal(credits.endPosition, credits.currentPosition, 1);
        // A hold after the end is ignored; the release then leaves (here, without a stage, for the main menu).
        credits.Hold();
        Assert.False(credits.speedy);
        credits.Release();
        Assert.True(host.Game.StepUntil(() => SceneManager.GetActiveScene().Name == "MainMenu", 5f));
    }

    [Fact]
    public void ALineThatIsATermShowsItsTranslation()
    {
        // The asterisk has to be stripped before the lookup, or the term would not be found.
        var credits = NewCredits("*credits/speed_up");
        credits.Layout(0.1f);
        Assert.Equal("Hold to roll faster", credits.lines[0].Text);
    }

    [Fact]
    public void TheCreditsSceneRollsAndTheActionSpeedsItUp()
    {
        // Layout and Run are not called here: the scene has to do both itself within the first
        // frames.
        host.Game.LoadScene("Credits");
        host.Step(5);
        var credits = host.Game.Find<Credits>()!;
        Assert.True(credits.run);
        Assert.NotEmpty(credits.lines);
        host.Game.Input.Key(Key.Enter).Press();
        host.StepSeconds(0.5f);
        Assert.True(credits.speedy);
        host.Game.Input.Key(Key.Enter).Release();
        host.Step(2);
        Assert.False(credits.speedy);
    }
}
