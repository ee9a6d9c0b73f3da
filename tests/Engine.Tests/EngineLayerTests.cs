using System.Reflection;
using System.Reflection.Emit;
using Xunit;

namespace Engine.Tests;

/// <summary>
/// The engine's areas depend one way: Core &lt; data (serialization, content, storage) &lt; the areas (physics,
/// rendering, animation, input, audio, ...) &lt; UI &lt; hosting &lt; testing. Areas on the same level may use each
/// other, but not in a circle. Every reference an engine type makes (signatures, attributes and method bodies)
/// is checked against this table.
/// </summary>
public class EngineLayerTests
{
    // A namespace and every namespace below it belong to the row with the longest matching prefix.
    static readonly (string Namespace, int Level, string Area)[] Layers =
    {
        ("Engine", 0, "Core"),
        ("Engine.Serialization", 1, "Data"),
        ("Engine.ContentSystem", 1, "Data"),
        ("Engine.Storage", 1, "Data"),
        ("Engine.PhysicsSystem", 2, "Physics"),
        ("Engine.Rendering", 2, "Rendering"),
        ("Engine.Animation", 2, "Animation"),
        ("Engine.InputSystem", 2, "Input"),
        ("Engine.Audio", 2, "Audio"),
        ("Engine.Platform", 2, "Platform"),
        ("Engine.Particles", 2, "Particles"),
        ("Engine.Tilemaps", 2, "Tilemaps"),
        ("Engine.UI", 3, "UI"),
        ("Engine.Hosting", 4, "Hosting"),
        ("Engine.Testing", 5, "Testing"),
    };

    static readonly Assembly EngineAssembly = typeof(EngineObject).Assembly;

    [Fact]
    public void EveryEngineNamespaceHasALayer()
    {
        var unknown = EngineAssembly.GetTypes().Select(t => t.Namespace).OfType<string>()
            .Where(IsEngineNamespace).Distinct().Where(ns => LayerOf(ns) is null).OrderBy(ns => ns, StringComparer.Ordinal).ToList();
        Assert.True(unknown.Count == 0, "Namespaces missing from the layer table in EngineLayerTests: " + string.Join(", ", unknown));
    }

