using System.Diagnostics.CodeAnalysis;

namespace Tarnwick;

/// <summary>A lock-guarded mailbox keeping the latest item per exact runtime type: any thread posts, the main thread takes.</summary>
public sealed class DispatchQueue
{
    readonly Dictionary<Type, object> dispatchItems = new();

    public void DispatchItem(object item)
    {
        var type = item.GetType();
        lock (dispatchItems) dispatchItems[type] = item;
    }

    public bool GetItem<T>([MaybeNullWhen(false)] out T item)
    {
        lock (dispatchItems)
        {
            if (dispatchItems.Remove(typeof(T), out var found))
            {
                item = (T)found;
                return true;
            }
        }
        item = default;
        return false;
    }
}
