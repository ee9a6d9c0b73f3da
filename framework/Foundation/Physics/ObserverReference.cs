using Engine;

namespace Tarnwick;

static class ObserverReference
{
    /// <summary>The reference itself when it implements T, else the first T on its object; none when it has none.</summary>
    public static T? Resolve<T>(EngineObject? reference) where T : class
    {
        if (reference == null) return null;
        if (reference is T direct) return direct;
        if (reference is GameObject go) return go.GetComponent<T>();
        if (reference is Component c) return c.GetComponent<T>();
        return null;
    }
}
