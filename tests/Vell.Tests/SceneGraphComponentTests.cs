/*
 * Builds a small scene by hand and steps frames to see when a BaseSceneGraph component starts,
 * ends, skips and records its graph. NewDisplay makes the canvas with the in-game UI that the
 * component waits for, and NewComponent makes the component around a graph of start, waiting and
 * end nodes. The waiting node's Runs and Stops counters tell whether the graph ran or was cut
 * short, and SkipGraphs in the host's record tells whether it was noted as played. The later tests
 * run single nodes through a RoutineHost and check the input map, the music routine and the
 * animation layer they leave behind.
 */
using Engine;
using Engine.UI;
using Tarnwick;
using Tarnwick.Controls;
using Xunit;

namespace Vell.Tests;

/// <summary>The scene's graph component: whether it runs on its first frame, what it records, skipping by a held
/// press; and the waits and boxes that take the input and give it back.</summary>
public sealed class SceneGraphComponentTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds the display with its skip object switched off, so a later active state must come from
    /// the component under test. Tests that call this before the first step let the graph start;
    /// leaving it out keeps the graph waiting.
    /// </summary>
    static InGameUI NewDisplay()
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var skip = new GameObject("Skip", typeof(RectTransform));
        skip.Transform.SetParent(canvas.Transform, false);
        skip.SetActive(false);
        var display = canvas.AddComponent<InGameUI>();
        display.skip = skip;
        display.skipCircle = skip.AddComponent<Image>();
        return display;
    }

    /// <summary>
    /// Wires start, wait and end in a row and returns the waiting node for its counters. The
    /// default of 1000 frames keeps the graph under way while a press is held, so an early end
    /// there comes from skipping; a test that wants a natural end passes a small number.
    /// </summary>
    static (BaseSceneGraph Component, FramesNode Node) NewComponent(bool skippable, bool replacement, int frames = 1000)
    {
        var component = new GameObject("graph").AddComponent<BaseSceneGraph>();
        component.id = BaseSceneGraph.Graph.FirstMine;
        // The fields are set after AddComponent but before any frame is stepped, which is early
        // enough because the component acts on them in its first frames.
        component.runOnStart = true;
        component.skippable = skippable;
        component.skippedReplacement = replacement;
        var node = new FramesNode { Name = "wait", Frames = frames };
        var graph = new BaseGraph { Name = "test" };
        var start = graph.Add(new StartNode());
        graph.Add(node);
        var end = graph.Add(new EndNode());
        start.Connect("Exit", node);
        node.Connect("Exit", end);
        component.SceneGraph = graph;
        return (component, node);
    }

    /// <summary>
    /// Looked up on each use because every test has a host of its own.
    /// </summary>
    static InputController Input => InputController.Instance!;

    /// <summary>
    /// A skippable graph runs unless it was seen, a replacement runs just when it was seen, and a
    /// graph with neither flag runs either way. For example skippable with seen gives 0 runs, while
    /// replacement with seen gives 1.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, true, true, true)]
    [InlineData(false, false, false, true)]
    [InlineData(false, false, true, true)]
    public void TheFirstFrameRunsTheGraphByItsFlagsAndWhetherItWasSeen(bool skippable, bool replacement, bool seen, bool runs)
    {
        if (seen) host.Record.SkipGraphs["graph_FirstMine"] = true;
        // Without a display the graph would not start at all, and the rows that expect no run
        // would pass for the wrong reason.
        NewDisplay();
        var (_, node) = NewComponent(skippable, replacement);
        host.Step(3);
        Assert.Equal(runs ? 1 : 0, node.Runs);
    }

    [Fact]
    public void TheGraphWaitsForTheDisplayAndIsRecordedAsPlayedWhenItEnds()
    {
        var (component, node) = NewComponent(false, false, frames: 2);
        host.Step(3);
        // Three frames have passed with runOnStart set, yet there is no display, so the node has
        // not been entered.
        Assert.Equal(0, node.Runs);
        NewDisplay();
        host.Step(2);
        Assert.Equal(1, node.Runs);
        // The graph is running but not over, so it must not be recorded yet; recording at the
        // start would mark a graph as seen that the player never finished.
        Assert.False(host.Record.SkipGraphs.ContainsKey("graph_FirstMine"));
        host.Step(3);
        Assert.True(component.Completed);
        Assert.True(host.Record.SkipGraphs["graph_FirstMine"]);
        // The key is "graph_" followed by the enum member's name, so renaming a member would
        // orphan the entries in existing saves.
        Assert.Equal("graph_KingdomDashable", BaseSceneGraph.graphKey(BaseSceneGraph.Graph.KingdomDashable));
    }

    /// <summary>
    /// Destroying the component before its graph ran still records it. The component must also
    /// withdraw the action it queued for the ready game, or the static queue would later call into
    /// a destroyed object.
    /// </summary>
    [Fact]
    public void AComponentDestroyedWhileWaitingForTheReadyGameRecordsItsGraph()
    {
        NewDisplay();
        var (component, node) = NewComponent(false, false);
        component.runOnStart = false;
        component.runOnGameReady = true;
        host.Step(3);
        Assert.Equal(0, node.Runs);
        // A game controller exists, the stage is not ready yet.
        var game = new GameObject("game").AddComponent<GameController>();
        EngineObject.Destroy(component.GameObject);
        // The step lets the destruction take effect before the record and the queue are read.
        host.Step();
        Assert.True(host.Record.SkipGraphs["graph_FirstMine"]);
        Assert.Equal(0, GameControllerBase.OnGameReady.Count);
        EngineObject.Destroy(game.GameObject);
    }

    [Fact]
    public void HoldingThePressFillsTheSkipCircleThenSkipsAndRecordsTheGraph()
    {
        var display = NewDisplay();
        var (component, node) = NewComponent(true, false);
        host.Step(3);
        Assert.True(component.ListenersAdded);
        // The press is made under the UI map, after the component has added its listeners in the
        // first frames.
        Input.SwitchToActionMap(ActionMap.UI);
        host.Game.Input.Key(Key.Enter).Press();
        host.StepSeconds(0.5f);
        // Past the tap time: the circle shows.
        Assert.True(component.Skipping);
        Assert.True(display.skip!.ActiveSelf);
        Assert.True(node.Runs == 1 && node.Stops == 0);
        // With the 0.5 s before, the key has now been held for 1.6 s, which is long enough to fill
        // the circle. The node is stopped once although its 1000 frames are not over, and the skip
        // counts as completion.
        host.StepSeconds(1.1f);
        Assert.False(component.Skipping);
        Assert.Equal(1, node.Stops);
        Assert.True(component.Completed);
        Assert.True(host.Record.SkipGraphs["graph_FirstMine"]);
        host.Game.Input.Key(Key.Enter).Release();
        host.Step();
    }

    [Fact]
    public void ReleasingThePressEarlyHidesTheCircleAndTheGraphGoesOn()
    {
        var display = NewDisplay();
        var (component, node) = NewComponent(true, false);
        host.Step(3);
        Input.SwitchToActionMap(ActionMap.UI);
        host.Game.Input.Key(Key.Enter).Press();
        // 0.6 s lies between the moment the circle appears and the moment it is full, so the
        // release below comes while the skip is still pending.
        host.StepSeconds(0.6f);
        Assert.True(display.skip!.ActiveSelf);
        host.Game.Input.Key(Key.Enter).Release();
        host.Step(2);
        Assert.False(display.skip!.ActiveSelf);
        // The fill must go back to 0, or the next press would start from a partly filled circle.
        Assert.Equal(0f, display.skipCircle!.FillAmount);
        Assert.False(component.Completed);
        Assert.Equal(0, node.Stops);
        Assert.False(host.Record.SkipGraphs.ContainsKey("graph_FirstMine"));
    }

    /// <summary>
    /// The UI row covers the case where the wait switches to the map that is already current and
    /// must still hand back the same one.
    /// </summary>
    [Theory]
    [InlineData(ActionMap.InGame)]
    [InlineData(ActionMap.Intro)]
    [InlineData(ActionMap.UI)]
    public void WaitingForInputGivesTheInputBackToTheMapItHad(ActionMap before)
    {
        var runner = new GameObject("runner").AddComponent<RoutineHost>();
        Input.SwitchToActionMap(before);
        var wait = new WaitForInput();
        runner.StartRoutine(wait.Execute());
        // No frame has been stepped: the routine runs to its first yield inside StartRoutine, so
        // the map has changed by the time the call returns.
        Assert.Equal(ActionMap.UI, Input.CurrentActionMap);
        host.Step(3);
        Assert.True(wait.waitingForInput);
        host.Game.Input.Key(Key.Enter).Tap();
        host.Step(3);
        Assert.False(wait.waitingForInput);
        Assert.Equal(before, Input.CurrentActionMap);
    }

    [Fact]
    public void AStartGameNodeWithoutTheRunShowsTheFlyingMap()
    {
        var runner = new GameObject("runner").AddComponent<RoutineHost>();
        Input.SwitchToActionMap(ActionMap.UI);
        runner.StartRoutine(new StartGameNode { callStartLevel = false }.Execute());
        // Starting from the UI map makes the switch visible. GameStarted stays false because
        // callStartLevel is off, so the map changes without a level start.
        Assert.Equal(ActionMap.InGame, Input.CurrentActionMap);
        Assert.False(GameControllerBase.GameStarted);
    }

    [Fact]
    public void AMusicNodeWithNoSettingsLeavesTheMusicAlone()
    {
        var runner = new GameObject("runner").AddComponent<RoutineHost>();
        var routine = runner.StartRoutine(new MusicNode().Execute())!;
        // The routine is over when StartRoutine returns, so such a node costs the graph no frame.
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void AnAnimationNodeWithAnUnknownLayerPlaysOnTheFirst()
    {
        var go = new GameObject("animated");
        var animator = go.AddComponent<Engine.Animation.Animator>();
        // The layer starts at 3, so the 0 below can't be a default: it comes from the name
        // "Nowhere" not being found. The value is read without a step, so the lookup happens
        // before the routine first waits.
        var node = new AnimationNode { Animator = animator, StateName = "none", LayerName = "Nowhere", layer = 3, dontPlayOnlyWait = true };
        var runner = new GameObject("runner").AddComponent<RoutineHost>();
        runner.StartRoutine(node.Execute());
        Assert.Equal(0, node.layer);
    }
}
