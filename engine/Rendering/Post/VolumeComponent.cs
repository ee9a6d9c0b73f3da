using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Rendering.Post;

/// <summary>
/// A group of post settings in a volume profile. Its parameters are its fields of a <see cref="VolumeParameter"/>
/// type, in declaration order (base class first). An inactive component takes no part in blending.
/// </summary>
public abstract class VolumeComponent
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> parameterFields = new();

    [Serialize("active")] bool active = true;
    VolumeParameter[]? parameters;

    public bool Active
    {
        get => active;
        set => active = value;
    }

    public IReadOnlyList<VolumeParameter> Parameters => parameters ??= ReadParameters();

    public string DisplayName => GetType().Name;

    /// <summary>Marks every parameter overridden (or not).</summary>
    public void SetAllOverridesTo(bool state)
    {
        foreach (var p in Parameters) p.OverrideState = state;
    }

    VolumeParameter[] ReadParameters()
    {
        var fields = parameterFields.GetOrAdd(GetType(), static t =>
        {
            var chain = new List<Type>();
            for (var x = t; x is not null && x != typeof(VolumeComponent); x = x.BaseType) chain.Add(x);
            chain.Reverse();
            return chain.SelectMany(x => x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                .Where(f => typeof(VolumeParameter).IsAssignableFrom(f.FieldType))
                .ToArray();
        });
        var result = new VolumeParameter[fields.Length];
        for (int i = 0; i < fields.Length; i++)
            result[i] = (VolumeParameter?)fields[i].GetValue(this)
                ?? throw new InvalidOperationException($"{GetType().Name}.{fields[i].Name} is null; volume parameters must be created with the component");
        return result;
    }

    public override string ToString() => $"{DisplayName}{(active ? "" : " (off)")}";
}
