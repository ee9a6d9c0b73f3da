using System.Text.Json.Nodes;
using Engine;
using Engine.Storage;
using Tarnwick.Platforms;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>
/// Entries of the stores that were skipped or are of the wrong type are logged and kept in the copy of the file that
/// the next save moves aside; the file store resumes the newest readable slot when its preferences lost the last one.
/// </summary>
public class SaveEntryTests
{
    static IEnumerable<string> Warnings(ControllerHost host) => host.Game.Logs.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    static JsonObject Read(string file) => JsonNode.Parse(File.ReadAllText(file))!.AsObject();

    /// <summary>Each row: the entry, what a player's edit left in it, and whether the slot's record still loads.</summary>
    public static TheoryData<string, string, bool> EditedEntries() => new()
    {
        { "TWK_Progress_0", """{ "int": 5 }""", false },
        { "TWK_Progress_0", "5", false },
        { "TWK_Progress_0hash", """{ "bool": true }""", false },
        { "LastProgress", """{ "string": "0" }""", true },
        { "LastProgress", """{ "double": 0 }""", true },
    };

    [Theory]
    [MemberData(nameof(EditedEntries))]
    public void AMistypedOrSkippedEntryOfTheKeyValueStoreIsLoggedAndKeptInTheMovedAsideCopy(string key, string edit, bool loads)
    {
        using var host = new ControllerHost();
        host.Progress.CurrentProgress!.Coins = 4242;
        string prefsFile = host.FilePath(Prefs.FileName);
        host.Restart(whileStopped: () =>
        {
            var entries = Read(prefsFile);
            entries[key] = JsonNode.Parse(edit);
            File.WriteAllText(prefsFile, entries.ToJsonString());
        });

        Assert.Equal(loads ? 4242 : 0, host.Progress.CurrentProgress!.Coins);
        Assert.Contains(Warnings(host), w => w.Contains(key, StringComparison.Ordinal) && w.Contains("kept aside at the next save", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(host.Folder, Prefs.FileName + ".damaged-*"));

        // The next save moves the file aside before it writes the store without the entry.
        host.Progress.CurrentProgress!.Coins = 7;
        host.Restart();
        var copy = Assert.Single(Directory.GetFiles(host.Folder, Prefs.FileName + ".damaged-*"));
        Assert.Equal(JsonNode.Parse(edit)!.ToJsonString(), Read(copy)[key]!.ToJsonString());
        Assert.Equal(7, host.Progress.CurrentProgress!.Coins);
    }

    [Theory]
    [InlineData("unreadable")]
    [InlineData("last slot of another type")]
    public void WhenTheFileStoresPreferencesLostTheLastSlotTheNewestReadableSlotIsResumed(string damage)
    {
        using var host = new ControllerHost(() => new FilePersistentStorageService());
        var storage = PlatformServices.PersistentStorage;
        foreach (int slot in new[] { 1, 3 }) TaskExtensions.RunSync(() => storage.SaveGame(new HostProgress { Coins = slot }, slot));
        string Slot(int n) => host.FilePath($"Saves/SaveData_{n}.sav");
        byte[]? prefs = null;
        host.Restart(whileStopped: () =>
        {
            File.Delete(Slot(0));
            var now = DateTime.UtcNow;
            File.SetLastWriteTimeUtc(Slot(1), now.AddMinutes(-10));
            File.SetLastWriteTimeUtc(Slot(3), now.AddMinutes(-5));
            // Newer, but no saved graph: skipped.
            File.WriteAllBytes(Slot(5), [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20]);
            File.SetLastWriteTimeUtc(Slot(5), now);
            Directory.CreateDirectory(Slot(7));
            prefs = damage == "unreadable" ? [9, 9, 9] : Serializer.encodeToBinary(new Dictionary<string, object> { ["LAST_USED_SLOT"] = "1" });
            File.WriteAllBytes(host.FilePath("Saves/PREFS"), prefs);
        });

        Assert.Equal(3, host.Progress.CurrentSlot);
        Assert.Equal(3, host.Progress.CurrentProgress!.Coins);
        Assert.Contains(Warnings(host), w => w.Contains("Saves/PREFS", StringComparison.Ordinal) && w.Contains("newest readable slot, 3", StringComparison.Ordinal));

        // The resumed slot is the last used one from now on; the damaged preferences are kept as they were.
        TaskExtensions.RunSync(PlatformServices.PersistentStorage.Save);
        host.Restart();
        Assert.Equal(3, host.Progress.CurrentSlot);
        Assert.DoesNotContain(Warnings(host), w => w.Contains("newest readable slot", StringComparison.Ordinal));
        var copy = Assert.Single(Directory.GetFiles(host.FilePath("Saves"), "PREFS.damaged-*"));
        Assert.Equal(prefs, File.ReadAllBytes(copy));
    }
}
