using Engine;
using Engine.Testing;
using Tarnwick;
using Tarnwick.Controls;
using Xunit;

namespace Vell.Tests;

/// <summary>The talks before the bosses, in their stages: the mine's plays at game ready, a held press skips it and
/// starts the stage again, and the short version plays on the reload; the other bosses' talks play the same way.</summary>
public sealed class CutSceneStageTests : IDisposable
{
    readonly TempFolder folder = TempFolder.Reserve("vell-cutscene");

    public void Dispose() => folder.Dispose();

    static BaseSceneGraph Graph(bool replacement) =>
        EngineObject.FindObjectsOfType<BaseSceneGraph>().Single(g => g.id == BaseSceneGraph.Graph.FirstSuspicions && g.skippedReplacement == replacement);

    static Dialogue? Box => EngineObject.FindObjectOfType<Dialogue>(includeInactive: true);

    [Fact]
    public void TheTalkPlaysAtGameReadyAndHandsTheInputToFlyingAtItsEnd()
    {
        using var game = StageFlightTests.StartStage(folder.Path, stageId: "mine_boss");
        Assert.True(game.StepUntil(() => Box != null && Box.GameObject.ActiveSelf, 20f), "the dialogue did not show");
        Assert.Equal(ActionMap.UI, InputController.Instance!.CurrentActionMap);
        Assert.True(Graph(false).SceneGraph.Running);
        Assert.False(Graph(true).SceneGraph.Running);
        for (int line = 0; line < 3; line++)
        {
            Assert.True(game.StepUntil(() => Box!.CanSkipOrContinue, 3f));
            game.Step(2);
            // The first tap completes the typing, the second goes on.
            game.Input.Key(Key.Enter).Tap();
            game.Step(3);
            Assert.False(Box!.textAnimator!.Running, $"line {line}: the tap did not complete the text");
            game.Input.Key(Key.Enter).Tap();
            game.Step(3);
            // The taps went to the box, not to a button of the display behind it.
            Assert.False(GameControllerBase.Paused);
        }
        Assert.True(game.StepUntil(() => Graph(false).Completed, 2f));
        Assert.False(Box!.GameObject.ActiveSelf);
        Assert.Equal(ActionMap.InGame, InputController.Instance!.CurrentActionMap);
        Assert.True(MainController.Progress!.CurrentProgress!.SkipGraphs["graph_FirstSuspicions"]);
        Assert.False(GameControllerBase.GameStarted);
    }

    [Fact]
    public void HoldingThePressSkipsTheTalkRetriesAndPlaysTheShortVersion()
    {
        using var game = StageFlightTests.StartStage(folder.Path, stageId: "mine_boss");
        Assert.True(game.StepUntil(() => Box != null && Box.CanSkipOrContinue, 20f), "the dialogue did not show");
        var first = Graph(false);
        game.Input.Key(Key.Enter).Press();
        game.StepSeconds(0.8f);
        Assert.True(InGameUI.Current!.skip!.ActiveSelf, "the skip circle did not show");
        Assert.True(game.StepUntil(() => !first.IsAlive() || first.Completed, 2f));
        game.Input.Key(Key.Enter).Release();
        Assert.True(MainController.Progress!.CurrentProgress!.SkipGraphs["graph_FirstSuspicions"]);
        // The stage starts again; now only the short version plays.
        Assert.True(game.StepUntil(() => !first.IsAlive(), 10f), "the stage was not started again");
        Assert.True(game.StepUntil(() => Box != null && Box.GameObject.ActiveSelf, 20f), "the short version did not show");
        Assert.True(Graph(true).SceneGraph.Running);
        Assert.False(Graph(false).SceneGraph.Running);
        // It holds the input until it is tapped through, then hands it to flying.
        game.Step(30);
        Assert.Equal(ActionMap.UI, InputController.Instance!.CurrentActionMap);
        StageTalk.TapThrough(game);
        Assert.True(Graph(true).Completed);
    }

    /// <summary>Whether the stage's boss fights; null where only the stage's threshold tells.</summary>
    static bool? Fighting(string stage) => stage switch
    {
        "core_boss" => EngineObject.FindObjectOfType<SerpentBoss>()!.currentPhase != SerpentBoss.Phase.None,
        _ => null,
    };

    [Theory]
    [InlineData("jungle_boss", BaseSceneGraph.Graph.Boss2Intro)]
    [InlineData("core_boss", BaseSceneGraph.Graph.Boss3Intro)]
    public void ABossStageOpensWithItsTalkAndHandsTheInputToFlyingAtItsEnd(string stage, BaseSceneGraph.Graph id)
    {
        using var game = StageFlightTests.StartStage(folder.Path, stageId: stage);
        Assert.True(game.StepUntil(() => Box != null && Box.CanSkipOrContinue, 20f), "the talk did not show");
        Assert.Equal(ActionMap.UI, InputController.Instance!.CurrentActionMap);
        Assert.True(EngineObject.FindObjectsOfType<BaseSceneGraph>().Single(g => g.id == id && g.skippable).SceneGraph.Running);
        Assert.False(EngineObject.FindObjectsOfType<BaseSceneGraph>().Single(g => g.id == id && g.skippedReplacement).SceneGraph.Running);
        StageTalk.TapThrough(game);
        Assert.True(MainController.Progress!.CurrentProgress!.SkipGraphs[BaseSceneGraph.graphKey(id)]);
        // The fight waits for the pilot: the talk does not start it.
        game.Step(2);
        Assert.NotEqual(true, Fighting(stage));
        Assert.False(GameControllerBase.GameStarted);
    }
}
