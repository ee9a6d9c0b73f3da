using System.Reflection;

namespace Engine.Serialization;

/// <summary>One field the engine reads, writes and clones.</summary>
internal sealed class SerializedField(FieldInfo info, string name)
{
    public FieldInfo Info { get; } = info;

    /// <summary>The name scene data uses for the field.</summary>
    public string Name { get; } = name;

    public Type FieldType => Info.FieldType;

    public object? GetValue(object target) => Info.GetValue(target);

    public void SetValue(object target, object? value) => Info.SetValue(target, value);

    public override string ToString() => $"{Info.DeclaringType?.Name}.{Name}";
}
