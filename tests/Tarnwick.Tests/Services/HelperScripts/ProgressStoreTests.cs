/*
 * Tests saving, loading and deleting progress records in the store that sits on the engine's
 * preferences. A save writes the encoded record, a seeded hash of it and the number of the slot; a
 * load compares the hash before it decodes. The tests reach past the store into the raw entries to
 * damage, forge or inspect them. Failures come in two kinds: a missing record or failed check
 * reads as an empty slot, while data that passes the check but cannot be decoded throws.
 */
using Engine.Storage;
using Tarnwick.Platforms;
using Xunit;

namespace Tarnwick.Tests;

[Serializable]
public class StoreTestSession : GameSession
{
}

[Serializable]
public class StoreTestProgress : GameProgress<StoreTestSession>
{
    public int Stars;
}

public class ProgressStoreTests : IDisposable
{
    /// <summary>
    /// Sixteen characters, which the hash splits in half: eight go before the data and eight after
    /// it.
    /// </summary>
    const string Seed = "0123456789abcdef";
    readonly StorageHost host = new();
    readonly PlayerPrefsPersistentStorageService store = new(Seed);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Two records with the same star count encode to the same text, which the save test relies on
    /// when it encodes a second Record(5) for comparison.
    /// </summary>
    static StoreTestProgress Record(int stars)
    {
        var progress = new StoreTestProgress { Stars = stars };
        progress.Initialize();
        return progress;
    }

    Task<StoreTestProgress?> Load(int slot) => store.LoadGame<StoreTestProgress, StoreTestSession>(slot);

    [Fact]
    public async Task SavingASlotWritesDataCheckAndLastSlotAndFlushes()
    {
        await store.SaveGame(Record(5), 0);

        string data = Prefs.GetString("TWK_Progress_0");
        Assert.Equal(Serializer.encodeToBinaryBase64(Record(5)), data);
        // The check is the lowercase hex MD5 of first seed half, Base64 text and second seed half,
        // here "01234567" + data + "89abcdef".
        string expectedHash = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(System.Text.Encoding.ASCII.GetBytes("01234567" + data + "89abcdef")));
        Assert.Equal(expectedHash, Prefs.GetString("TWK_Progress_0hash"));
        // The default of -1 tells a missing entry from slot 0.
        Assert.Equal(0, Prefs.GetInt("LastProgress", -1));
        // Flushed: the file on disk already holds the entries.
        Assert.Contains("TWK_Progress_0hash", File.ReadAllText(host.FilePath(Prefs.FileName)));

        await store.SaveGame(Record(1), 12);
        Assert.True(Prefs.HasKey("TWK_Progress_12"));
        Assert.True(Prefs.HasKey("TWK_Progress_12hash"));
    }

    [Fact]
    public async Task ASavedRecordSurvivesARestart()
    {
        await store.SaveGame(Record(9), 2);
        // No explicit flush comes before the restart, so the record survives only because SaveGame
        // flushes.
        host.Restart();

        Assert.Equal(9, (await Load(2))!.Stars);
        Assert.Equal(2, await store.GetLastUsedSlot());
    }

    [Fact]
    public async Task OneChangedBase64CharacterMakesTheSlotEmpty()
    {
        await store.SaveGame(Record(5), 0);
        var data = Prefs.GetString("TWK_Progress_0").ToCharArray();
        int at = data.Length / 2;
        // Swaps in a different but valid Base64 character, so the text keeps its length and
        // alphabet and it is the hash that no longer matches.
        data[at] = data[at] == 'A' ? 'B' : 'A';
        Prefs.SetString("TWK_Progress_0", new string(data));

        Assert.Null(await Load(0));
    }

    [Fact]
    public async Task ARecordWrittenUnderAnotherSeedFailsTheCheck()
    {
        // The keys do not depend on the seed, so this record lands in the same slot and only its
        // hash is wrong for the other store.
        await new PlayerPrefsPersistentStorageService("fedcba9876543210").SaveGame(Record(5), 0);
        Assert.Null(await Load(0));
    }

    [Fact]
    public async Task DataThatPassesTheCheckButNamesAnotherTypeFailsTheLoad()
    {
        var holder = new InfoHolder();
        string data = Serializer.encodeToBinaryBase64(holder);
        Prefs.SetString("TWK_Progress_0", data);
        // Hashes with the store's own method so that the check passes and the load gets as far as
        // decoding.
        Prefs.SetString("TWK_Progress_0hash", store.md5Hash(data));

        var failure = await Assert.ThrowsAsync<UnreadableSlotException>(() => Load(0));
        Assert.IsType<System.Runtime.Serialization.SerializationException>(failure.InnerException);
        Assert.Contains("is not a saved type here", failure.Reason);
    }

    [Fact]
    public async Task ADeletedSlotReadsEmptyThoughItsCheckStays()
    {
        await store.SaveGame(Record(5), 3);
        await store.DeleteSaveGame(3);

        Assert.Null(await Load(3));
        // Deleting removes the data entry only, so a leftover hash does not mean that the slot is
        // filled.
        Assert.True(Prefs.HasKey("TWK_Progress_3hash"));
    }

    [Fact]
    public async Task TheLastUsedSlotIsTheLastSavedOne()
    {
        // With nothing saved yet, slot 0 is reported.
        Assert.Equal(0, await store.GetLastUsedSlot());
        await store.SaveGame(Record(1), 2);
        Assert.Equal(2, await store.GetLastUsedSlot());
        // Loading does not move the last used slot; only the save to slot 2 did.
        await Load(5);
        Assert.Equal(2, await store.GetLastUsedSlot());
    }

    [Fact]
    public async Task DeletingAllSlotsRemovesTenAndDeleteAllRemovesEveryEntry()
    {
        // Fills slots 0 to 10, one more than DeleteAllSlots covers, so slot 10 stays until
        // DeleteAll clears the store.
        for (int slot = 0; slot < 11; slot++) await store.SaveGame(Record(slot), slot);
        await store.DeleteAllSlots();
        Assert.All(Enumerable.Range(0, 10), slot => Assert.False(Prefs.HasKey("TWK_Progress_" + slot)));
        Assert.True(Prefs.HasKey("TWK_Progress_10"));

        store.SetString("TW_local_storage_key", "{}");
        store.SetFloat("twi_settings_masterVolume", 0.5f);
        await store.DeleteAll();
        Assert.False(store.HasKey("TW_local_storage_key"));
        Assert.False(store.HasKey("twi_settings_masterVolume"));
        Assert.False(store.HasKey("TWK_Progress_10"));
    }

    [Fact]
    public void TypedPreferencesOnTheKeyValueStore()
    {
        store.SetInt("five", 5);
        store.SetBool("flag", true);
        store.SetBool("off", false);
        store.SetFloat("half", 0.5f);
        store.SetString("name", "Ann");

        // Flags share the integer form: true reads back as 1, and a stored 5 reads as true.
        Assert.True(store.GetBool("five"));
        Assert.True(store.GetBool("flag"));
        Assert.Equal(1, store.GetInt("flag"));
        // A stored false wins over the default true, so absence and false are kept apart.
        Assert.False(store.GetBool("off", true));
        Assert.True(store.GetBool("absent", true));
        Assert.False(store.GetBool("absent"));
        Assert.Equal("", store.GetString("absent"));
        Assert.Equal("d", store.GetString("absent", "d"));
        Assert.Equal("Ann", store.GetString("name"));
        Assert.Equal(0.5f, store.GetFloat("half"));
        Assert.Equal(-1, store.GetInt("absent", -1));
        Assert.Equal(2f, store.GetFloat("absent", 2f));
    }
}
