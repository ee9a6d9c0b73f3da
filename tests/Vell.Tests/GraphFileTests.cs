using Engine;
using Engine.Serialization;
using Engine.Testing;
using Xunit;

namespace Vell.Tests;

/// <summary>Scene graphs read from their files: nodes, ports and fields, references through the scene's table, and
/// one clear line for each kind of fault.</summary>
public sealed class GraphFileTests : IDisposable
{
    readonly TestGame game = TestGame.Create();

    public void Dispose() => game.Dispose();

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
        door.SetActive(false);
        var graph = GraphFile.Parse(Good, "text/graphs/good.graph.json", new Dictionary<string, GameObject> { ["door"] = door });
        Assert.Equal(["StartNode", "WaitNode", "ActivationNode", "DialogueNode", "EndNode"], graph.nodes.Select(n => n.GetType().Name));
        var wait = (WaitNode)graph.nodes[1];
        Assert.Equal((0.25f, true), (wait.Duration, wait.UnscaledTime));
        Assert.Same(wait, graph.nodes[0].NextNode);
        Assert.Same(door, ((ActivationNode)graph.nodes[2]).target);
        var line = (DialogueNode)graph.nodes[3];
        Assert.Equal(DialogueCharacter.Right, line.options.ActiveCharacter);
        Assert.Equal(DialogueCharacter.Both, line.options.Characters);
        Assert.True(line.options.RemoveAfter);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), line.options.ActiveCharacterOptions.TextColor);
        Assert.Null(graph.nodes[4].NextNode);

        var host = new GameObject("host").AddComponent<RoutineHost>();
        host.StartRoutine(graph.Run());
        game.StepSeconds(0.3f);
        Assert.True(door.ActiveSelf);
    }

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
    public void ABrokenGraphFileIsOneLineNamingTheFile(string json, string detail)
    {
        var ex = Assert.Throws<ContentException>(() => GraphFile.Parse(json, "text/graphs/bad.graph.json", new Dictionary<string, GameObject>()));
        Assert.StartsWith("text/graphs/bad.graph.json: ", ex.Message);
        Assert.Contains(detail, ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
    }

    [Fact]
    public void AComponentWhoseGraphFileIsMissingLogsOneLineAndRunsNothing()
    {
        game.ExpectLog(LogLevel.Error, "graphs/missing.graph.json");
        var component = new GameObject("graph").AddComponent<BaseSceneGraph>();
        component.graphFile = "missing";
        Assert.Empty(component.SceneGraph.nodes);
    }
}

/// <summary>Every graph file of the game reads and names only known node kinds.</summary>
public sealed class GameGraphFilesTests
{
    [Fact]
    public void EveryGraphFileOfTheGameReads()
    {
        using var game = TestGame.Create();
        Assert.Empty(GraphFile.CheckAll(game.ContentRoot));
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(game.ContentRoot, "text", "graphs")));
    }
}
