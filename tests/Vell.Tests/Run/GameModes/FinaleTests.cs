/*
 * Checks stage order on the progress record alone, with a bare VellHost, and the end of the
 * campaign in a running game started on the finale. Each test puts what it creates into a shared
 * list, which Dispose empties from the back after the test, whether it passed or failed.
 */
using Engine;
using Engine.Testing;
using Xunit;

namespace Vell.Tests;

/// <summary>The campaign's end: the last boss leads to the finale, the finale back round to the first stage, and the
/// credits' end completes the campaign in the menu.</summary>
public sealed class FinaleTests : IDisposable
{
    /// <summary>
    /// Add things in the order they are created, since Dispose relies on it.
    /// </summary>
    readonly List<IDisposable> open = new();

    public void Dispose()
    {
        // Last in, first out: the game is disposed before the data folder it runs on.
        for (int i = open.Count - 1; i >= 0; i--) open[i].Dispose();
    }

    [Theory]
    [InlineData("kingdom_01", "kingdom_02")]
    [InlineData("kingdom_04", "kingdom_boss")]
    [InlineData("kingdom_boss", "finale")]
    [InlineData("finale", "mine_01")]
    [InlineData("mine_boss", "jungle_01")]
    [InlineData("jungle_boss", "core_01")]
    [InlineData("core_boss", "kingdom_01")]
    public void TheNextStageFollowsTheWorldsAndWrapsFromTheLastStageToTheFirst(string from, string next)
    {
        var host = new VellHost();
        open.Add(host);
        var worlds = StageManager.Instance.Worlds;
        // A world's indexer gives null for a stage it does not hold, so this finds the world that
        // owns the starting stage. World index and stage id must be set together, as they form the
        // selection the next stage is worked out from.
        host.Record.LastSelectedWorldIndex = worlds.FindIndex(w => w[from] != null);
        host.Record.LastSelectedLevelId = from;
        // The answer is checked first and the move second. Both must start from the same
        // selection, so the later checks would also fail if merely asking for the next stage moved
        // it.
        var (world, stage) = host.Record.GetNextStage(false);
        Assert.Equal(next, stage!.Id);
        host.Record.SelectNextLevel(false);
        Assert.Same(world, worlds[host.Record.LastSelectedWorldIndex]);
        Assert.Equal(next, host.Record.GetCurrentLevelInfo()!.Id);
    }

    [Fact]
    public void OnlyTheFinaleIsTheCampaignsFinalStage()
    {
        var host = new VellHost();
        open.Add(host);
        var manager = StageManager.Instance;
        Assert.Equal(["finale"], manager.Worlds.SelectMany(w => w.StageInfos).Where(manager.IsFinalLevel).Select(s => s.Id));
    }

    [Fact]
    public void AfterTheCreditsAPressCompletesTheCampaignAndOpensTheMenu()
    {
        var data = TempFolder.Reserve("vell-finale");
        open.Add(data);
        var game = StageFlightTests.StartStage(data, stageId: "finale");
        open.Add(game);
        Assert.True(game.StepUntil(() => game.Find<Finale>() is { Rolling: true }, 20f), "the credits did not roll");
        var credits = game.Find<Credits>()!;
        // Past the roll: the continue prompt shows, and a press and release goes on.
        credits.currentPosition = credits.endPosition - 0.01f;
        // The key is sent only once canContinue is set, so the press cannot come before the prompt
        // accepts it.
        Assert.True(game.StepUntil(() => credits.canContinue, 2f));
        game.Input.Key(Key.Enter).Tap();
        Assert.True(game.StepUntil(() => SceneManager.GetActiveScene().Name == "MainMenu", 10f), "the menu did not open");
        // Read with the menu already active, so the completion is shown to have outlasted the
        // finale's scene.
        var record = MainController.Progress!.CurrentProgress!;
        Assert.True(record.GetLevelData("finale") is { Completed: true });
        Assert.NotNull(record.GetFulFilledObjectives(StageManager.Instance.FindStage("finale")!)[0]);
    }
}
