using System.Diagnostics;
using System.Globalization;
using Engine.Testing;
using Xunit;

namespace Vell.Tests;

/// <summary>A stat level bought on the workbench is written to the save at once: a game killed right after the purchase has kept it.</summary>
public sealed class WorkbenchPurchaseSaveTests : IDisposable
{
    readonly TempFolder folder = TempFolder.Create("vell-workbench-save");

    public void Dispose()
    {
        folder.Dispose();
        GC.SuppressFinalize(this);
    }

    string Data => Path.Combine(folder, "data");

    // The input actions of the recordings in the repository.
    static string ActionsLine => File.ReadLines(Path.Combine(StageFlightTests.RecordingsFolder, "campaign_menu.rec")).First(l => l.StartsWith("actions ", StringComparison.Ordinal));

    /// <summary>From the boot scene: E opens the Workbench tab, Enter presses the selected speed upgrade, Enter confirms; then the menu idles.</summary>
    static string Recording()
    {
        var lines = new List<string> { "input-recording/1", ActionsLine, "frameDelta 0.016666668", "seed 1", "frames 200000", "start scene=Boot", "events" };
        void Tap(int frame, string key)
        {
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{frame} KeyDown 0 {key} 0 0"));
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{frame + 4} KeyUp 0 {key} 0 0"));
        }
        Tap(90, "E");
        Tap(180, "Enter");
        Tap(270, "Enter");
        return string.Join('\n', lines) + "\n";
    }

    static IEnumerable<string> SaveFiles(string data) =>
        Directory.Exists(data) ? Directory.GetFiles(data, "*", SearchOption.AllDirectories) : [];

    static string Snapshot(string data) => string.Join("|", SaveFiles(data).Select(f => f + ":" + File.GetLastWriteTimeUtc(f).Ticks + ":" + new FileInfo(f).Length));

    [Fact]
    public void APurchaseSurvivesAKillOfTheGameRightAfterIt()
    {
        using (var seed = new VellHost(Data))
        {
            seed.Record.Player!.Wallet.SetBalance(120, ShopHelper.CoinsCurrency);
            seed.Step(2);
        }
        Assert.NotEmpty(SaveFiles(Data));
        var recording = Path.Combine(folder, "buy.rec");
        File.WriteAllText(recording, Recording());

        string before = Snapshot(Data);
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Vell.dll"), "--headless", "--scene", "Boot", "--replay", recording, "--data", Data }) start.ArgumentList.Add(a);
        using (var game = Process.Start(start)!)
        {
            game.OutputDataReceived += (_, _) => { };
            game.ErrorDataReceived += (_, _) => { };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            try
            {
                // The first write after the start is the purchase's; the game is killed the moment it is seen.
                var clock = Stopwatch.StartNew();
                while (Snapshot(Data) == before && !game.HasExited && clock.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(20);
                Assert.False(game.HasExited, "The game ended by itself before the purchase was saved.");
            }
            finally
            {
                if (!game.HasExited) game.Kill(true);
                game.WaitForExit();
            }
        }

        using var after = new VellHost(Data);
        var speed = ShopHelper.GetStatUpgradeShopInventoryItem("jetpack_basic", "Speed")!;
        Assert.Equal(1, after.Record.ShopRecord!.GetItemPurchaseCount(speed.ID));
        Assert.Equal(70, after.Record.Player!.Wallet.GetBalance(ShopHelper.CoinsCurrency));
    }
}