    [Fact]
    public void NoEngineTypeReachesUpward()
    {
        var upward = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (from, to, via) in Edges())
        {
            var (fromLevel, _) = LayerOf(from.Namespace!)!.Value;
            var (toLevel, _) = LayerOf(to.Namespace!)!.Value;
            if (toLevel > fromLevel && !IsContactCallback(from, to, via)) upward.Add($"{from.FullName} -> {to.FullName} ({via})");
        }
        Assert.True(upward.Count == 0, "Upward references:\n" + string.Join("\n", upward));
    }

    // The one sanctioned exception: Behaviour's 2D contact callbacks are declared in a partial file that lives with
    // physics, so that Core's own files name no physics type, yet game behaviours override them like any callback.
    static readonly System.Text.RegularExpressions.Regex ContactCallback =
        new(@"^member (Call)?On(Collision(Enter|Stay|Exit)2D|Trigger(Enter|Stay|Exit)2D|JointBreak2D)$");

    static bool IsContactCallback(Type from, Type to, string via) =>
        from == typeof(Behaviour) && to.Namespace == "Engine.PhysicsSystem" && ContactCallback.IsMatch(via);

    [Fact]
    public void AreasOnOneLevelUseEachOtherWithoutACircle()
    {
        var graph = new Dictionary<string, SortedDictionary<string, string>>(StringComparer.Ordinal);
        foreach (var (from, to, via) in Edges())
        {
            var (fromLevel, fromArea) = LayerOf(from.Namespace!)!.Value;
            var (toLevel, toArea) = LayerOf(to.Namespace!)!.Value;
            if (fromLevel != toLevel || fromArea == toArea) continue;
            if (!graph.TryGetValue(fromArea, out var targets)) graph[fromArea] = targets = new(StringComparer.Ordinal);
            targets.TryAdd(toArea, $"{from.FullName} -> {to.FullName} ({via})");
        }
        var cycle = FindCycle(graph);
        Assert.True(cycle is null, "Areas in a circle:\n" + string.Join("\n", cycle ?? new List<string>()));
    }

    [Fact]
    public void TheCheckSeesReferencesInsideMethodBodies()
    {
        // Hosting starts Rendering only inside a method body; the scan must find that edge or it checks nothing.
        Assert.Contains(Edges(), e => e.From.Namespace == "Engine.Hosting" && e.To.Namespace == "Engine.Rendering");
    }

    static bool IsEngineNamespace(string ns) => ns == "Engine" || ns.StartsWith("Engine.", StringComparison.Ordinal);

    static (int Level, string Area)? LayerOf(string ns)
    {
        (int, string)? best = null;
        int bestLength = -1;
        foreach (var (prefix, level, area) in Layers)
        {
            bool match = ns == prefix || (prefix != "Engine" && ns.StartsWith(prefix + ".", StringComparison.Ordinal));
            if (match && prefix.Length > bestLength) (best, bestLength) = ((level, area), prefix.Length);
        }
        return best;
    }

    static List<(Type From, Type To, string Via)>? edges;

    /// <summary>Every reference from one engine type to another engine type in a different namespace.</summary>
    static List<(Type From, Type To, string Via)> Edges()
    {
        if (edges is not null) return edges;
        var list = new List<(Type, Type, string)>();
        foreach (var type in EngineAssembly.GetTypes())
        {
            if (type.Namespace is not { } ns || !IsEngineNamespace(ns) || LayerOf(ns) is null) continue;
            var owner = type;
            while (owner.DeclaringType is { } outer) owner = outer;
            void Add(Type? referenced, string via)
            {
                foreach (var t in Expand(referenced))
                    if (t.Assembly == EngineAssembly && t.Namespace is { } tns && tns != ns && IsEngineNamespace(tns) && LayerOf(tns) is not null)
                        list.Add((owner, t, via));
            }
            Add(type.BaseType, "base type");
            foreach (var i in type.GetInterfaces()) Add(i, "interface");
            foreach (var a in type.GetCustomAttributesData()) Add(a.AttributeType, "attribute");
            const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
            foreach (var f in type.GetFields(all)) Add(f.FieldType, "field " + f.Name);
            foreach (var p in type.GetProperties(all)) Add(p.PropertyType, "property " + p.Name);
            foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                var via = "member " + m.Name;
                if (m is MethodInfo mi) Add(mi.ReturnType, via);
                foreach (var p in m.GetParameters()) Add(p.ParameterType, via);
                foreach (var a in m.GetCustomAttributesData()) Add(a.AttributeType, via);
                foreach (var t in BodyReferences(m)) Add(t, via);
            }
        }
        return edges = list;
    }

    /// <summary>A type with its element type and generic arguments, recursively.</summary>
    static IEnumerable<Type> Expand(Type? type)
    {
        if (type is null || type.IsGenericParameter) yield break;
        if (type.HasElementType)
        {
            foreach (var t in Expand(type.GetElementType())) yield return t;
            yield break;
        }
        yield return type.IsGenericType ? type.GetGenericTypeDefinition() : type;
        if (type.IsGenericType)
            foreach (var arg in type.GetGenericArguments())
                foreach (var t in Expand(arg)) yield return t;
    }

    static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The types named by the member, type and token operands of a method's IL.</summary>
    static IEnumerable<Type> BodyReferences(MethodBase method)
    {
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (InvalidOperationException) { il = null; }
        if (il is null) yield break;
        var module = method.Module;
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    int token = BitConverter.ToInt32(il, i);
                    i += 4;
                    MemberInfo? member;
                    try { member = module.ResolveMember(token, typeArgs, methodArgs); }
                    catch (ArgumentException) { member = null; }
                    if (member is Type t) yield return t;
                    else if (member is not null)
                    {
                        yield return member.DeclaringType!;
                        if (member is MethodInfo mi)
                            foreach (var g in mi.IsGenericMethod ? mi.GetGenericArguments() : Type.EmptyTypes) yield return g;
                    }
                    break;
                case OperandType.InlineSwitch:
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    i += 8;
                    break;
                default:
                    i += 4;
                    break;
            }
        }
    }

    static List<string>? FindCycle(Dictionary<string, SortedDictionary<string, string>> graph)
    {
        var state = new Dictionary<string, int>(StringComparer.Ordinal); // 1 visiting, 2 done
        var path = new List<string>();
        List<string>? Visit(string area)
        {
            state[area] = 1;
            path.Add(area);
            if (graph.TryGetValue(area, out var targets))
                foreach (var (next, via) in targets)
                {
                    if (state.GetValueOrDefault(next) == 1)
                    {
                        var start = path.IndexOf(next);
                        return path.Skip(start).Append(next).Zip(path.Skip(start + 1).Append(next), (a, b) => graph[a][b]).ToList();
                    }
                    if (state.GetValueOrDefault(next) == 0 && Visit(next) is { } found) return found;
                }
            path.RemoveAt(path.Count - 1);
            state[area] = 2;
            return null;
        }
        foreach (var area in graph.Keys)
            if (state.GetValueOrDefault(area) == 0 && Visit(area) is { } cycle) return cycle;
        return null;
    }
}
