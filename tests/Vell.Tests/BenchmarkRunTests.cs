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

    [GeneratedRegex(@"^soak (\d+) stages, ([\d.]+) game minutes: 0 errors, peak \d+ MB$", RegexOptions.Multiline)]
    private static partial Regex SoakLine();

    /// <summary>A short soak from the benchmark's own folder: every stage of the campaign flown, one line over all.</summary>
    [Fact]
    public async Task TheSoakCaseFliesEveryStageAndPrintsOneSummaryLine()
    {
        var (exit, output, errors) = await BenchProgram.RunAsync("soak", "0.2", "5");
        Assert.True(exit == 0, $"exit {exit}: {errors}\n{output}");
        var line = SoakLine().Match(output);
        Assert.True(line.Success, output);
        int stages = Soak.CampaignStages().Count;
        Assert.Equal(stages, int.Parse(line.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(0.2 * stages, double.Parse(line.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), 0.051);
    }

    [Fact]
    public async Task TheQuickRunPrintsEverySummaryLine()
    {
        var (exit, output, errors) = await BenchProgram.RunAsync("--quick");
        Assert.True(exit == 0, $"exit {exit}: {errors}\n{output}");
        Assert.Equal(["1000", "10000"], LoopLine().Matches(output).Select(m => m.Groups[1].Value));
        Assert.Equal(["static", "10% moving"], SpriteLine().Matches(output).Select(m => m.Groups[1].Value));
    }
}
