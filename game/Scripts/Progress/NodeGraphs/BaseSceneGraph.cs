using System.Collections;
using Engine;
using Engine.Serialization;
using Tarnwick;
using Tarnwick.Controls;

namespace Vell;

/// <summary>
/// Holds one scene graph (read from <see cref="graphFile"/>, its scene references in <see cref="references"/>) and
/// runs it: on its first frame or at game ready, unless the saved progress says it was already played (a
/// <see cref="skippable"/> graph) or not yet played (a <see cref="skippedReplacement"/>). A skippable graph can be
/// skipped by holding "Skip", which counts it as played and retries the stage. Every run is recorded as played.
/// </summary>
public class BaseSceneGraph : Behaviour
{
    public enum Graph
    {
        Intro = 0,
        Boss1Intro = 1,
        Boss2Intro = 2,
        Boss3Intro = 3,
        Boss4Intro = 4,
        Difficulty = 5,
        FirstMine = 6,
        FirstCrystal = 7,
        FirstEquipment = 8,
        EnergyBarrier = 9,
        FirstSuspicions = 10,
        JungleIntro = 11,
        JungleFirstEnergyCell = 12,
        JungleFauna = 13,
        JungleDoors = 14,
        JungleReptiloids = 15,
        JungleIngenuity = 16,
        CoreFirstTransportable = 17,
        CoreDeadReptiloids = 18,
        CoreFirstBreakableBarrier = 19,
        CoreSeekerMine = 20,
        CoreReptiloidMutations = 21,
        CoreMiniBoss = 22,
        CoreQuiet = 23,
        KingdomIntro = 24,
        KingdomFirstSawblades = 25,
        KingdomSeekerShooter = 26,
        KingdomOctofolk = 27,
        KingdomRampingUp = 28,
        KingdomSawbladeOPuss = 29,
        Finish = 30,
        KingdomDashable = 31,
    }

    public bool runOnStart;
    public bool runOnGameReady;
    public bool skippable;
    public bool skippedReplacement;
    public Graph id = Graph.Intro;

    /// <summary>The graph's file under text/graphs, without its extension.</summary>
    public string graphFile = "";

    /// <summary>The scene objects the graph's nodes name, by the ids the graph file uses.</summary>
    public Dictionary<string, GameObject> references = new(StringComparer.Ordinal);

    bool skipping;
    float holdDuration;
    bool listenersAdded;
    Routine? graphRunner;
    BaseGraph? graph;

    readonly Action runAction;
    readonly Action<ActionContext> skipStarted, continueCancelled, skipCancelled, skipPerformed;

    public BaseSceneGraph()
    {
        runAction = Run;
        skipStarted = onSkipStarted;
        continueCancelled = onContinueCancelled;
        skipCancelled = onSkipCancelled;
        skipPerformed = onSkipPerformed;
    }

    /// <summary>The graph this component runs; read from its file on first use.</summary>
    public BaseGraph SceneGraph
    {
        get
        {
            if (graph == null)
            {
                try
                {
                    graph = GraphFile.Load(graphFile, references);
                }
                catch (ContentException ex)
                {
                    Log.Error(ex.Message);
                    graph = new BaseGraph { Name = graphFile };
                }
            }
            return graph;
        }
        set => graph = value;
    }

    public bool Completed => SceneGraph.Completed;

    public bool Skipping => skipping;

    public bool ListenersAdded => listenersAdded;

    /// <summary>The record key of a graph: "graph_" and the member's name.</summary>
    public static string graphKey(Graph graph) => $"graph_{graph}";

    /// <summary>Whether the current progress records the graph as played.</summary>
    public static bool Seen(Graph graph) =>
        MainController.Progress?.CurrentProgress is { } progress && progress.SkipGraphs.TryGetValue(graphKey(graph), out bool seen) && seen;

    protected override void Awake()
    {
        if (graphFile.Length > 0) _ = SceneGraph;
    }

    protected override void Start() => StartRoutine(firstFrame());

    IEnumerator firstFrame()
    {
        bool seen = Seen(id);
        if ((skippable && seen) || (!seen && skippedReplacement)) yield break;
        if (!runOnStart && !runOnGameReady) yield break;
        while (InGameUI.Current == null) yield return null;
        if (runOnStart) Run();
        if (runOnGameReady) GameControllerBase.RunOnGameReady(runAction);
    }

    /// <summary>Plays the graph from its start node, hosted here; the nodes up to the first wait run inside this call.</summary>
    public void Run()
    {
        setupSkip();
        var g = SceneGraph;
        g.CompletionCallback += cleanup;
        graphRunner = StartRoutine(g.Run());
    }

    public void Stop()
    {
        if (graphRunner == null) return;
        StopRoutine(graphRunner);
        graphRunner = null;
        SceneGraph.Stop();
    }

    /// <summary>Records the graph as played in the current progress (saved with the next save).</summary>
    public void cleanup()
    {
        if (MainController.Progress?.CurrentProgress is { } progress) progress.SkipGraphs[graphKey(id)] = true;
    }

    void setupSkip()
    {
        if (!skippable || listenersAdded) return;
        var input = InputController.Instance;
        if (input == null) return;
        input.AddListener(Actions.Skip, ActionMap.UI, ActionState.Started, skipStarted);
        input.AddListener(Actions.Continue, ActionMap.UI, ActionState.Canceled, continueCancelled);
        input.AddListener(Actions.Skip, ActionMap.UI, ActionState.Canceled, skipCancelled);
        input.AddListener(Actions.Skip, ActionMap.UI, ActionState.Performed, skipPerformed);
        listenersAdded = true;
    }

    void onSkipStarted(ActionContext context) => holdDuration = InteractionTime.Of(context.Action.Interactions, "hold");

    void onContinueCancelled(ActionContext context)
    {
        if (context.Interaction != "tap") return;
        float tap = InteractionTime.Of(context.Action.Interactions, "tap");
        InGameUI.Current.OrNull()?.StartSkip(MathF.Max(0f, holdDuration - tap));
        skipping = true;
    }

    void onSkipCancelled(ActionContext context)
    {
        if (skipping) InGameUI.Current.OrNull()?.StopSkip();
    }

    void onSkipPerformed(ActionContext context)
    {
        skipping = false;
        cleanup();
        Stop();
        MainController.Game.OrNull()?.Retry();
    }

    protected override void OnDestroy()
    {
        if (listenersAdded)
        {
            var input = InputController.Instance;
            if (input != null)
            {
                input.RemoveListener(Actions.Skip, ActionMap.UI, ActionState.Started, skipStarted);
                input.RemoveListener(Actions.Continue, ActionMap.UI, ActionState.Canceled, continueCancelled);
                input.RemoveListener(Actions.Skip, ActionMap.UI, ActionState.Canceled, skipCancelled);
                input.RemoveListener(Actions.Skip, ActionMap.UI, ActionState.Performed, skipPerformed);
            }
            listenersAdded = false;
        }
        if (runOnGameReady && MainController.Game != null)
        {
            GameControllerBase.OnGameReady.Remove(runAction);
            cleanup();
        }
    }
}
