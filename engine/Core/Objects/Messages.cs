/*
 * Delivers a message by finding a method of that name on each live component and invoking it
 * through reflection. Send drives the loop, Find resolves and caches the method per type, and
 * Invoke fits the argument. Exceptions from receivers are logged, so one failing component does
 * not stop the rest.
 */
using System.Reflection;

namespace Engine;

/// <summary>Calls methods by name on every component of an object (cached reflection; 0 or 1 parameter).</summary>
internal static class Messages
{
    /// <summary>
    /// Misses are stored as null too, so a type without the method is searched once.
    /// </summary>
    static readonly Dictionary<(Type, string), MethodInfo?> cache = new();

    public static MethodInfo? Find(Type type, string method)
    {
        if (cache.TryGetValue((type, method), out var m)) return m;
        m = null;
        // Goes up class by class because reflection on a derived type omits private methods of its
        // bases; the most derived match wins.
        for (var t = type; t is not null && m is null; t = t.BaseType)
        {
            foreach (var candidate in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (candidate.Name == method && candidate.GetParameters().Length <= 1 && !candidate.IsGenericMethodDefinition)
                {
                    m = candidate;
                    break;
                }
            }
        }
        cache[(type, method)] = m;
        return m;
    }

    /// <summary>Sends to every component of the object, disabled ones included. True when any received it.</summary>
    public static bool Send(GameObject go, string method, object? arg)
    {
        bool any = false;
        // Loops over a copy because a receiver may add or remove components.
        foreach (var c in go.ComponentList.ToArray())
        {
            if (c.IsDestroyed) continue;
            var m = Find(c.GetType(), method);
            if (m is null) continue;
            any = true;
            Invoke(c, m, arg);
        }
        return any;
    }

    public static void Invoke(object target, MethodInfo m, object? arg)
    {
        try
        {
            var ps = m.GetParameters();
            // A parameterless method drops the argument. A null argument for a value type becomes
            // its default, so an int parameter gets 0.
            if (ps.Length == 0) m.Invoke(target, null);
            else m.Invoke(target, new[] { arg ?? (ps[0].ParameterType.IsValueType ? Activator.CreateInstance(ps[0].ParameterType) : null) });
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            EngineLog.Exception(ex.InnerException, target);
        }
        catch (ArgumentException ex)
        {
            // Reached when the argument does not fit the parameter, such as a string for an int;
            // Send still counts the component as a receiver.
            EngineLog.Exception(ex, target);
        }
    }
}
