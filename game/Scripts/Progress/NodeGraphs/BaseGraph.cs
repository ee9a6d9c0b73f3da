using System.Collections;
using Tarnwick;

namespace Vell;

/// <summary>
/// A scene graph: its nodes in order, run from the first start node along each node's exit until an end node. Each
/// node's routine runs to its end before the next node starts; a node that ends without waiting takes no frame.
/// A run that meets no start node or an unconnected exit logs an error and stops cleanly.
/// </summary>
public class BaseGraph
{
    public readonly List<BaseNode> nodes = new();

    bool running;
    BaseNode? currentNode;

    /// <summary>Invoked once when a run ends or is stopped, then cleared.</summary>
    public Action? CompletionCallback;

    /// <summary>The graph's name (its file).</summary>
    public string Name { get; set; } = "";

    /// <summary>Set when a run reaches its end or is stopped; never cleared.</summary>
    public bool Completed { get; set; }

    public bool Running => running;

    public BaseNode? CurrentNode => currentNode;

    public T Add<T>(T node) where T : BaseNode
    {
        node.Graph = this;
        nodes.Add(node);
        return node;
    }

    /// <summary>The routine that runs the graph once; the caller hosts it.</summary>
    /// <exception cref="InvalidOperationException">(raised in the routine) a run is already under way.</exception>
    public IEnumerator Run()
    {
        if (running) throw new InvalidOperationException("NodeGraph already running!");
        running = true;
        currentNode = null;
        foreach (var node in nodes)
        {
            if (node is StartNode)
            {
                currentNode = node;
                break;
            }
        }
        if (currentNode == null)
        {
            Log.Error($"Scene graph '{Name}' has no start node; it stops.");
            Stop();
            yield break;
        }
        while (currentNode is not EndNode)
        {
            var routine = currentNode.Execute();
            while (routine.MoveNext()) yield return routine.Current;
            if (!running) yield break;
            var next = currentNode.NextNode;
            if (next == null)
            {
                Log.Error($"Scene graph '{Name}': node '{currentNode.Name}' ({currentNode.GetType().Name}) leads nowhere; the graph stops.");
                Stop();
                yield break;
            }
            currentNode = next;
        }
        Stop();
    }

    /// <summary>Stops a run under way: the current node stops, the graph counts as completed and the callbacks run.</summary>
    public void Stop()
    {
        if (!running) return;
        currentNode?.Stop();
        running = false;
        Completed = true;
        var callback = CompletionCallback;
        CompletionCallback = null;
        callback?.Invoke();
    }
}
