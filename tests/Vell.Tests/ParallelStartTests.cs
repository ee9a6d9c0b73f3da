using System.Text.RegularExpressions;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// Starts are alike: the executable started many times side by side (the start-up worker racing the main thread on
/// a loaded machine) runs clean every time and says the same.
/// </summary>
public partial class ParallelStartTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "vell-parallel-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    // Timings differ from run to run.
    [GeneratedRegex(@"\d+(\.\d+)?s\b")]
    private static partial Regex Seconds();

    [Fact]
    public void ManyStartsSideBySideRunCleanAndSayTheSame()
    {
        const int starts = 32;
        var runs = new (int Exit, string Stdout, string Stderr)[starts];
        Parallel.For(0, starts, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(4, Environment.ProcessorCount / 2) }, i =>
            runs[i] = InputReplayTests.RunGame("--headless", "--frames", "30", "--data", Path.Combine(folder, i.ToString(System.Globalization.CultureInfo.InvariantCulture))));

        string expected = Seconds().Replace(runs[0].Stdout, "…");
        for (int i = 0; i < starts; i++)
        {
            var (exit, stdout, stderr) = runs[i];
            Assert.True(exit == 0, $"start {i}: exit {exit}\n{stdout}\n{stderr}");
            Assert.Equal("", stderr);
            Assert.Contains("Vell: 30 frames run, 0 errors logged.", stdout);
            Assert.Equal(expected, Seconds().Replace(stdout, "…"));
        }
    }
}
