using System.Text.Json.Nodes;
using Engine;
using Engine.Storage;
using Engine.Testing;
using Tarnwick.Platforms;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>
/// However loading a slot fails (decoding, the record's after-load step, running out of memory, a slot far too large),
/// the start gets a fresh record only after the slot's data is kept aside, with one warning naming the slot and the
/// reason, and later saves of the fresh record leave that copy as it was.
/// </summary>
public class SlotLoadFailureTests : IDisposable
{
    public void Dispose()
    {
        HostProgress.NextDeserializedFails = null;
        HostKey.HashingFails = false;
        GC.SuppressFinalize(this);
    }

    public static TheoryData<string, string, string> Failures()
    {
        var cases = new TheoryData<string, string, string>();
        foreach (string store in new[] { "key-value", "file" })
        {
            cases.Add(store, "a record without its wallet", "the record's after-load step failed: NullReferenceException");
            cases.Add(store, "an after-load step out of memory", "out of memory in the record's after-load step");
            cases.Add(store, "a decoder out of memory", "out of memory while decoding");
            cases.Add(store, "a truncated record", "could not be read");
            cases.Add(store, "a saved NaN", "HostProgress.Best is NaN");
            cases.Add(store, "a slot far too large", "the limit of");
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedLoadKeepsTheSlotAsideWithOneWarningBeforeAFreshRecordIsSaved(string store, string failure, string reason)
    {
        using var host = new ControllerHost(store == "file" ? () => new FilePersistentStorageService() : null);
        string seed = CoreSettings.Instance.ProgressMd5Seed;
        var record = host.Progress.CurrentProgress!;
        record.Coins = 4242;
        switch (failure)
        {
            case "a record without its wallet": record.Player!.Wallet = null!; break;
            case "a decoder out of memory": record.Keys = new() { [new HostKey { Value = 1 }] = 1 }; break;
            case "a saved NaN": record.Best = float.NaN; break;
            case "a slot far too large": record.Keys = Enumerable.Range(0, 60_000).ToDictionary(i => new HostKey { Value = i }, i => i); break;
        }
        byte[] stored = [];
        // The quit saves the record; the next start reads it.
        host.Restart(whileStopped: () =>
        {
            stored = Stored(host, store);
            if (failure == "a truncated record") stored = Truncate(host, store, seed);
            if (failure == "a decoder out of memory") HostKey.HashingFails = true;
            if (failure == "an after-load step out of memory") HostProgress.NextDeserializedFails = new OutOfMemoryException();
        });
        HostKey.HashingFails = false;

        Assert.Equal(0, host.Progress.CurrentProgress!.Coins);
        var warning = Assert.Single(SaveWarnings(host));
        Assert.Contains("slot 0", warning.Message);
        Assert.Contains(reason, warning.Message);
        Assert.Equal(stored, Kept(host, store, failure));

        // The fresh record is saved over the slot and read back; the copy stays as it was.
        host.Progress.CurrentProgress!.Coins = 5;
        host.Restart();
        Assert.Equal(5, host.Progress.CurrentProgress!.Coins);
        Assert.Empty(SaveWarnings(host));
        Assert.Equal(stored, Kept(host, store, failure));
    }

    static IEnumerable<LogEntry> SaveWarnings(ControllerHost host) =>
        host.Game.Logs.Where(l => l.Level == LogLevel.Warning && l.Message.Contains("slot", StringComparison.Ordinal));

    /// <summary>The slot's data as the stopped store holds it on disk.</summary>
    static byte[] Stored(ControllerHost host, string store)
    {
        if (store == "file") return File.ReadAllBytes(host.FilePath("Saves/SaveData_0.sav"));
        var entries = JsonNode.Parse(File.ReadAllText(host.FilePath(Prefs.FileName)))!.AsObject();
        return System.Text.Encoding.UTF8.GetBytes(entries["TWK_Progress_0"]!["string"]!.GetValue<string>());
    }

    /// <summary>Cuts the slot's record in half on disk (with a matching check value); returns the data as stored.</summary>
    static byte[] Truncate(ControllerHost host, string store, string seed)
    {
        byte[] stored = Stored(host, store);
        if (store == "file")
        {
            File.WriteAllBytes(host.FilePath("Saves/SaveData_0.sav"), stored[..(stored.Length / 2)]);
            return stored[..(stored.Length / 2)];
        }
        byte[] record = Convert.FromBase64String(System.Text.Encoding.UTF8.GetString(stored));
        string data = Convert.ToBase64String(record[..(record.Length / 2)]);
        var entries = JsonNode.Parse(File.ReadAllText(host.FilePath(Prefs.FileName)))!.AsObject();
        entries["TWK_Progress_0"] = new JsonObject { ["string"] = data };
        entries["TWK_Progress_0hash"] = new JsonObject { ["string"] = new PlayerPrefsPersistentStorageService(seed).md5Hash(data) };
        File.WriteAllText(host.FilePath(Prefs.FileName), entries.ToJsonString());
        return System.Text.Encoding.UTF8.GetBytes(data);
    }

    /// <summary>The one copy of the slot's data, wherever the store keeps it.</summary>
    static byte[] Kept(ControllerHost host, string store, string failure)
    {
        if (store == "key-value" && failure != "a slot far too large")
        {
            Assert.Empty(Directory.GetFiles(host.Folder, "TWK_Progress_0.damaged-*"));
            return System.Text.Encoding.UTF8.GetBytes(Prefs.GetString("TWK_Progress_0.damaged"));
        }
        Assert.False(Prefs.HasKey("TWK_Progress_0.damaged"));
        string folder = store == "file" ? host.FilePath("Saves") : host.Folder;
        string name = store == "file" ? "SaveData_0.sav.damaged-*" : "TWK_Progress_0.damaged-*";
        return File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder, name)));
    }
}
