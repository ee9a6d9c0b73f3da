/*
 * Runs node graphs on a bare test game and checks how BaseGraph moves from its start node to its
 * end node. Chain wires nodes in a row, and RoutineHost carries the routine that graph.Run
 * returns. A run goes as far as it can inside StartRoutine and then continues with each game step,
 * so the tests assert both before and after stepping. FramesNode stands in for real work: its
 * counters show which nodes were entered and which were stopped. The scene component's tests use
 * the same two helpers.
 */
using System.Collections;
using Engine;
using Engine.Testing;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>A node that counts its runs and stops and waits the given number of frames.</summary>
public sealed class FramesNode : BaseNode
{
    /// <summary>
    /// With 0, the default, the node finishes without yielding and takes no frame.
    /// </summary>
    public int Frames;
    public int Runs, Stops;

    public override IEnumerator Execute()
    {
        Runs++;
        // Each yield holds the graph for one frame, so with Frames = 3 the node ends in the third
        // step after it was entered.
        for (int i = 0; i < Frames; i++) yield return null;
    }

    /// <summary>
    /// Counts the call and nothing more; the loop in Execute is not ended from here, so it is up to
    /// the graph to drop the routine.
    /// </summary>
    public override void Stop() => Stops++;
}

/// <summary>A behaviour that hosts routines for the tests.</summary>
public sealed class RoutineHost : Behaviour
{
}

/// <summary>The scene-graph runner: a run from the start node to the end node, waits, Stops, faults, and the scene component's rules.</summary>
public sealed class SceneGraphTests : IDisposable
{
    readonly TestGame game = TestGame.Create();
    readonly RoutineHost host;

    /// <summary>
    /// The game is created by a field initializer, which C# runs before the constructor body, so it
    /// exists when the GameObject is made.
    /// </summary>
    public SceneGraphTests() => host = new GameObject("host").AddComponent<RoutineHost>();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Connects start, the given nodes and end through their "Exit" outputs in argument order. With
    /// no arguments the start node leads straight to the end node.
    /// </summary>
    static BaseGraph Chain(params BaseNode[] middle)
    {
        var graph = new BaseGraph { Name = "test" };
        BaseNode previous = graph.Add(new StartNode { Name = "start" });
        foreach (var node in middle)
        {
            graph.Add(node);
            previous.Connect("Exit", node);
            previous = node;
        }
        previous.Connect("Exit", graph.Add(new EndNode { Name = "end" }));
        return graph;
    }

    [Fact]
    public void AStartNodeWiredToTheEndNodeCompletesInTheStepItStarts()
    {
        var graph = Chain();
        var order = new List<int>();
        graph.CompletionCallback += () => order.Add(1);
        graph.CompletionCallback += () => order.Add(2);
        graph.CompletionCallback += () => order.Add(3);
        var routine = host.StartRoutine(graph.Run())!;
        // Nothing has been stepped, so the whole run, callbacks included, took place inside
        // StartRoutine.
        Assert.False(routine.IsRunning);
        Assert.True(graph.Completed);
        Assert.False(graph.Running);
        Assert.Equal([1, 2, 3], order);
        // The callbacks are dropped after they ran, so a later run of the same graph does not call
        // them again.
        Assert.Null(graph.CompletionCallback);
    }

    [Fact]
    public void InstantNodesTakeNoFrameAndWaitingNodesHoldTheGraph()
    {
        var a = new FramesNode { Name = "a" };
        var b = new FramesNode { Name = "b", Frames = 3 };
        var c = new FramesNode { Name = "c" };
        var graph = Chain(a, b, c);
        host.StartRoutine(graph.Run());
        Assert.Equal(1, a.Runs);
        Assert.Equal(1, b.Runs);
        Assert.Equal(0, c.Runs);
        Assert.Same(b, graph.CurrentNode);
        // b yields three times, so two steps leave it waiting. The third step finishes b, runs c,
        // which takes no frame, and reaches the end node.
        game.Step(2);
        Assert.False(graph.Completed);
        game.Step();
        Assert.Equal(1, c.Runs);
        Assert.True(graph.Completed);
        // The end was reached: Stop called on the end node, not on the nodes passed.
        Assert.Equal(0, b.Stops);
    }

    [Fact]
    public void ASecondRunWhileOneIsUnderWayFailsAndTheFirstGoesOn()
    {
        var wait = new FramesNode { Name = "wait", Frames = 5 };
        var graph = Chain(wait);
        host.StartRoutine(graph.Run());
        // The expected error is announced before the call that logs it.
        game.ExpectLog(LogLevel.Error, "NodeGraph already running!");
        var second = host.StartRoutine(graph.Run())!;
        Assert.False(second.IsRunning);
        // The refused run must not enter the node again or disturb the wait under way, which still
        // ends after its own five frames.
        Assert.Equal(1, wait.Runs);
        Assert.True(graph.Running);
        game.Step(5);
        Assert.True(graph.Completed);
        Assert.Equal(1, wait.Runs);
    }

