using System.Text.RegularExpressions;
using Xunit;

namespace Vell.Tests;

/// <summary>The benchmarks' quick run still starts, runs every case and prints its summary lines (no timing is checked).</summary>
public partial class BenchmarkRunTests
{
    [GeneratedRegex(@"^loop (1000|10000) objects: engine [\d.]+ µs, plain [\d.]+ µs, ratio [\d.]+$", RegexOptions.Multiline)]
    private static partial Regex LoopLine();

    [GeneratedRegex(@"^sprites 5000 (static|10% moving): engine [\d.]+ ms, hand [\d.]+ ms, ratio [\d.]+$", RegexOptions.Multiline)]
    private static partial Regex SpriteLine();

    [Fact]
    public async Task TheQuickRunPrintsEverySummaryLine()
    {
        var (exit, output, errors) = await BenchProgram.RunAsync("--quick");
        Assert.True(exit == 0, $"exit {exit}: {errors}\n{output}");
        Assert.Equal(["1000", "10000"], LoopLine().Matches(output).Select(m => m.Groups[1].Value));
        Assert.Equal(["static", "10% moving"], SpriteLine().Matches(output).Select(m => m.Groups[1].Value));
    }
}
