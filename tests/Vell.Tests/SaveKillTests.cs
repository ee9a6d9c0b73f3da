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
        var (exit, output, errors) = await BenchProgram.RunAsync("savekill", "4");

        Assert.True(exit == 0, $"exit {exit}: {errors}\n{output}");
        Assert.Contains("savekill: 4 kills (4 while saving), 0 torn or lost saves", output);
    }
}
