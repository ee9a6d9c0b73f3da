using System.Text.RegularExpressions;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>
/// Rules over the sources of every test project: tests are named the same way (a sentence in PascalCase,
/// no underscores), and start and step the engine through <see cref="TestGame"/>, so an unexpected error
/// log fails them. The host's own tests are the exception.
/// </summary>
public partial class TestSuiteRulesTests
{
    // The host's own tests, and this file, which names the calls.
    static readonly string[] Exempt = ["GameHostTests.cs", "StartupSupportTests.cs", "FrameTaskTests.cs", "TestSuiteRulesTests.cs"];

    static IEnumerable<string> TestSources() =>
        Directory.EnumerateFiles(TestPaths.InRepository("tests"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);

    [Fact]
    public void OnlyTheHostsOwnTestsStartOrStepTheEngineDirectly()
    {
        var offenders = TestSources()
            .Where(f => Path.GetFileName(Path.GetDirectoryName(f)) != "Engine.Smoke.Tests" && !Exempt.Contains(Path.GetFileName(f)))
            .Where(f => File.ReadAllText(f) is var text && (text.Contains("EngineHost.Start(", StringComparison.Ordinal) || text.Contains("EngineHost.Step(", StringComparison.Ordinal)))
            .Select(Path.GetFileName).ToList();
        Assert.True(offenders.Count == 0, "Start the engine with TestGame instead of EngineHost in:\n" + string.Join("\n", offenders));
    }

    [GeneratedRegex(@"\[(?:Fact|Theory)\b[^\n]*\]\s*(?:\[[^\n]*\]\s*)*public\s+(?:async\s+)?(?:void|Task)\s+(\w+)\s*\(")]
    private static partial Regex TestMethod();

    [Fact]
    public void TestNamesArePascalCaseSentences()
    {
        var offenders = new List<string>();
        foreach (var file in TestSources())
        {
            foreach (Match m in TestMethod().Matches(File.ReadAllText(file)))
            {
                var name = m.Groups[1].Value;
                if (name.Contains('_') || !char.IsUpper(name[0])) offenders.Add($"{Path.GetFileName(file)}: {name}");
            }
        }
        Assert.True(offenders.Count == 0, "Test names not in PascalCase:\n" + string.Join("\n", offenders));
    }
}
