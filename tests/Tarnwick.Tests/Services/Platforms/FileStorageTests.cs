/*
 * Checks the store that keeps one .sav file per slot and a PREFS file of key-value pairs in the
 * Saves folder. SaveGame writes its slot file at once, whereas preferences, including the last
 * used slot, stay in memory until Save. Reopen puts a new store over the same folder to separate
 * what was on disk from what was only in memory. Other tests pad, damage or interrupt the files,
 * and a second class begins with a PREFS file made by hand.
 */
using Engine.Testing;
using Tarnwick.Platforms;
using Xunit;

namespace Tarnwick.Tests;

public class FileStorageTests : IDisposable
{
    /// <summary>
    /// Declared before the store because field initialisers run from top to bottom, so the host is
    /// in place when the store is built.
    /// </summary>
    readonly StorageHost host = new();
    FilePersistentStorageService store = new();

    public FileStorageTests()
    {
        ((IPlatformService)store).Setup();
        ((IPlatformService)store).SetupAfterUserLogin().GetAwaiter().GetResult();
    }

    public void Dispose() => host.Dispose();

    static StoreTestProgress Record(int stars)
    {
        var progress = new StoreTestProgress { Stars = stars };
        progress.Initialize();
        return progress;
    }

    /// <summary>
    /// Loading also marks the slot as last used, even if the slot is empty or its file cannot be
    /// read. Several tests rely on this.
    /// </summary>
    Task<StoreTestProgress?> Load(int slot) => store.LoadGame<StoreTestProgress, StoreTestSession>(slot);

    /// <summary>A fresh store object over the same folder, as after a restart.</summary>
    async Task Reopen()
    {
        host.Restart();
        store = new FilePersistentStorageService();
        ((IPlatformService)store).Setup();
        await ((IPlatformService)store).SetupAfterUserLogin();
    }

    [Fact]
    public async Task SlotsAndPreferencesAreFilesInTheSaveFolder()
    {
        await store.SaveGame(Record(4), 3);
        await Load(3);
        await store.Save();

        Assert.True(File.Exists(host.FilePath("Saves/SaveData_3.sav")));
        var prefs = Serializer.decodeBinary<Dictionary<string, object>>(File.ReadAllBytes(host.FilePath("Saves/PREFS")))!;
        Assert.Equal(3, prefs["LAST_USED_SLOT"]);
        // The slot file is exactly the serialised record with nothing around it, and equal records
        // must serialise to equal bytes.
        Assert.Equal(Serializer.encodeToBinary(Record(4)), File.ReadAllBytes(host.FilePath("Saves/SaveData_3.sav")));
    }

    [Fact]
    public async Task TheLastUsedSlotIsTheLastLoadedOneAndLastsOnlyWhenSaved()
    {
        Assert.Equal(0, await store.GetLastUsedSlot());
        await Load(4);
        Assert.Equal(4, await store.GetLastUsedSlot());

        // Save has not run, so the mark for slot 4 exists only in the old object and is lost with
        // it.
        await Reopen();
        Assert.Equal(0, await store.GetLastUsedSlot());

        await Load(4);
        await store.Save();
        await Reopen();
        Assert.Equal(4, await store.GetLastUsedSlot());
    }