    [Fact]
    public void StopEndsTheRunStopsTheCurrentNodeAndRunsTheCallbacksOnce()
    {
        var wait = new FramesNode { Name = "wait", Frames = 100 };
        var graph = Chain(wait);
        int called = 0;
        graph.CompletionCallback += () => called++;
        host.StartRoutine(graph.Run());
        game.Step(2);
        graph.Stop();
        Assert.Equal(1, wait.Stops);
        Assert.True(graph.Completed);
        Assert.False(graph.Running);
        Assert.Equal(1, called);
        // A second Stop on a graph that is no longer running changes nothing, so callers may stop
        // without checking first.
        graph.Stop();
        Assert.Equal(1, called);
        // A graph that has ended Runs again; Completed stays set.
        host.StartRoutine(graph.Run());
        Assert.Equal(2, wait.Runs);
        Assert.True(graph.Completed);
    }

    /// <summary>
    /// One row lacks a start node, the other has a node whose "Exit" goes nowhere. Both log an
    /// error and then end like a finished run, so code waiting on the completion callback is not
    /// left hanging.
    /// </summary>
    [Theory]
    [InlineData(false, "has no start node")]
    [InlineData(true, "leads nowhere")]
    public void AGraphThatCannotGoOnLogsAndStopsCleanly(bool withStart, string error)
    {
        var graph = new BaseGraph { Name = "broken" };
        // The dead end has 0 frames, so the run gets past it and fails inside the StartRoutine
        // call, and the asserts need no step.
        if (withStart) graph.Add(new StartNode { Name = "start" }).Connect("Exit", graph.Add(new FramesNode { Name = "dead end" }));
        else graph.Add(new FramesNode { Name = "lonely" });
        graph.Add(new EndNode { Name = "end" });
        bool called = false;
        graph.CompletionCallback += () => called = true;
        game.ExpectLog(LogLevel.Error, error);
        host.StartRoutine(graph.Run());
        Assert.False(graph.Running);
        Assert.True(graph.Completed);
        Assert.True(called);
    }

    [Fact]
    public void ABranchTakesNoFrameAndFollowsItsOutcome()
    {
        var graph = new BaseGraph { Name = "branch" };
        var start = graph.Add(new StartNode { Name = "start" });
        var branch = graph.Add(new FixedBranch { Outcome = false });
        var yes = graph.Add(new FramesNode { Name = "yes" });
        var no = graph.Add(new FramesNode { Name = "no" });
        var end = graph.Add(new EndNode { Name = "end" });
        start.Connect("Exit", branch);
        // "Exit" is the way out for true and "ExitFalse" for false. With Outcome = false the
        // counts are 0 for yes and 1 for no.
        branch.Connect("Exit", yes);
        branch.Connect("ExitFalse", no);
        yes.Connect("Exit", end);
        no.Connect("Exit", end);
        host.StartRoutine(graph.Run());
        Assert.True(graph.Completed);
        Assert.Equal((0, 1), (yes.Runs, no.Runs));
    }

    /// <summary>
    /// Gives the branch an outcome chosen by the test in place of a real condition.
    /// </summary>
    sealed class FixedBranch : BinaryConditionalNode
    {
        public bool Outcome;

        public override bool Evaluate() => Outcome;
    }

    [Fact]
    public void AWaitNodeWaitsItsGameTime()
    {
        var graph = Chain(new WaitNode { Duration = 0.5f });
        host.StartRoutine(graph.Run());
        // 0.4 s is short of the 0.5 s and 0.6 s is past it; the margin on both sides keeps frame
        // rounding from deciding the result.
        game.StepSeconds(0.4f);
        Assert.False(graph.Completed);
        game.StepSeconds(0.2f);
        Assert.True(graph.Completed);
    }

    [Fact]
    public void AnEventWaitEndsWhenItsNamedEventIsPosted()
    {
        var graph = Chain(new WaitForGameEventNode { gameEvent = WaitForGameEventNode.GameEvent.EventManager, namedEvent = "SOMETHING" });
        host.StartRoutine(graph.Run());
        game.Step(3);
        Assert.False(graph.Completed);
        EventManager.Post("SOMETHING", this);
        // The graph is checked one step after the post, since the waiting routine goes on in a
        // step.
        game.Step();
        Assert.True(graph.Completed);
    }
}
