namespace Tarnwick;

/// <summary>Wraps one arbitrary saved object graph.</summary>
[Serializable]
public class InfoHolder
{
    object? objectGraph;

    public void SetInfo(object? info) => objectGraph = info;

    /// <exception cref="InvalidCastException">The graph is not a <typeparamref name="T"/>.</exception>
    public T GetInfo<T>() => (T)objectGraph!;

    public override string ToString() => objectGraph?.ToString() ?? "objgraph = null";
}
