using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine.Storage;

namespace Tarnwick.Platforms;

/// <summary>
/// The persistent storage of the mobile service set: every preference maps onto the engine's key-value store, and
/// each slot is "TWK_Progress_{slot}" (Base64 of the record's codec bytes) with "TWK_Progress_{slot}hash" beside it
/// (MD5 over the data between the two halves of the seed), plus "LastProgress". The check value guards against
/// damaged data, not against a player who edits the store: the seed ships with the game.
/// </summary>
public class PlayerPrefsPersistentStorageService : IPersistentStorageService
{
    public const string ProgressKeyPrefix = "TWK_Progress_";
    public const string HashSuffix = "hash";
    public const string LastProgressKey = "LastProgress";
    /// <summary>Where an unreadable slot's data and check value are kept: "TWK_Progress_{slot}.damaged" and "...damagedhash".</summary>
    public const string DamagedSuffix = ".damaged";
    /// <summary>Slots 0 to 9 are always known; a higher one only while it holds data.</summary>
    public const int KnownSlots = 10;

    string? md5Seed;
    protected int saveCount;

    /// <summary>A store whose check values use the seed of the framework settings, read on first use.</summary>
    public PlayerPrefsPersistentStorageService()
    {
    }

    public PlayerPrefsPersistentStorageService(string md5Seed)
    {
        ArgumentNullException.ThrowIfNull(md5Seed);
        this.md5Seed = md5Seed;
    }

    string Seed => md5Seed ??= CoreSettings.Instance.ProgressMd5Seed;

    static string ProgressKey(int slot) => string.Format(CultureInfo.InvariantCulture, "{0}{1}", ProgressKeyPrefix, slot);

    /// <summary>The slot of the last save; a value naming no known slot, or of another type, is damaged and selects slot 0.</summary>
    public virtual Task<int> GetLastUsedSlot()
    {
        if (Prefs.TypeOf(LastProgressKey) is { } type and not "int")
        {
            Prefs.KeepFileAside();
            Log.Warn($"Progress store: \"{LastProgressKey}\" holds a {type}, not a slot number; slot 0 is used, and {Prefs.FileName} is kept aside at the next save.");
            return Task.FromResult(0);
        }
        int slot = Prefs.GetInt(LastProgressKey, 0);
        if (slot < 0 || (slot >= KnownSlots && !Prefs.HasKey(ProgressKey(slot))))
        {
            Log.Warn($"Progress store: \"{LastProgressKey}\" is {slot}, which is no known slot; slot 0 is used.");
            return Task.FromResult(0);
        }
        return Task.FromResult(slot);
    }

    /// <summary>
    /// The slot's record; none when the slot is empty, its check value does not match or an entry of it is not text.
    /// Data that does not read is logged and kept under the slot's ".damaged" keys before anything can overwrite it,
    /// and the load fails with <see cref="UnreadableSlotException"/>; data over <see cref="Serializer.MaxSavedText"/>
    /// characters is refused unread and moved to a file of its own, so no later start reads it again.
    /// </summary>
    public virtual Task<P?> LoadGame<P, S>(int slot) where P : GameProgress<S> where S : GameSession, new()
    {
        string key = ProgressKey(slot);
        foreach (string entry in new[] { key, key + HashSuffix })
        {
            if (Prefs.TypeOf(entry) is not { } type || type == "string") continue;
            // Left in place, it is replaced by the next save of the slot: the whole file is kept aside before that.
            Prefs.KeepFileAside();
            Log.Warn($"Progress store: slot {slot} ({key}) could not be read (\"{entry}\" holds a {type}, not text); starting fresh, {Prefs.FileName} is kept aside at the next save.");
            return Task.FromResult<P?>(null);
        }
        string data = Prefs.GetString(key, "");
        if (data.Length == 0) return Task.FromResult<P?>(null);
        if (data.Length > Serializer.MaxSavedText)
        {
            string reason = $"{data.Length} characters, over the limit of {Serializer.MaxSavedText}";
            KeepOversized(slot, data, reason);
            return Task.FromException<P?>(new UnreadableSlotException(slot, reason, null));
        }
        string check = Prefs.GetString(key + HashSuffix, "");
        if (!string.Equals(check, md5Hash(data), StringComparison.Ordinal))
        {
            KeepDamaged(slot, data, check, "the check value does not match the data");
            return Task.FromResult<P?>(null);
        }
        try
        {
            return Task.FromResult(Serializer.decodeBinaryFromBase64<P>(data));
        }
        catch (Exception ex)
        {
            // An out-of-memory of the decoder included: the data is what failed, and the fresh record would replace it.
            string reason = UnreadableSlotException.ReasonOf(ex);
            KeepDamaged(slot, data, check, reason);
            return Task.FromException<P?>(new UnreadableSlotException(slot, reason, ex));
        }
    }

