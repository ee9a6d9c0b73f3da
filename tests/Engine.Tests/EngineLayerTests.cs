using System.Reflection;
using LayerChecks;
using Xunit;

namespace Engine.Tests;

/// <summary>
/// The engine's areas depend one way: Core &lt; data (serialization, content, storage) &lt; the areas (physics,
/// rendering, animation, input, audio, ...) &lt; UI &lt; hosting &lt; testing. An area uses another of its level only
/// as <see cref="SideUses"/> lists, and never in a circle. Every reference an engine type makes (signatures,
/// attributes and method bodies) is checked against these tables.
/// </summary>
public class EngineLayerTests
{
    // Every namespace of the engine has its row (a folder of the engine is a namespace, but for the folders of Core
    // and most of Rendering, which share theirs); a namespace not listed would belong to the row with the longest
    // matching prefix, but the table names each one.
    static readonly (string Namespace, int Level, string Area)[] Layers =
    {
        ("Engine", 0, "Core"),
        ("Engine.Serialization", 1, "Data"),
        ("Engine.ContentSystem", 1, "Data"),
        ("Engine.ContentSystem.Procedural", 1, "Data"),
        ("Engine.Storage", 1, "Data"),
        // 2D physics: the world, its contacts and queries; colliders; joints; bodies.
        ("Engine.PhysicsSystem", 2, "Physics"),
        ("Engine.PhysicsSystem.Colliders", 2, "Physics"),
        ("Engine.PhysicsSystem.Joints", 2, "Physics"),
        ("Engine.PhysicsSystem.Bodies", 2, "Physics"),
        ("Engine.Rendering", 2, "Rendering"),
        ("Engine.Rendering.Lights", 2, "Rendering"),
        ("Engine.Rendering.Pipeline", 2, "Rendering"),
        ("Engine.Rendering.Post", 2, "Rendering"),
        ("Engine.Animation", 2, "Animation"),
        // Input: the system and its frame state; devices; actions and their maps; recordings.
        ("Engine.InputSystem", 2, "Input"),
        ("Engine.InputSystem.Devices", 2, "Input"),
        ("Engine.InputSystem.Actions", 2, "Input"),
        ("Engine.InputSystem.Recording", 2, "Input"),
        ("Engine.Audio", 2, "Audio"),
        ("Engine.Audio.Mixing", 2, "Audio"),
        ("Engine.Platform", 2, "Platform"),
        ("Engine.Particles", 2, "Particles"),
        ("Engine.Tilemaps", 2, "Tilemaps"),
        ("Engine.Pathfinding", 2, "Pathfinding"),
        // The interface toolkit: the system and the rect transform, what canvases draw, layout, controls, events.
        ("Engine.UI", 3, "UI"),
        ("Engine.UI.Drawing", 3, "UI"),
        ("Engine.UI.Layouts", 3, "UI"),
        ("Engine.UI.Controls", 3, "UI"),
        ("Engine.UI.Events", 3, "UI"),
        ("Engine.Hosting", 4, "Hosting"),
        ("Engine.Hosting.Generated", 4, "Hosting"),
        ("Engine.Testing", 5, "Testing"),
    };

    static readonly Assembly EngineAssembly = typeof(EngineObject).Assembly;

    [Fact]
    public void EveryEngineNamespaceHasARowAndEveryRowANamespace()
    {
        var namespaces = EngineAssembly.GetTypes().Select(t => t.Namespace).OfType<string>().Where(IsEngineNamespace).ToHashSet();
        var unknown = namespaces.Where(ns => !Layers.Any(l => l.Namespace == ns)).Order(StringComparer.Ordinal).ToList();
        var stale = Layers.Select(l => l.Namespace).Where(ns => !namespaces.Contains(ns)).ToList();
        Assert.True(unknown.Count == 0 && stale.Count == 0,
            "Namespaces missing from the layer table in EngineLayerTests: " + string.Join(", ", unknown)
            + "; rows whose namespace holds no type: " + string.Join(", ", stale));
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
        from == typeof(Behaviour) && LayerOf(to.Namespace!)?.Area == "Physics" && ContactCallback.IsMatch(via);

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
        var cycle = TypeReferences.FindCycle(graph);
        Assert.True(cycle is null, "Areas in a circle:\n" + string.Join("\n", cycle ?? new List<string>()));
    }

    // The areas on one level that use another, and why; every other pair stays apart (physics, input and audio
    // use no other area of their level: what once tied them to each other was the demos, now in the showcase).
    static readonly (string From, string To, string Why)[] SideUses =
    {
        ("Animation", "Rendering", "clips animate sprites and renderers"),
        ("Particles", "Rendering", "particles draw through a renderer"),
        ("Particles", "Physics", "a burst starts where bodies touch, and particles may collide"),
        ("Tilemaps", "Rendering", "tiles are sprites drawn in chunks"),
        ("Tilemaps", "Physics", "a tilemap gives its cells colliders"),
        ("Platform", "Input", "gamepad rumble goes to the input's gamepads"),
        ("Pathfinding", "Physics", "the grid is scanned from static colliders and the agent moves a body"),
    };

    [Fact]
    public void AreasOnOneLevelUseOnlyTheListedOnes()
    {
        var made = new SortedDictionary<(string, string), string>();
        foreach (var (from, to, via) in Edges())
        {
            var (fromLevel, fromArea) = LayerOf(from.Namespace!)!.Value;
            var (toLevel, toArea) = LayerOf(to.Namespace!)!.Value;
            if (fromLevel == toLevel && fromArea != toArea) made.TryAdd((fromArea, toArea), $"{from.FullName} -> {to.FullName} ({via})");
        }
        var unlisted = made.Where(m => !SideUses.Any(u => (u.From, u.To) == m.Key)).Select(m => $"{m.Key.Item1} -> {m.Key.Item2}: {m.Value}").ToList();
        var stale = SideUses.Where(u => !made.ContainsKey((u.From, u.To))).Select(u => $"{u.From} -> {u.To}").ToList();
        Assert.True(unlisted.Count == 0 && stale.Count == 0,
            (unlisted.Count > 0 ? "Uses no row of SideUses lists:\n" + string.Join("\n", unlisted) + "\n" : "")
            + (stale.Count > 0 ? "Listed in SideUses but no longer made:\n" + string.Join("\n", stale) : ""));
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
    static List<(Type From, Type To, string Via)> Edges() => edges ??= TypeReferences
        .Of(EngineAssembly, t => t.Assembly == EngineAssembly && t.Namespace is { } ns && IsEngineNamespace(ns) && LayerOf(ns) is not null)
        .Where(r => r.From.Namespace is { } ns && IsEngineNamespace(ns) && LayerOf(ns) is not null && r.To.Namespace != ns)
        .Select(r => (r.From, r.To, r.Via))
        .ToList();
}
