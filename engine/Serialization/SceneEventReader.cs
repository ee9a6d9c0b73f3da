/*
 * Turns the JSON of a scene event into a SceneEventBase holding one PersistentCall per array
 * element. Read creates the event and hands each element to ReadCall, which resolves the type and
 * target, then settles on one of three argument modes: dynamic, none or a constant. RequireMethod
 * confirms in each mode that a method with the right argument count exists. For a constant,
 * ArgumentType first picks the parameter type by ranking the overloads with ArgumentRank, and the
 * value is then read as that type.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Engine.Serialization;

/// <summary>
/// Reads a scene event: an array of wired calls {"target": ref, "method": "Type.Method"} with an optional "arg"
/// (a constant the method takes) or "args": "dynamic" (the event's own arguments). Each call is checked against
/// the target's methods as it will be invoked; anything that does not fit is an error naming the path.
/// </summary>
internal static class SceneEventReader
{
    internal static SceneEventBase Read(JsonElement e, Type type, ReadContext ctx, string path)
    {
        var ev = (SceneEventBase)FieldModel.CreateInstance(type);
        // JSON null yields an event to which no calls were added, not a null reference.
        if (e.ValueKind == JsonValueKind.Null) return ev;
        if (e.ValueKind != JsonValueKind.Array) throw ValueCodec.Expected(ctx, path, "an array of calls [{\"target\": ref, \"method\": \"Type.Method\"}]", e);
        int dynamicCount = EventArity(type);
        int i = 0;
        foreach (var callEl in e.EnumerateArray())
            ev.AddPersistentCall(ReadCall(callEl, dynamicCount, ctx, JsonPathText.Index(path, i++)));
        return ev;
    }

    /// <summary>
    /// Counts the arguments the event passes on. It climbs the base types because a field may use a
    /// subclass: one deriving from SceneEvent&lt;int, string&gt; gives 2, and a type with no
    /// generic SceneEvent above it gives 0.
    /// </summary>
    static int EventArity(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && t.Namespace == typeof(SceneEvent).Namespace && t.Name.StartsWith("SceneEvent`", StringComparison.Ordinal))
                return t.GetGenericArguments().Length;
        }
        return 0;
    }

    static PersistentCall ReadCall(JsonElement e, int dynamicCount, ReadContext ctx, string path)
    {
        var props = ValueCodec.Properties(e, ctx, path, "a call {\"target\": ref, \"method\": \"Type.Method\"}", "target", "method", "arg", "args");
        if (!props.TryGetValue("target", out var targetEl)) throw ctx.Error(path, "a call needs \"target\"");
        if (!props.TryGetValue("method", out var methodEl)) throw ctx.Error(path, "a call needs \"method\"");
        var methodPath = JsonPathText.Property(path, "method");
        var method = ValueCodec.StringValue(methodEl, ctx, methodPath);
        // The last dot splits type from method, since type names may contain dots:
        // "Vell.Door.Open" gives "Vell.Door" and "Open". The check below refuses "Open", ".Open"
        // and "Door.".
        int dot = method.LastIndexOf('.');
        if (dot <= 0 || dot == method.Length - 1) throw ctx.Error(methodPath, $"'{method}' is not of the form Type.Method");
        var type = ValueCodec.ResolveType(method[..dot], typeof(object), ctx, methodPath);
        var name = method[(dot + 1)..];

        // Read as a plain EngineObject, because the target need not be of the method's type; the
        // check below decides whether that type can be reached from it.
        var target = (EngineObject?)ValueCodec.ReadReference(targetEl, typeof(EngineObject), ctx, JsonPathText.Property(path, "target"));
        if (target is null) throw ctx.Error(JsonPathText.Property(path, "target"), "a call needs a target");
        if (!type.IsInstanceOfType(target))
        {
            // A GameObject stands for its components, and a component for its owner or for another
            // component on that owner. A target naming the Door's GameObject thus fits "Door.Open"
            // if a Door is on it.
            bool reachable = target switch
            {
                GameObject go when typeof(Component).IsAssignableFrom(type) => go.GetComponent(type) is not null,
                Component c when type == typeof(GameObject) => true,
                Component c when typeof(Component).IsAssignableFrom(type) => c.Owner.GetComponent(type) is not null,
                _ => false,
            };
            if (!reachable) throw ctx.Error(JsonPathText.Property(path, "target"), $"the target '{target.Name}' has no {InertObjects.TypeName(type)}");
        }

        // Stores the target as written, not the component found above, and the full "Type.Method"
        // text.
        var call = new PersistentCall { Target = target, Method = method };
        if (props.TryGetValue("args", out var argsEl))
        {
            var argsPath = JsonPathText.Property(path, "args");
            if (argsEl.ValueKind != JsonValueKind.String || argsEl.GetString() != "dynamic") throw ValueCodec.Expected(ctx, argsPath, "\"dynamic\"", argsEl);
            if (props.ContainsKey("arg")) throw ctx.Error(argsPath, "a call has either \"arg\" or \"args\", not both");
            // The method must take as many arguments as the event passes, so for an event without
            // arguments "dynamic" needs a parameterless method.
            RequireMethod(type, name, dynamicCount, ctx, methodPath);
            call.Argument = PersistentArgument.Dynamic;
            return call;
        }
        // Only a missing "arg" means no argument; "arg": null goes on as a constant null.
        if (!props.TryGetValue("arg", out var argEl))
        {
            RequireMethod(type, name, 0, ctx, methodPath);
            call.Argument = PersistentArgument.None;
            return call;
        }
        var argPath = JsonPathText.Property(path, "arg");
        var paramType = ArgumentType(type, name, argEl, ctx, methodPath, argPath);
        var value = ValueCodec.Read(argEl, paramType, null, ctx, argPath);
        // The value already has the parameter's type, so its runtime type selects the slot: 7 read
        // for a float parameter lands in FloatArgument.
        switch (value)
        {
            case bool b:
                call.Argument = PersistentArgument.Bool;
                call.BoolArgument = b;
                break;
            case string s:
                call.Argument = PersistentArgument.String;
                call.StringArgument = s;
                break;
            case float or double:
                call.Argument = PersistentArgument.Float;
                call.FloatArgument = Convert.ToSingle(value, CultureInfo.InvariantCulture);
                break;
            case Enum or int or short or byte or sbyte or ushort or long or uint:
                call.Argument = PersistentArgument.Int;
                // Enums and integer types share the int slot; an enum is stored as its number.
                call.IntArgument = Convert.ToInt32(value, CultureInfo.InvariantCulture);
                break;
            case EngineObject o:
                call.Argument = PersistentArgument.Object;
                call.ObjectArgument = o;
                break;
            // A null value carries no type, so the parameter type decides between the object and
            // string slots, whose value is left unset.
            case null when typeof(EngineObject).IsAssignableFrom(paramType):
                call.Argument = PersistentArgument.Object;
                break;
            case null when paramType == typeof(string):
                call.Argument = PersistentArgument.String;
                break;
            default:
                throw ctx.Error(argPath, $"a wired call cannot pass a {InertObjects.TypeName(paramType)} (int, float, string, bool, enum or object only)");
        }
        return call;
    }

    /// <summary>The parameter type of the one-argument overload that takes this JSON value best
    /// (SetSpeed(float) for 7.5 even when SetSpeed(int) exists), as the call picks it when invoked.</summary>
    static Type ArgumentType(Type type, string name, JsonElement arg, ReadContext ctx, string methodPath, string argPath)
    {
        // Run first so that a misspelt name or wrong argument count is reported as such, not as an
        // unsuitable argument.
        RequireMethod(type, name, 1, ctx, methodPath);
        Type? best = null;
        int bestRank = int.MaxValue;
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 1) Consider(ps[0].ParameterType);
            }
            // A property's setter counts as a one-argument method under the property's name.
            if (t.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)?.SetMethod is { } setter)
                Consider(setter.GetParameters()[0].ParameterType);
        }
        return best ?? throw ctx.Error(argPath, $"no overload of {InertObjects.TypeName(type)}.{name} takes {ValueCodec.Describe(arg)}");

        void Consider(Type p)
        {
            int rank = ArgumentRank(p, arg);
            // Strictly less, so on a tie the first candidate stays, and a derived class's overload
            // beats an equal one of its base.
            if (rank >= 0 && rank < bestRank)
            {
                bestRank = rank;
                best = p;
            }
        }
    }

    /// <summary>0 for a natural fit, 1 for one needing a conversion, -1 for none.</summary>
    static int ArgumentRank(Type p, JsonElement arg)
    {
        // True for 7 and false for 7.5. Given SetSpeed(int) and SetSpeed(float), 7 ranks them 0
        // and 1 and picks int; 7.5 ranks them -1 and 0 and picks float.
        bool integral = arg.ValueKind == JsonValueKind.Number && arg.TryGetInt64(out _);
        if (p == typeof(bool)) return arg.ValueKind is JsonValueKind.True or JsonValueKind.False ? 0 : -1;
        if (p == typeof(string)) return arg.ValueKind == JsonValueKind.String ? 0 : arg.ValueKind == JsonValueKind.Null ? 1 : -1;
        // Rank 1 lets a string overload win over an enum one for the same JSON string.
        if (p.IsEnum) return arg.ValueKind == JsonValueKind.String ? 1 : -1;
        if (p == typeof(float) || p == typeof(double)) return arg.ValueKind == JsonValueKind.Number ? (integral ? 1 : 0) : -1;
        if (p == typeof(int) || p == typeof(short) || p == typeof(byte) || p == typeof(sbyte) || p == typeof(ushort) || p == typeof(long) || p == typeof(uint))
            return integral ? 0 : -1;
        // Null ranks 0 here but 1 for string, so an object overload is preferred for it.
        if (typeof(EngineObject).IsAssignableFrom(p)) return arg.ValueKind is JsonValueKind.Object or JsonValueKind.Null ? 0 : -1;
        return -1;
    }

    /// <summary>The method a call will invoke: by name and argument count, like the call itself looks it up.</summary>
    static MethodInfo RequireMethod(Type type, string name, int argCount, ReadContext ctx, string path)
    {
        var known = new List<string>();
        for (var t = type; t is not null; t = t.BaseType)
        {
            // DeclaredOnly at each level also reaches private methods of base classes, which a
            // single query on the derived type would not return.
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && m.GetParameters().Length == argCount && !m.IsGenericMethodDefinition) return m;
                // Accessors such as set_Speed are kept out of the names offered as hints.
                if (!m.IsSpecialName) known.Add(m.Name);
            }
            var p = t.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (p?.SetMethod is { } setter && argCount == 1) return setter;
        }
        // The name exists but with another argument count, so a spelling hint would mislead.
        bool otherArity = known.Contains(name);
        throw ctx.Error(path, otherArity
            ? $"{InertObjects.TypeName(type)}.{name} takes no {argCount} argument(s)"
            : $"unknown method '{name}' on {InertObjects.TypeName(type)}{NameSuggestion.Hint(name, known)}");
    }
}