    public virtual Task KeepUnreadableSlot(int slot, string reason)
    {
        string key = ProgressKey(slot);
        string data = Prefs.TypeOf(key) == "string" ? Prefs.GetString(key) : "";
        if (data.Length > Serializer.MaxSavedText) KeepOversized(slot, data, reason);
        else if (data.Length > 0) KeepDamaged(slot, data, Prefs.GetString(key + HashSuffix, ""), reason);
        else Log.Warn($"Progress store: slot {slot} ({key}) could not be read ({reason}); starting fresh.");
        return Task.CompletedTask;
    }

    static void KeepDamaged(int slot, string data, string check, string reason)
    {
        string key = ProgressKey(slot);
        Prefs.SetString(key + DamagedSuffix, data);
        Prefs.SetString(key + DamagedSuffix + HashSuffix, check);
        Log.Warn($"Progress store: slot {slot} ({key}) could not be read ({reason}); starting fresh, the data is kept as {key}{DamagedSuffix}.");
    }

    /// <summary>
    /// Data far too large to be a record goes to a file of its own beside the store's, and leaves the store at once:
    /// kept under a key, every later start would read it again.
    /// </summary>
    static void KeepOversized(int slot, string data, string reason)
    {
        string key = ProgressKey(slot);
        string? copy = PersistentData.WriteDamaged(key, Encoding.UTF8.GetBytes(data));
        if (copy is null)
        {
            Log.Warn($"Progress store: slot {slot} ({key}) could not be read ({reason}); starting fresh, the data stays under {key}.");
            return;
        }
        Prefs.DeleteKey(key);
        Prefs.Save();
        Log.Warn($"Progress store: slot {slot} ({key}) could not be read ({reason}); starting fresh, the data is kept in the file {copy}.");
    }

    public virtual Task SaveGame<S>(GameProgress<S>? progress, int slot) where S : GameSession, new()
    {
        string data = progress is null ? "" : Serializer.encodeToBinaryBase64(progress);
        string key = ProgressKey(slot);
        Prefs.SetString(key, data);
        Prefs.SetString(key + HashSuffix, md5Hash(data));
        Prefs.SetInt(LastProgressKey, slot);
        Save();
        return Task.CompletedTask;
    }

    public virtual Task DeleteSaveGame(int slot)
    {
        Prefs.DeleteKey(ProgressKey(slot));
        return Task.CompletedTask;
    }

    public virtual Task DeleteAllSlots() => Task.WhenAll(Enumerable.Range(0, 10).Select(DeleteSaveGame));

    public virtual void Update()
    {
    }

    public virtual void SetBool(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);
    public virtual bool GetBool(string key, bool defaultValue) => Prefs.HasKey(key) ? Prefs.GetInt(key) != 0 : defaultValue;
    public virtual bool GetBool(string key) => Prefs.GetInt(key) != 0;
    public virtual void SetInt(string key, int value) => Prefs.SetInt(key, value);
    public virtual int GetInt(string key, int defaultValue) => Prefs.GetInt(key, defaultValue);
    public virtual int GetInt(string key) => Prefs.GetInt(key);
    public virtual void SetFloat(string key, float value) => Prefs.SetFloat(key, value);
    public virtual float GetFloat(string key, float defaultValue) => Prefs.GetFloat(key, defaultValue);
    public virtual float GetFloat(string key) => Prefs.GetFloat(key);
    public virtual void SetString(string key, string value) => Prefs.SetString(key, value);
    public virtual string? GetString(string key, string? defaultValue) => Prefs.HasKey(key) ? Prefs.GetString(key) : defaultValue;
    public virtual string? GetString(string key) => Prefs.GetString(key);
    public virtual bool HasKey(string key) => Prefs.HasKey(key);
    public virtual void DeleteKey(string key) => Prefs.DeleteKey(key);

    public virtual Task Load() => Task.CompletedTask;

    /// <summary>Removes every entry of the store, whoever wrote it.</summary>
    public virtual Task DeleteAll()
    {
        Prefs.DeleteAll();
        return Task.CompletedTask;
    }

    public virtual void Dispose()
    {
    }

    public virtual void Setup()
    {
    }

    public virtual Task SetupAfterUserLogin() => Task.CompletedTask;

    public virtual Task EnsureReady() => Task.CompletedTask;

    /// <summary>Flushes the store to the device (an atomic replace of its file).</summary>
    public virtual Task Save()
    {
        var watch = Stopwatch.StartNew();
        Prefs.Save();
        watch.Stop();
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "PlayerPrefsPersistentStorageService - Flushed in {0}s", watch.ElapsedMilliseconds / 1000f));
        saveCount++;
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "PlayerPrefsPersistentStorageService - Saved. (count: {0})", saveCount));
        return Task.CompletedTask;
    }

    /// <summary>32 lower-case hex digits of MD5 over the seed's first half, the data and the seed's second half, as ASCII.</summary>
    public string md5Hash(string? data)
    {
        string seed = Seed;
        int half = seed.Length / 2;
        string text = seed[..half] + (data ?? "") + seed[half..];
        return Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(text)));
    }
}
