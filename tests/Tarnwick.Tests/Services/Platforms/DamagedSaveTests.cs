/*
 * Damages stored data on purpose and follows what the key-value store and the file store do with
 * it. Each damage test puts bad data straight into Prefs or the Saves folder, loads through the
 * service, then looks for the warning and the set-aside copy. The host supplies the game, its log
 * and the folder, and its restart shows what really reached the disk. The last test covers a
 * stored slot number that is out of range, not damaged data.
 */
using Engine;
using Engine.Storage;
using Tarnwick.Platforms;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>Saves that do not read are logged with their store, slot and reason, and kept where the next save cannot reach them.</summary>
public class DamagedSaveTests : IDisposable
{
    const string Seed = "0123456789abcdef";
    readonly StorageHost host = new();

    public void Dispose() => host.Dispose();

    static StoreTestProgress Record(int stars)
    {
        var progress = new StoreTestProgress { Stars = stars };
        progress.Initialize();
        return progress;
    }

    /// <summary>
    /// A query and not a snapshot: each use walks the log again and sees messages added since.
    /// </summary>
    IEnumerable<string> Warnings => host.Game.Logs.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    /// <summary>
    /// Each name selects a case of the switch in the test; a name without a case would leave the
    /// save intact and fail the null check.
    /// </summary>
    public static TheoryData<string> BlobDamage() => new() { "one character", "wrong check", "foreign type" };

    [Theory]
    [MemberData(nameof(BlobDamage))]
    public async Task AnUnreadableSlotOfTheKeyValueStoreIsKeptUnderItsDamagedKey(string damage)
    {
        var store = new PlayerPrefsPersistentStorageService(Seed);
        await store.SaveGame(Record(5), 1);
        string data = Prefs.GetString("TWK_Progress_1");
        switch (damage)
        {
            case "one character":
                var chars = data.ToCharArray();
                // Swaps the middle character for a different letter, 'A' to 'B' and anything else
                // to 'A', so the data always changes while its length and alphabet stay valid. The
                // stored check no longer matches.
                chars[chars.Length / 2] = chars[chars.Length / 2] == 'A' ? 'B' : 'A';
                data = new string(chars);
                Prefs.SetString("TWK_Progress_1", data);
                break;
            case "wrong check":
                Prefs.SetString("TWK_Progress_1hash", "0000");
                break;
            case "foreign type":
                data = Serializer.encodeToBinaryBase64(new InfoHolder());
                Prefs.SetString("TWK_Progress_1", data);
                // The check is recomputed for the foreign data, so it passes and the trouble
                // appears only when the object is read as progress.
                Prefs.SetString("TWK_Progress_1hash", store.md5Hash(data));
                break;
        }
        // Read after the damage, so the copy is compared with what the store found, including the
        // false "0000".
        string check = Prefs.GetString("TWK_Progress_1hash");

        // Data that fails its check loads as null. An exception is accepted only for the foreign
        // type, whose check is right.
        try
        {
            Assert.Null(await store.LoadGame<StoreTestProgress, StoreTestSession>(1));
        }
        catch (System.Runtime.Serialization.SerializationException)
        {
            Assert.Equal("foreign type", damage);
        }

        Assert.Contains(Warnings, w => w.Contains("Progress store") && w.Contains("slot 1") && w.Contains("TWK_Progress_1.damaged"));
        // Saving the fresh record over the slot leaves the damaged copy, also on disk.
        await store.SaveGame(Record(0), 1);
        host.Restart();
        Assert.Equal(data, Prefs.GetString("TWK_Progress_1.damaged"));
        // The copy follows the same key pattern as a live slot: its own key with "hash" added.
        Assert.Equal(check, Prefs.GetString("TWK_Progress_1.damagedhash"));
    }

    [Fact]
    public async Task AnUnreadableSlotFileIsMovedAsideBeforeItIsOverwritten()
    {
        var store = new FilePersistentStorageService();
        ((IPlatformService)store).Setup();
        await ((IPlatformService)store).SetupAfterUserLogin();
        var damaged = new byte[] { 0, 1, 0, 0, 0, 255, 255 };
        File.WriteAllBytes(host.FilePath("Saves/SaveData_2.sav"), damaged);

        // An unreadable file makes the load throw, where the other store answers null for a failed
        // check. The save that follows must still succeed under the normal name.
        await Assert.ThrowsAnyAsync<Exception>(() => store.LoadGame<StoreTestProgress, StoreTestSession>(2));
        await store.SaveGame(Record(3), 2);

        // The name ends in a varying part, hence the pattern. Exactly one match shows that the
        // load and the save together set aside a single copy.
        var aside = Assert.Single(Directory.GetFiles(host.FilePath("Saves"), "SaveData_2.sav.damaged-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains(Warnings, w => w.Contains("File store") && w.Contains("slot 2") && w.Contains("SaveData_2.sav.damaged-"));
        Assert.Equal(3, (await store.LoadGame<StoreTestProgress, StoreTestSession>(2))!.Stars);
    }

    [Fact]
    public async Task UnreadableFileStorePreferencesAreLoggedAndKeptAside()
    {
        // Folder and file are made before the store is set up, so its first read meets the bad
        // preferences.
        Directory.CreateDirectory(host.FilePath("Saves"));
        File.WriteAllBytes(host.FilePath("Saves/PREFS"), new byte[] { 9, 9, 9 });
        var store = new FilePersistentStorageService();
        ((IPlatformService)store).Setup();
        await ((IPlatformService)store).SetupAfterUserLogin();

        Assert.False(store.HasKey("LAST_USED_SLOT"));
        Assert.Contains(Warnings, w => w.Contains("File store") && w.Contains("preferences") && w.Contains("Saves/PREFS"));
        var aside = Assert.Single(Directory.GetFiles(host.FilePath("Saves"), "PREFS.damaged-*"));
        Assert.Equal(new byte[] { 9, 9, 9 }, File.ReadAllBytes(aside));
    }

    /// <summary>Each row: the stored last slot, whether slot 12 holds data, and the slot that must be chosen.</summary>
    [Theory]
    [InlineData(3, false, 3, false)]
    [InlineData(-1, false, 0, true)]
    [InlineData(int.MinValue, false, 0, true)]
    [InlineData(int.MaxValue, false, 0, true)]
    [InlineData(12, false, 0, true)]
    [InlineData(12, true, 12, false)]
    public async Task ALastSlotOutsideTheKnownSlotsSelectsSlotZeroWithAWarning(int stored, bool slot12Saved, int chosen, bool warned)
    {
        var store = new PlayerPrefsPersistentStorageService(Seed);
        // Data in slot 12 is what makes that number acceptable: stored 12 gives slot 0 with a
        // warning when the slot is empty, and slot 12 without one when it is saved.
        if (slot12Saved) await store.SaveGame(Record(1), 12);
        // Set after the optional save, so the number under test is the one in place when the slot
        // is asked for.
        Prefs.SetInt("LastProgress", stored);

        Assert.Equal(chosen, await store.GetLastUsedSlot());
        // Compared in both directions: the row with slot 3 must log no such warning. The invariant
        // culture keeps the minus sign of negative numbers the same on every machine.
        Assert.Equal(warned, Warnings.Any(w => w.Contains("LastProgress") && w.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture))));

        var files = new FilePersistentStorageService();
        ((IPlatformService)files).Setup();
        await ((IPlatformService)files).SetupAfterUserLogin();
        if (slot12Saved) await files.SaveGame(Record(1), 12);
        files.SetInt("LAST_USED_SLOT", stored);
        Assert.Equal(stored == -1 ? 0 : chosen, await files.GetLastUsedSlot());
    }
}
