using System.Reflection;
using Engine.Testing;
using Xunit;
using Xunit.Sdk;

namespace PlatformChecks;

/// <summary>Why a case that needs named pipes or device links is skipped where there are none.</summary>
internal static class Unix
{
    public static string? SkipReason => HostileFiles.Supported ? null : "needs named pipes and device links (Unix)";
}

/// <summary>A fact that needs named pipes or device links: reported as skipped on Windows.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute() => Skip = Unix.SkipReason;
}

/// <summary>A theory whose every case needs named pipes or device links: reported as skipped on Windows.</summary>
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute() => Skip = Unix.SkipReason;
}

/// <summary>A fact that reads Linux's own files (/proc): reported as skipped elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute() => Skip = OperatingSystem.IsLinux() ? null : "reads /proc (Linux)";
}

/// <summary>One case of a theory that needs named pipes or device links, given inline: skipped on Windows.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class UnixInlineDataAttribute : DataAttribute
{
    readonly object?[] data;

    public UnixInlineDataAttribute(params object?[] data)
    {
        this.data = data;
        Skip = Unix.SkipReason;
    }

    public override IEnumerable<object?[]> GetData(MethodInfo testMethod) => [data];
}

/// <summary>Cases of a theory that need named pipes or device links, from a member: skipped on Windows.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class UnixMemberDataAttribute : MemberDataAttributeBase
{
    public UnixMemberDataAttribute(string memberName, params object?[] parameters) : base(memberName, parameters) => Skip = Unix.SkipReason;

    protected override object?[] ConvertDataItem(MethodInfo testMethod, object? item) =>
        item as object?[] ?? throw new ArgumentException($"{MemberName} on {MemberType ?? testMethod.DeclaringType} yielded an item that is not an object[]");
}
