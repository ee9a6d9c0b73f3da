using Engine;

namespace Tarnwick;

public static class MonoBehaviourExtensions
{
    /// <summary>The first T of each direct child, in child order; inactive children only with <paramref name="includeInactive"/>.</summary>
    public static List<T> GetComponentsInChildrenNonRecursive<T>(this Component instance, bool includeInactive) where T : class
    {
        var result = new List<T>();
        var transform = instance.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).GameObject;
            if (!includeInactive && !child.ActiveSelf) continue;
            if (child.GetComponent<T>() is { } found) result.Add(found);
        }
        return result;
    }

    /// <summary>For a reference that must provide T: none when it is none or already a T, else the T on its object.</summary>
    public static Component? CheckForImplementation<T>(this Component instance, EngineObject? serializedObject) where T : class
    {
        if (serializedObject == null || serializedObject is T) return null;
        return serializedObject switch
        {
            GameObject go => go.GetComponent<T>() as Component,
            Component c => c.GetComponent<T>() as Component,
            _ => null,
        };
    }
}
