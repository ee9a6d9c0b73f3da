/*
 * Parses graph JSON with GraphFile.Parse and checks the nodes that come out, the calls they make
 * when run, and the message of each refusal. A dictionary from names to GameObjects stands for the
 * scene's table, and a "ref" in the JSON is looked up there. Graphs that should run are started as
 * a routine on a RoutineHost, with the game stepped when a node has to wait. The last class checks
 * the game's real graph files with GraphFile.CheckAll.
 */
using Engine;
using Engine.Serialization;
using Engine.Testing;
using Xunit;

namespace Vell.Tests;

/// <summary>Scene graphs read from their files: nodes, ports and fields, references through the scene's table, and
/// one clear line for each kind of fault.</summary>
public sealed class GraphFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each gets its own game, created before the
    /// test body makes its GameObjects and disposed afterwards.
    /// </summary>
    readonly TestGame game = TestGame.Create();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Covers several forms the reader must accept at once: a comment before the JSON, type names
    /// with and without the namespace, a reference, nested options and a colour as hex text. The
    /// ids connect the nodes: an exit names the id of the node that follows.
    /// </summary>
    const string Good = """
        // Two nodes between start and end.
        { "format": "graph/1", "nodes": [
          { "id": "start", "type": "StartNode", "exits": { "Exit": "wait" } },
          { "id": "wait", "type": "Vell.WaitNode", "fields": { "Duration": 0.25, "UnscaledTime": true }, "exits": { "Exit": "show" } },
          { "id": "show", "type": "ActivationNode", "fields": { "target": { "ref": "door" }, "active": true }, "exits": { "Exit": "line" } },
          { "id": "line", "type": "DialogueNode", "fields": { "description": "Hello.", "options": { "ActiveCharacter": "Right", "RemoveAfter": true, "ActiveCharacterOptions": { "TextColor": "#FF0000FF" } } }, "exits": { "Exit": "end" } },
          { "id": "end", "type": "EndNode" } ] }
        """;

    [Fact]
    public void AGraphFileGivesItsNodesInOrderWithTheirFieldsAndExits()
    {
        var door = new GameObject("door");
        // The door starts inactive so that the activation at the end of the test is a visible
        // change.
        door.SetActive(false);
        var graph = GraphFile.Parse(Good, "text/graphs/good.graph.json", new Dictionary<string, GameObject> { ["door"] = door });
        Assert.Equal(["StartNode", "WaitNode", "ActivationNode", "DialogueNode", "EndNode"], graph.nodes.Select(n => n.GetType().Name));
        var wait = (WaitNode)graph.nodes[1];
        Assert.Equal((0.25f, true), (wait.Duration, wait.UnscaledTime));
        // Exits are resolved to the node objects themselves, so NextNode is the same instance as
        // the one in the list. The end node has no exits and its NextNode stays null.
        Assert.Same(wait, graph.nodes[0].NextNode);
        Assert.Same(door, ((ActivationNode)graph.nodes[2]).target);
        var line = (DialogueNode)graph.nodes[3];
        Assert.Equal(DialogueCharacter.Right, line.options.ActiveCharacter);
        // The file does not set Characters, so this checks that a partly filled options object
        // keeps its default for what is left out.
        Assert.Equal(DialogueCharacter.Both, line.options.Characters);
        Assert.True(line.options.RemoveAfter);
        // The hex text is read as red, green, blue, alpha: FF 00 00 FF becomes 1, 0, 0, 1.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), line.options.ActiveCharacterOptions.TextColor);
        Assert.Null(graph.nodes[4].NextNode);

        var host = new GameObject("host").AddComponent<RoutineHost>();
        host.StartRoutine(graph.Run());
        // The wait node holds the graph for 0.25 s, so 0.3 s is enough to get past it to the
        // activation node. The test does not wait for the dialogue or the end.
        game.StepSeconds(0.3f);
        Assert.True(door.ActiveSelf);
    }

    [Fact]
    public void AnActionNodeCallsTheMethodsItsFileNamesOnTheReferencedObjects()
    {
        var bell = new GameObject("bell").AddComponent<GraphCallCounter>();
        var other = new GameObject("other").AddComponent<GraphCallCounter>();
        // The first two calls are identical on purpose: a repeated entry must be kept and made
        // twice, giving 2 for bell and 1 for other.
        const string json = """
            { "format": "graph/1", "nodes": [
              { "id": "start", "type": "StartNode", "exits": { "Exit": "ring" } },
              { "id": "ring", "type": "ActionNode", "fields": { "Action": [
                { "target": { "ref": "bell" }, "method": "Vell.Tests.GraphCallCounter.Ring" },
                { "target": { "ref": "bell" }, "method": "Vell.Tests.GraphCallCounter.Ring" },
                { "target": { "ref": "other" }, "method": "Vell.Tests.GraphCallCounter.Ring" } ] }, "exits": { "Exit": "end" } },
              { "id": "end", "type": "EndNode" } ] }
            """;
        var graph = GraphFile.Parse(json, "text/graphs/ring.graph.json", new Dictionary<string, GameObject> { ["bell"] = bell.GameObject, ["other"] = other.GameObject });
        // Without references (the content check) the calls are only checked and none is kept.
        Assert.Equal(0, ((ActionNode)GraphFile.Parse(json, "text/graphs/ring.graph.json", null).nodes[1]).Action.PersistentCount);
        // Parsing must only bind the calls. Both counters are still zero after two parses, so the
        // counts below come from the run alone.
        Assert.Equal((0, 0), (bell.Count, other.Count));
        var host = new GameObject("host").AddComponent<RoutineHost>();
        host.StartRoutine(graph.Run());
        // No step is needed between start and check: without a waiting node the graph runs to its
        // end inside StartRoutine.
        Assert.True(graph.Completed);
        Assert.Equal((2, 1), (bell.Count, other.Count));
    }

    /// <summary>
    /// Each row pairs a broken text with a fragment its message must contain; fragments beginning
    /// with "$." also fix the JSON path of the fault. The table passed in holds only "plain". The
    /// rows that refer to "door" with a bad method still expect the method's message, so the method
    /// name has to be checked before the reference is looked up.
    /// </summary>
    [Theory]
    [InlineData("{ \"format\": \"graph/1\", \"nodes\": [ { \"id\": \"a\", \"type\": \"FlyNode\" } ] }", "$.nodes[0].type: unknown node type 'FlyNode'")]
    [InlineData("{ \"format\": \"graph/1\", \"nodes\": [ ", "not a graph file")]
    [InlineData("{ \"nodes\": [] }", "$.format: expected \"graph/1\"")]
    [InlineData("{ \"format\": \"graph/1\", \"nodes\": [ { \"id\": \"a\", \"type\": \"StartNode\", \"exits\": { \"Exit\": \"b\" } } ] }", "$.nodes[0].exits.Exit: no node has the id 'b'")]
    [InlineData("{ \"format\": \"graph/1\", \"nodes\": [ { \"id\": \"a\", \"type\": \"StartNode\", \"exits\": { \"Sideways\": \"a\" } } ] }", "StartNode has no output port 'Sideways'")]
    [InlineData("{ \"format\": \"graph/1\", \"nodes\": [ { \"id\": \"a\", \"type\": \"WaitNode\", \"fields\": { \"Duraton\": 1 } } ] }", "WaitNode has no field 'Duraton'")]
    [InlineData("{ \"format\": \"graph/1\", \"nodes\": [ { \"id\": \"a\", \"type\": \"WaitNode\", \"fields\": { \"Duration\": \"long\" } } ] }", "$.nodes[0].fields.Duration: expected a number")]
    [InlineData("{ \"format\": \"graph/1\", \"nodes\": [ { \"id\": \"a\", \"type\": \"StartNode\" }, { \"id\": \"a\", \"type\": \"EndNode\" } ] }", "the id 'a' is used twice")]
    [InlineData("{ \"format\": \"graph/1\", \"nodes\": [ { \"id\": \"a\", \"type\": \"ActivationNode\", \"fields\": { \"target\": { \"ref\": \"nowhere\" } } } ] }", "names no object 'nowhere'")]
    [InlineData("{ \"format\": \"graph/1\", \"nodes\": [ { \"id\": \"a\", \"type\": \"ActionNode\", \"fields\": { \"Action\": [ { \"target\": { \"ref\": \"door\" }, \"method\": \"Begin\" } ] } } ] }", "$.nodes[0].fields.Action[0].method: 'Begin' is not of the form Type.Method")]
    [InlineData("{ \"format\": \"graph/1\", \"nodes\": [ { \"id\": \"a\", \"type\": \"ActionNode\", \"fields\": { \"Action\": [ { \"target\": { \"ref\": \"door\" }, \"method\": \"Vell.Nothing.Begin\" } ] } } ] }", "unknown component type 'Vell.Nothing'")]
    [InlineData("{ \"format\": \"graph/1\", \"nodes\": [ { \"id\": \"a\", \"type\": \"ActionNode\", \"fields\": { \"Action\": [ { \"target\": { \"ref\": \"door\" }, \"method\": \"Vell.SquidBoss.Bgin\" } ] } } ] }", "SquidBoss has no public method Bgin()")]
    [InlineData("{ \"format\": \"graph/1\", \"nodes\": [ { \"id\": \"a\", \"type\": \"ActionNode\", \"fields\": { \"Action\": [ { \"method\": \"Vell.SquidBoss.Begin\" } ] } } ] }", "$.nodes[0].fields.Action[0]: a call is")]
    [InlineData("{ \"format\": \"graph/1\", \"nodes\": [ { \"id\": \"a\", \"type\": \"ActionNode\", \"fields\": { \"Action\": { \"method\": \"Vell.SquidBoss.Begin\" } } } ] }", "$.nodes[0].fields.Action: expected an array of calls")]
    [InlineData("{ \"format\": \"graph/1\", \"nodes\": [ { \"id\": \"a\", \"type\": \"ActionNode\", \"fields\": { \"Action\": [ { \"target\": { \"ref\": \"plain\" }, \"method\": \"Vell.SquidBoss.Begin\" } ] } } ] }", "$.nodes[0].fields.Action[0].target.ref: 'plain' has no SquidBoss")]
    public void ABrokenGraphFileIsOneLineNamingTheFile(string json, string detail)
    {
        var ex = Assert.Throws<ContentException>(() => GraphFile.Parse(json, "text/graphs/bad.graph.json", new Dictionary<string, GameObject> { ["plain"] = new GameObject("plain") }));
        // The path given to Parse is only a label for messages here; no file of that name is read.
        Assert.StartsWith("text/graphs/bad.graph.json: ", ex.Message);
        Assert.Contains(detail, ex.Message);
        // The parser's own message for malformed JSON must also be brought down to one line, as in
        // the row whose text breaks off.
        Assert.DoesNotContain('\n', ex.Message);
    }

    [Fact]
    public void AComponentWhoseGraphFileIsMissingLogsOneLineAndRunsNothing()
    {
        // The expected error is announced before the component can log it. The log names the file
        // with its folder and extension, while graphFile below holds the bare name.
        game.ExpectLog(LogLevel.Error, "graphs/missing.graph.json");
        var component = new GameObject("graph").AddComponent<BaseSceneGraph>();
        component.graphFile = "missing";
        // Reading SceneGraph gives an empty graph instead of throwing, so graphFile has to be set
        // before this property is read.
        Assert.Empty(component.SceneGraph.nodes);
    }
}

/// <summary>Counts the calls a graph makes on it.</summary>
public sealed class GraphCallCounter : Behaviour
{
    /// <summary>
    /// Goes up by one per Ring, so the tests can tell a call made twice from one made once.
    /// </summary>
    public int Count;

    /// <summary>
    /// The JSON above names this method as text, "Vell.Tests.GraphCallCounter.Ring". Renaming the
    /// namespace, the class or the method breaks that test at run time, not at compile time.
    /// </summary>
    public void Ring() => Count++;
}

/// <summary>Every graph file of the game reads and names only known node kinds.</summary>
public sealed class GameGraphFilesTests
{
    [Fact]
    public void EveryGraphFileOfTheGameReads()
    {
        using var game = TestGame.Create();
        // CheckAll returns the faults it finds, so an empty result means that all files passed.
        Assert.Empty(GraphFile.CheckAll(game.ContentRoot));
        // Guards the check above, which would also find no fault in an empty folder.
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(game.ContentRoot, "text", "graphs")));
    }
}
