using System.Diagnostics;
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
        // The test runs from <repo>/tests/Vell.Tests/bin/<configuration>/<framework>/; the benchmark builds beside it.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name, configuration = here.Parent!.Name;
        var root = here;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Vell.sln"))) root = root.Parent;
        Assert.NotNull(root);
        var dll = Path.Combine(root!.FullName, "bench", "bin", configuration, framework, "Bench.dll");
        Assert.True(File.Exists(dll), $"No benchmark build at {dll}");

        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = Path.GetDirectoryName(dll)!,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add("--quick");
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120)))
        {
            try
            {
                await process.WaitForExitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill(true);
                throw new TimeoutException("The quick benchmark run did not finish within 120 s.");
            }
        }
        string output = await stdout;
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {await stderr}\n{output}");
        Assert.Equal(["1000", "10000"], LoopLine().Matches(output).Select(m => m.Groups[1].Value));
        Assert.Equal(["static", "10% moving"], SpriteLine().Matches(output).Select(m => m.Groups[1].Value));
    }
}
