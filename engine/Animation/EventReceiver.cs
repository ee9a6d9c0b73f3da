/*
 * Turns an animation event's method name into a compiled call on a component. Find serves from a
 * cache shared by all instances, or has Build pick a method by reflection and Compile fill in one
 * delegate. Invoke then runs that delegate with the matching value from the event. The target
 * passed to Invoke must be of the type given to Find, since the compiled code casts to it.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Animation;

/// <summary>
/// The method an animation event calls on one component type: the first declared method of that name (most
/// derived type first) taking nothing, or one string, float, int or engine-object parameter. Looked up once per
/// (type, name) and compiled, so firing neither boxes nor allocates.
/// </summary>
internal sealed class EventReceiver
{
    /// <summary>
    /// Null is stored too, so a missing method is searched for only once.
    /// </summary>
    static readonly Dictionary<(Type, string), EventReceiver?> cache = new();

    /// <summary>
    /// Compile sets exactly one of these five delegates, and Invoke picks the argument by which one
    /// it is.
    /// </summary>
    Action<object>? none;
    Action<object, string?>? text;
    Action<object, float>? number;
    Action<object, int>? whole;
    Action<object, EngineObject?>? reference;
    Type? referenceType;

    public static EventReceiver? Find(Type type, string name)
    {
        if (cache.TryGetValue((type, name), out var r)) return r;
        r = Build(type, name);
        cache[(type, name)] = r;
        return r;
    }

    public void Invoke(object target, AnimationEvent e)
    {
        if (none is not null) none(target);
        else if (text is not null) text(target, e.StringParameter);
        else if (number is not null) number(target, e.FloatParameter);
        else if (whole is not null) whole(target, e.IntParameter);
        else if (reference is not null)
        {
            var o = e.ObjectReferenceParameter;
            // An object of another type is passed as null, because the compiled cast to the
            // parameter's type would throw.
            reference(target, o is not null && referenceType!.IsInstanceOfType(o) ? o : null);
        }
    }

    static EventReceiver? Build(Type type, string name)
    {
        // The walk stops before Behaviour, so methods declared there or higher cannot receive
        // events. DeclaredOnly keeps each pass to one level, which also reaches private methods of
        // base types.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            // Declaration order, so the choice among overloads does not depend on reflection's order.
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).OrderBy(m => m.MetadataToken))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length > 1) continue;
                var p = ps.Length == 0 ? null : ps[0].ParameterType;
                // An unsuitable overload is skipped, not an end to the search: a later one, or one
                // on a base type, can still match.
                if (p is not null && p != typeof(string) && p != typeof(float) && p != typeof(int) && !typeof(EngineObject).IsAssignableFrom(p)) continue;
                return Compile(type, m, p);
            }
        }
        return null;
    }

    static EventReceiver Compile(Type type, MethodInfo m, Type? p)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var typed = Expression.Convert(target, type);
        var r = new EventReceiver();
        if (p is null)
        {
            r.none = Expression.Lambda<Action<object>>(Expression.Call(typed, m), target).Compile();
            return r;
        }
        // Object parameters all share the EngineObject delegate shape, so the cast to the exact
        // type goes inside the compiled body.
        var arg = Expression.Parameter(p == typeof(string) || p == typeof(float) || p == typeof(int) ? p : typeof(EngineObject), "arg");
        Expression pass = arg.Type == p ? arg : Expression.Convert(arg, p);
        var call = Expression.Call(typed, m, pass);
        if (p == typeof(string)) r.text = Expression.Lambda<Action<object, string?>>(call, target, arg).Compile();
        else if (p == typeof(float)) r.number = Expression.Lambda<Action<object, float>>(call, target, arg).Compile();
        else if (p == typeof(int)) r.whole = Expression.Lambda<Action<object, int>>(call, target, arg).Compile();
        else
        {
            r.reference = Expression.Lambda<Action<object, EngineObject?>>(call, target, arg).Compile();
            r.referenceType = p;
        }
        return r;
    }
}
