namespace Vell;

/// <summary>Shows a flag-enumeration field as flags in the inspector.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EnumFlagAttribute(string? enumName = null) : Attribute
{
    public string? EnumName { get; } = enumName;
}
