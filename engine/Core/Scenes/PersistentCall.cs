/*
 * Runs one method call described by data. Invoke finds the type named in Method, derives a
 * receiver from Target, looks up a matching method or property setter and calls it by reflection.
 * FindMethod and Fits choose among overloads, and Convert then adapts a fixed argument to the
 * parameter that was chosen. The lookup is kept between calls, so the search runs again only when
 * the resolved type changes.
 */
using System.Reflection;


namespace Engine;

public enum PersistentArgument { None, Int, Float, String, Bool, Object, Dynamic }

/// <summary>A call wired in scene data: a target, a method "Type.Method" and a fixed or dynamic argument.</summary>
[Serializable]
public sealed class PersistentCall
{
    public EngineObject? Target;
    public string Method = "";
    public PersistentArgument Argument;
    public int IntArgument;
    public float FloatArgument;
    public string? StringArgument;
    public bool BoolArgument;
    public EngineObject? ObjectArgument;

    [NonSerialized] MethodInfo? resolved;
    [NonSerialized] Type? resolvedOn;

    object? FixedArgument => Argument switch
    {
        PersistentArgument.Int => IntArgument,
        PersistentArgument.Float => FloatArgument,
        PersistentArgument.String => StringArgument,
        PersistentArgument.Bool => BoolArgument,
        PersistentArgument.Object => ObjectArgument,
        _ => null,
    };

    internal void Invoke(object?[] dynamicArgs)
    {
        // A missing target ends the call quietly, before Method is parsed or any type is looked
        // up.
        if (Target == null) return;
        // The last dot splits the name, so the type part may contain dots itself: "Game.Door.Open"
        // gives "Game.Door" and "Open". No dot (-1) or a leading dot (0) would leave no type name,
        // so both throw.
        int dot = Method.LastIndexOf('.');
        if (dot <= 0) throw new InvalidOperationException($"Persistent call method '{Method}' is not of the form Type.Method.");
        var typeName = Method[..dot];
        var methodName = Method[(dot + 1)..];
        var type = CoreHooks.FindType(typeName) ?? throw new InvalidOperationException($"Persistent call type '{typeName}' not found.");

        object? receiver = Target;
        // The named type need not be the target's own. A GameObject can lead to one of its
        // components, and a component to its GameObject or to another component. If that yields
        // nothing alive, the call is skipped without an error.
        if (!type.IsInstanceOfType(receiver))
        {
            receiver = Target switch
            {
                GameObject go when typeof(Component).IsAssignableFrom(type) => go.GetComponent(type),
                Component c when type == typeof(GameObject) => c.GameObject,
                Component c when typeof(Component).IsAssignableFrom(type) => c.GetComponent(type),
                _ => null,
            };
            if (receiver is null || (receiver is EngineObject eo && !eo.IsAlive)) return;
        }

        // A dynamic call needs a method with exactly as many parameters as the event has
        // arguments; a fixed argument needs exactly one.
        int argCount = Argument switch { PersistentArgument.None => 0, PersistentArgument.Dynamic => dynamicArgs.Length, _ => 1 };
        if (resolved is null || resolvedOn != type)
        {
            resolved = FindMethod(type, methodName, argCount, ps => Fits(ps, dynamicArgs))
                       ?? throw new InvalidOperationException($"Persistent call method '{Method}' with {argCount} argument(s) not found.");
            resolvedOn = type;
        }
        // Only a fixed argument is converted here; dynamic arguments are handed to reflection as
        // they came.
        object?[]? args = Argument switch
        {
            PersistentArgument.None => null,
            PersistentArgument.Dynamic => dynamicArgs,
            _ => new[] { Convert(FixedArgument, resolved.GetParameters()[0].ParameterType) },
        };
        try
        {
            resolved.Invoke(receiver, args);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            // Rethrows the called method's own exception with its stack trace kept, so the log
            // points at the failing code and not at the reflection wrapper.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
        }
    }

    static object? Convert(object? value, Type target)
    {
        // A null also passes through for a value-type parameter, where reflection supplies the
        // type's default.
        if (value is null || target.IsInstanceOfType(value)) return value;
        // ChangeType cannot turn an int into an enum, so that case is handled first.
        if (target.IsEnum && value is int i) return Enum.ToObject(target, i);
        // The invariant culture makes the string "1.5" become 1.5 whatever the machine's regional
        // settings are.
        return System.Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Whether a method's parameters take this call's argument, so overloads resolve by type.</summary>
    bool Fits(ParameterInfo[] ps, object?[] dynamicArgs)
    {
        switch (Argument)
        {
            case PersistentArgument.None:
                return true;
            case PersistentArgument.Dynamic:
                for (int i = 0; i < ps.Length; i++)
                {
                    // The index stays in range because FindMethod compares the parameter count
                    // with the argument count before it calls this.
                    var a = dynamicArgs[i];
                    if (a is null ? ps[i].ParameterType.IsValueType : !ps[i].ParameterType.IsInstanceOfType(a)) return false;
                }
                return true;
            default:
                var arg = FixedArgument;
                var pt = ps[0].ParameterType;
                // Says no to an int for an enum or float parameter; FindMethod can still keep such
                // a method as its convertible choice.
                return arg is null ? !pt.IsValueType : pt.IsInstanceOfType(arg);
        }
    }

    static MethodInfo? FindMethod(Type type, string name, int argCount, Func<ParameterInfo[], bool> fits)
    {
        // An exact fit wins over one that needs a conversion (Take(float) over Take(int) for a float).
        MethodInfo? convertible = null;
        // Climbs one class at a time with DeclaredOnly, which also reaches private methods of base
        // classes. An exact fit in a base class still beats a merely convertible method in a
        // derived one.
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length != argCount) continue;
                if (fits(ps)) return m;
                // Keeps the first candidate found, so among convertible methods the one nearest
                // the receiver's type wins.
                convertible ??= m;
            }
            // Property setters can be wired too ("Behaviour.Enabled").
            var p = t.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (p?.SetMethod is { } setter && argCount == 1)
            {
                if (fits(setter.GetParameters())) return setter;
                convertible ??= setter;
            }
        }
        return convertible;
    }

    /// <summary>
    /// Both object references go through remap. The cached method is not copied, so the clone does
    /// its own lookup on its first Invoke.
    /// </summary>
    internal PersistentCall CloneWith(Func<EngineObject?, EngineObject?> remap) => new()
    {
        Target = remap(Target),
        Method = Method,
        Argument = Argument,
        IntArgument = IntArgument,
        FloatArgument = FloatArgument,
        StringArgument = StringArgument,
        BoolArgument = BoolArgument,
        ObjectArgument = remap(ObjectArgument),
    };
}
