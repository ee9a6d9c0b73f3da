namespace Engine;

/// <summary>Orders a behaviour's callbacks against others: lower runs first, 0 is the default.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>Only one component of this type may sit on one object.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class DisallowMultipleAttribute : Attribute;

/// <summary>Adding this component also adds the named components when they are missing.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = true)]
public sealed class RequiresAttribute(params Type[] types) : Attribute
{
    public Type[] Types { get; } = types;
}

public enum StartupPhase { ResetStatics, BeforeFirstScene, AfterFirstScene }

/// <summary>Marks a static parameterless method the host calls at start-up in the given phase.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class EngineStartupAttribute(StartupPhase phase) : Attribute
{
    public StartupPhase Phase { get; } = phase;
}

/// <summary>Serializes a non-public field; the optional name is the one scene data uses.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeAttribute(string? name = null) : Attribute
{
    public string? Name { get; } = name;
}

/// <summary>
/// Lets data give a serializable struct or class as a single value instead of an object of fields: the value
/// goes into the named field of a fresh instance (so <c>"StartSize": 0.5</c> means <c>{ "Constant": 0.5 }</c>).
/// </summary>
[AttributeUsage(AttributeTargets.Struct | AttributeTargets.Class, Inherited = false)]
public sealed class ShorthandAttribute(string field) : Attribute
{
    public string Field { get; } = field;
}

/// <summary>A transform type that may take the place of an object's plain transform (the layout rect).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
internal sealed class ReplacesTransformAttribute : Attribute;
