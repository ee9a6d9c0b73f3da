using System.Text.Json.Nodes;
using Engine.Testing;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>The built game started twice as a process on one data folder: the second start reads what the first saved.</summary>
public sealed class ExecutableRestartTests : IDisposable
{
    readonly TempFolder folder = TempFolder.Create("vell-runs");

    public void Dispose()
    {
        folder.Dispose();
    }

    JsonObject Prefs() => JsonNode.Parse(File.ReadAllText(Path.Combine(folder, Engine.Storage.Prefs.FileName)))!.AsObject();

    const string PlayedEntry = "graph_FirstMine";

    VellGameProgress SavedRecord()
    {
        var entry = Prefs()["TWK_Progress_0"]?["string"]?.GetValue<string>();
        Assert.False(string.IsNullOrEmpty(entry), "The game saved no progress.");
        VellGameProgress.RegisterSavedTypes();
        return Serializer.decodeBinaryFromBase64<VellGameProgress>(entry!)!;
    }

    void Run(float seconds, params string[] more)
    {
        int frames = (int)(seconds * 60);
        var (exit, output, errors) = InputReplayTests.RunGame(["--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data", folder, .. more]);
        Assert.True(exit == 0, $"exit {exit}: {errors}\n{output}");
        Assert.Contains($"Vell: {frames} frames run, 0 errors logged.", output);
        // No word of a save that could not be read or was kept aside.
        Assert.DoesNotContain("TWK_Progress", output);
        Assert.DoesNotContain("damaged", output);
    }

    [Fact]
    public void TheSecondStartReadsTheFirstStartsSave()
    {
        // A first start: the boot screen, then the opening; the version is recorded.
        Run(3f);
        Assert.Equal("1.0.0", SavedRecord().LastVersionOpened);

        // A start on the first stage, whose scene graph is recorded as played when the stage is ready.
        Run(6f, "--stage", "mine_01");
        var first = SavedRecord();
        Assert.True(first.SkipGraphs.ContainsKey(PlayedEntry));
        Assert.Equal("1.0.0", first.LastVersionOpened);

        // A second, plain start quits on the boot screen or the menu: only the loaded save has the entry.
        Run(3f);
        var second = SavedRecord();
        Assert.True(second.SkipGraphs.ContainsKey(PlayedEntry));
        Assert.Equal("1.0.0", second.LastVersionOpened);
        Assert.Null(Prefs()["TWK_Progress_0.damaged"]);
        Assert.DoesNotContain(Directory.GetFiles(folder), f => f.Contains(".damaged", StringComparison.Ordinal));
    }
}
