/*
 * Scans the C# sources under the tests folder with a regular expression and gathers the badly
 * named test methods, so one failure lists them together.
 */
using System.Text.RegularExpressions;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>Every test project names its tests the same way: a sentence in PascalCase, no underscores.</summary>
public partial class TestNameStyleTests
{
    /// <summary>
    /// Matches a Fact or Theory attribute, any attribute lines after it, then the public method;
    /// group 1 is the method's name.
    /// </summary>
    [GeneratedRegex(@"\[(?:Fact|Theory)\b[^\n]*\]\s*(?:\[[^\n]*\]\s*)*public\s+(?:async\s+)?(?:void|Task)\s+(\w+)\s*\(")]
    private static partial Regex TestMethod();

    [Fact]
    public void TestNamesArePascalCaseSentences()
    {
        var offenders = new List<string>();
        foreach (var file in Directory.EnumerateFiles(TestPaths.InRepository("tests"), "*.cs", SearchOption.AllDirectories))
        {
            // Build output under obj can hold generated sources.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            foreach (Match m in TestMethod().Matches(File.ReadAllText(file)))
            {
                var name = m.Groups[1].Value;
                if (name.Contains('_') || !char.IsUpper(name[0])) offenders.Add($"{Path.GetFileName(file)}: {name}");
            }
        }
        Assert.True(offenders.Count == 0, "Test names not in PascalCase:\n" + string.Join("\n", offenders));
    }
}
