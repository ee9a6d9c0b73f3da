using System.Diagnostics;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// A process killed at random moments while it saves never leaves a torn or empty file and never loses the
/// previous save. A few trials here; "dotnet run -c Release --project bench -- savekill" runs 100.
/// </summary>
public class SaveKillTests
{
    [Fact]
    public async Task KillsWhileSavingNeverTearOrLoseASave()
    {
        // The test runs from <repo>/tests/Vell.Tests/bin/<configuration>/<framework>/; the benchmark builds beside it.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var root = here;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Vell.sln"))) root = root.Parent;
        Assert.NotNull(root);
        var dll = Path.Combine(root!.FullName, "bench", "bin", here.Parent!.Name, here.Name, "Bench.dll");
        Assert.True(File.Exists(dll), $"No benchmark build at {dll}");

        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = Path.GetDirectoryName(dll)!, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add("savekill");
        start.ArgumentList.Add("4");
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
                throw new TimeoutException("The kill trials did not finish within 120 s.");
            }
        }
        string output = await stdout;
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {await stderr}\n{output}");
        Assert.Contains("savekill: 4 kills (4 while saving), 0 torn or lost saves", output);
    }
}