    [Fact]
    public async Task SavingWithoutAChangeLeavesThePrefsFileAlone()
    {
        store.SetInt("count", 1);
        await store.Save();
        var written = File.GetLastWriteTimeUtc(host.FilePath("Saves/PREFS"));
        // Moved back an hour, so that a rewrite would show however coarse the file system's time
        // stamps are.
        File.SetLastWriteTimeUtc(host.FilePath("Saves/PREFS"), written.AddHours(-1));

        // Setting an equal value does not count as a change, so the next Save has nothing to
        // write.
        store.SetInt("count", 1);
        await store.Save();

        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(host.FilePath("Saves/PREFS")));
    }

    [Fact]
    public async Task ASlotFilePaddedWithZeroBytesLoads()
    {
        await store.SaveGame(Record(6), 1);
        var path = host.FilePath("Saves/SaveData_1.sav");
        // Adds 64 zero bytes after the record; reading must stop at the record's end and ignore
        // the rest.
        File.WriteAllBytes(path, File.ReadAllBytes(path).Concat(new byte[64]).ToArray());

        Assert.Equal(6, (await Load(1))!.Stars);
    }

    [Fact]
    public async Task ADamagedSlotFileFailsTheLoadAndDamagedPrefsReadAsEmpty()
    {
        File.WriteAllBytes(host.FilePath("Saves/SaveData_2.sav"), new byte[] { 0, 1, 2, 3 });
        await Assert.ThrowsAnyAsync<Exception>(() => Load(2));

        // A damaged preferences file keeps what is loaded, and a store that had nothing starts empty.
        File.WriteAllBytes(host.FilePath("Saves/PREFS"), new byte[] { 9, 9, 9 });
        await store.Load();
        // The 2 comes from the failed load above, which had already marked its slot, and survives
        // the unreadable PREFS file.
        Assert.Equal(2, store.GetInt("LAST_USED_SLOT"));
        var fresh = new FilePersistentStorageService();
        ((IPlatformService)fresh).Setup();
        await fresh.Load();
        Assert.False(fresh.HasKey("LAST_USED_SLOT"));
    }

    [Fact]
    public async Task DeletingAllSlotsRemovesEverySaveDataFile()
    {
        await store.SaveGame(Record(1), 0);
        await store.SaveGame(Record(1), 7);
        // Has neither a number nor the .sav ending, yet it must go: files are matched by the start
        // of their name. "Other" must stay.
        File.WriteAllText(host.FilePath("Saves/SaveData_old"), "x");
        File.WriteAllText(host.FilePath("Saves/Other"), "x");

        await store.DeleteAllSlots();

        Assert.Equal(new[] { "Other" }, Directory.GetFiles(host.FilePath("Saves")).Select(Path.GetFileName).Order());
        Assert.Null(await Load(0));
    }

    [Fact]
    public async Task DeleteAllRemovesThePrefsFileAndEmptiesTheDictionary()
    {
        store.SetString("name", "Ann");
        await store.Save();
        await store.DeleteAll();

        Assert.False(File.Exists(host.FilePath("Saves/PREFS")));
        Assert.False(store.HasKey("name"));
    }

    [Fact]
    public async Task AWriteInterruptedBeforeTheReplaceKeepsThePreviousSave()
    {
        await store.SaveGame(Record(1), 0);
        // Fails the save after the temporary file is written but before it takes the place of the
        // real one.
        StorageFaults.BeforeReplace = _ => throw new IOException("power cut");
        try
        {
            Assert.Throws<IOException>(() => store.SaveGame(Record(2), 0).GetAwaiter().GetResult());
        }
        finally
        {
            // The hook is static, so leaving it set would make later saves in other tests fail
            // too.
            StorageFaults.BeforeReplace = null;
        }

        Assert.Equal(1, (await Load(0))!.Stars);
        Assert.False(File.Exists(host.FilePath("Saves/SaveData_0.sav.tmp")));
    }

    [Fact]
    public async Task TheLoadGateOpensWithTheFirstLoad()
    {
        var fresh = new FilePersistentStorageService();
        ((IPlatformService)fresh).Setup();
        // Taken before any load, so it stays pending; the first load completes this same task, and
        // later requests come back already completed.
        var ready = fresh.EnsureReady();
        Assert.False(ready.IsCompleted);

        await fresh.Load();
        Assert.True(ready.IsCompleted);
        Assert.True(fresh.EnsureReady().IsCompleted);
        await fresh.Load(); // a load after the gate was dropped neither fails nor signals
    }
}

/// <summary>
/// Kept apart from the class above because PREFS must exist before the store's first load, while
/// that class sets its store up in the constructor.
/// </summary>
public class HandEditedPrefsTests : IDisposable
{
    readonly StorageHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public async Task ALastUsedSlotOfAnotherTypeCountsAsNoneAndIsReplaced()
    {
        Directory.CreateDirectory(host.FilePath("Saves"));
        // The file itself is well formed; only the value has the wrong type, text where a number
        // is expected. It therefore tests the type check and not the handling of damaged files.
        File.WriteAllBytes(host.FilePath("Saves/PREFS"), Serializer.encodeToBinary(new Dictionary<string, object> { ["LAST_USED_SLOT"] = "two" }));
        var store = new Tarnwick.Platforms.FilePersistentStorageService();
        ((Tarnwick.Platforms.IPlatformService)store).Setup();
        await store.Load();

        Assert.Equal(0, await store.GetLastUsedSlot());
        // Slot 2 is empty and loads as null, yet the load still replaces the text with the number
        // 2.
        Assert.Null(await store.LoadGame<StoreTestProgress, StoreTestSession>(2));
        Assert.Equal(2, await store.GetLastUsedSlot());
    }
}
