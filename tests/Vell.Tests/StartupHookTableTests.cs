using System.Reflection;
using Engine;
using Xunit;

namespace Vell.Tests;

/// <summary>The hook table each assembly's build writes, against a plain reflection scan of the same assembly.</summary>
public sealed class StartupHookTableTests
{
    const BindingFlags StaticMethods = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [Theory]
    [InlineData("Engine")]
    [InlineData("Tarnwick")]
    [InlineData("Vell.Scripts")]
    public void EachAssemblysTableListsItsMarkedMethodsInCallingOrder(string assembly)
    {
        var asm = Assembly.Load(assembly);
        // By declaring type's full name, then in declaration order; one line per phase a method is marked for.
        var scanned = asm.GetTypes().OrderBy(t => t.FullName, StringComparer.Ordinal)
            .SelectMany(t => t.GetMethods(StaticMethods).OrderBy(m => m.MetadataToken))
            .Where(m => m.GetParameters().Length == 0)
            .SelectMany(m => m.GetCustomAttributes<EngineStartupAttribute>().Select(a => $"{a.Phase} {m.DeclaringType!.FullName}.{m.Name}"))
            .ToArray();
        var table = asm.GetType("Engine.Hosting.Generated.StartupHookTable")?.GetMethod("Hooks", BindingFlags.Static | BindingFlags.NonPublic);
        Assert.NotNull(table);
        var listed = ((ValueTuple<StartupPhase, Action>[])table.Invoke(null, null)!)
            .Select(h => $"{h.Item1} {h.Item2.Method.DeclaringType!.FullName}.{h.Item2.Method.Name}").ToArray();
        Assert.NotEmpty(scanned);
        Assert.Equal(scanned, listed);
    }
}
