using System.Collections;

namespace Vell;

/// <summary>
/// One step of a scene graph: its input port <c>Start</c>, its output port <c>Exit</c> (the two fields only declare
/// the ports), the node that follows it and the routine the graph runs for it.
/// </summary>
public class BaseNode
{
    public int Start;
    public int Exit;

    readonly Dictionary<string, BaseNode> outputs = new(StringComparer.Ordinal);

    /// <summary>The node's name in its graph file.</summary>
    public string Name { get; set; } = "";

    /// <summary>The graph that holds the node.</summary>
    public BaseGraph? Graph { get; internal set; }

    public virtual void Init()
    {
    }

    /// <summary>Nodes pass no values along their ports.</summary>
    public virtual object? GetValue(string port) => null;

    public virtual BaseNode? NextNode => GetOutputNode("Exit");

    /// <summary>The node the named output port leads to; none when the port is not connected.</summary>
    public BaseNode? GetOutputNode(string portName) => outputs.TryGetValue(portName, out var node) ? node : null;

    /// <summary>Connects the named output port to another node's input.</summary>
    public void Connect(string portName, BaseNode node) => outputs[portName] = node;

    /// <summary>The node's frame-stepped routine; the base one ends at once.</summary>
    public virtual IEnumerator Execute()
    {
        yield break;
    }

    public virtual void Stop()
    {
    }
}

/// <summary>Where a graph's run begins.</summary>
public class StartNode : BaseNode
{
}

/// <summary>Where a graph's run ends.</summary>
public class EndNode : BaseNode
{
}
