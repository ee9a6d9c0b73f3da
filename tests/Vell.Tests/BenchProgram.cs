using System.Diagnostics;
using Xunit;

namespace Vell.Tests;

/// <summary>Runs the benchmarks program from its own build folder, as a second process.</summary>
internal static class BenchProgram
{
    /// <summary>The exit code and the output of one run; it fails the test when the program does not end within 120 s.</summary>
    public static async Task<(int Exit, string Stdout, string Stderr)> RunAsync(params string[] args)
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
        foreach (var a in args) start.ArgumentList.Add(a);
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
                throw new TimeoutException($"The benchmark run '{string.Join(' ', args)}' did not finish within 120 s.");
            }
        }
        return (process.ExitCode, await stdout, await stderr);
    }
}
