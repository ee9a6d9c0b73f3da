namespace Tarnwick;

/// <summary>Parameterless callbacks run in ascending order of an integer key; <see cref="Add"/> hands out 0, 1, 2, … in call order.</summary>
public class OrderedEvent
{
    int addOrder = -1;
    readonly SortedList<int, Action> list = new();

    public void Add(Action action)
    {
        addOrder++;
        Insert(action, addOrder);
    }

    /// <exception cref="ArgumentException">The key is taken; the callback is not added.</exception>
    public void Insert(Action action, int order)
    {
        ArgumentNullException.ThrowIfNull(action);
        list.Add(order, action);
    }

    /// <summary>Removes the entry with the lowest key whose callback equals <paramref name="action"/>.</summary>
    public void Remove(Action action)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (!list.Values[i].Equals(action)) continue;
            list.RemoveAt(i);
            return;
        }
    }

    public void Clear()
    {
        addOrder = -1;
        list.Clear();
    }

    public int Count => list.Count;

    /// <summary>Runs the callbacks in key order; a failing callback ends the run and reaches the caller.</summary>
    public void Invoke()
    {
        // Walked in place: a callback that adds or removes entries changes what runs after it.
        for (int i = 0; i < list.Count; i++) list.Values[i]();
    }
}
