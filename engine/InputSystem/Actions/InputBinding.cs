using System.Numerics;
using Engine.InputSystem.Devices;

namespace Engine.InputSystem.Actions;

/// <summary>
/// One binding of an action: a control path with its scheme groups (";"-separated), interactions and processors.
/// A composite ("2DVector", "1DAxis") is a binding whose path is the composite's name, followed in the list by
/// its parts ("up", "down", "left", "right"; "negative", "positive"). An override replaces the path at run time.
/// </summary>
public sealed class InputBinding
{
    /// <summary>A binding to match against (by path, and by groups when given) in <see cref="InputAction.ApplyBindingOverride(InputBinding, string)"/>.</summary>
    public InputBinding(string path, string? groups = null)
    {
        Path = path;
        Groups = groups ?? "";
        Interactions = "";
        Processors = "";
        Name = "";
        Mode = "";
        GroupList = SplitGroups(Groups);
    }

    internal InputBinding(string path, string groups, string interactions, string processors, string name, bool isComposite,
        bool isPart, string mode)
    {
        Path = path;
        Groups = groups;
        Interactions = interactions;
        Processors = processors;
        Name = name;
        IsComposite = isComposite;
        IsPartOfComposite = isPart;
        Mode = mode;
        GroupList = SplitGroups(groups);
    }

    static string[] SplitGroups(string groups) =>
        groups.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public string Path { get; }
    public string? OverridePath { get; internal set; }
    public string EffectivePath => OverridePath ?? Path;
    public string Groups { get; }
    public string Interactions { get; }
    public string Processors { get; }

    /// <summary>The part's name inside a composite ("up"); empty otherwise.</summary>
    public string Name { get; }
    public bool IsComposite { get; }
    public bool IsPartOfComposite { get; }

    /// <summary>A 2DVector's mode: "DigitalNormalized" (default), "Digital" or "Analog".</summary>
    public string Mode { get; }

    public bool InGroup(string group)
    {
        foreach (var g in GroupList)
            if (string.Equals(g, group, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    public override string ToString() => IsComposite ? $"{Path} composite" : IsPartOfComposite ? $"{Name}: {EffectivePath}" : EffectivePath;

    // ---- run-time state ---------------------------------------------------------------------------

    internal BindingPath ParsedPath;
    internal readonly List<InputControl> Controls = new();
    internal long ResolvedVersion = -1;
    internal InputProcessor[] ParsedProcessors = Array.Empty<InputProcessor>();
    internal InputInteraction? ParsedInteraction;
    internal readonly string[] GroupList;

    /// <summary>For a composite: how many parts follow it.</summary>
    internal int PartCount;

    /// <summary>The last value a pass-through action reported for this binding.</summary>
    internal Vector2 LastPassValue;

    internal InputBinding CloneDefinition()
    {
        var b = new InputBinding(Path, Groups, Interactions, Processors, Name, IsComposite, IsPartOfComposite, Mode)
        {
            OverridePath = OverridePath,
            ParsedPath = ParsedPath,
            ParsedProcessors = ParsedProcessors,
            ParsedInteraction = ParsedInteraction,
            PartCount = PartCount,
        };
        return b;
    }
}
