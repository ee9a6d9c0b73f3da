using System.Globalization;
using Engine;
using Engine.Storage;

namespace Tarnwick.Platforms;

/// <summary>
/// The persistent storage of the mock service set: each slot is the file "Saves/SaveData_{slot}.sav" and all
/// preferences are one dictionary in "Saves/PREFS", both under the persistent data folder. Every write goes to a
/// temporary file that then replaces the target, and runs to its end before the next operation on the store, so
/// two writes of one file never interleave and a crash mid-write leaves the previous file.
/// </summary>
public class FilePersistentStorageService : DictionaryKeyValuePrefsBase, IPlatformService
{
    public const string SAVE_FOLDER = "Saves";
    public const string BLOB_NAME_SAVE_DATA = "SaveData";
    public const string BLOB_NAME_PREFS = "PREFS";
    public const string KEY_LAST_USED_SLOT = "LAST_USED_SLOT";

    string saveFolder = SAVE_FOLDER;
    // The preferences did not read, or their last-slot entry did not: the start picks the newest slot file instead.
    bool lastSlotLost;
    // The preferences file holds an entry the store could not use: it is moved aside before the next save replaces it.
    bool keepPrefsAside;

    // IPlatformService is listed again so that its Setup and SetupAfterUserLogin map to the members below, not to the defaults.

    /// <summary>Folder of the save folder, relative to the persistent data folder (which is never left).</summary>
    protected virtual string BaseFolder => "";

    string PrefsFile => saveFolder + "/" + BLOB_NAME_PREFS;

    string SlotFile(int slot) => saveFolder + "/" + string.Format(CultureInfo.InvariantCulture, "{0}_{1}.sav", BLOB_NAME_SAVE_DATA, slot);

    public virtual void Setup() => saveFolder = SetupSaveFolder(BaseFolder.Length == 0 ? SAVE_FOLDER : BaseFolder + "/" + SAVE_FOLDER);

    /// <summary>Creates the folder when missing and returns its path.</summary>
    public string SetupSaveFolder(string path)
    {
        PersistentData.EnsureFolder(path);
        return path;
    }

    public virtual Task SetupAfterUserLogin() => Load();

    public virtual void Update()
    {
    }

    /// <summary>Slots 0 to 9 are always known; a higher one only while its file is there.</summary>
    public const int KnownSlots = 10;

    /// <summary>
    /// The last loaded slot; an entry naming no known slot is a damaged value and selects slot 0. When the preferences
    /// did not read, or their entry is of another type, the newest slot file that looks readable is chosen instead.
    /// </summary>
    public override Task<int> GetLastUsedSlot()
    {
        int slot = LastUsedSlot;
        if (slot == -1 && lastSlotLost && NewestReadableSlot() is { } newest)
        {
            EngineLog.Warning($"File store: {PrefsFile} names no last used slot; the newest readable slot, {newest}, is used.");
            return Task.FromResult(newest);
        }
        if (slot == -1) return Task.FromResult(0);
        if (slot < 0 || (slot >= KnownSlots && !PersistentData.Exists(SlotFile(slot))))
        {
            EngineLog.Warning($"File store: {PrefsFile} names slot {slot} as the last used, which is no known slot; slot 0 is used.");
            return Task.FromResult(0);
        }
        return Task.FromResult(slot);
    }

    public override Task<P?> LoadGame<P, S>(int slot) where P : class
    {
        if (LastUsedSlot != slot)
        {
            // The entry may hold a hand-edited value of another type, which the typed write would refuse.
            DeleteKey(KEY_LAST_USED_SLOT);
            SetInt(KEY_LAST_USED_SLOT, slot);
        }
        string file = SlotFile(slot);
        try
        {
            byte[]? bytes = ReadIfExists(file);
            return Task.FromResult(bytes is null ? null : Serializer.decodeBinary<P>(bytes));
        }
        catch (Exception ex)
        {
            // An out-of-memory of the decoder included: the data is what failed, and the fresh record would replace it.
            string reason = UnreadableSlotException.ReasonOf(ex);
            KeepDamaged(file, $"slot {slot}", reason);
            return Task.FromException<P?>(new UnreadableSlotException(slot, reason, ex));
        }
    }

    public override Task KeepUnreadableSlot(int slot, string reason)
    {
        KeepDamaged(SlotFile(slot), $"slot {slot}", reason);
        return Task.CompletedTask;
    }

    /// <summary>
    /// The slot of the most recently written slot file that is a regular file within the size limit and starts as a
    /// saved graph does; none when there is no such file.
    /// </summary>
    int? NewestReadableSlot()
    {
        string folder = PersistentData.Path(saveFolder);
        if (!Directory.Exists(folder)) return null;
        var candidates = new List<(DateTime written, int slot)>();
        foreach (string path in Directory.EnumerateFiles(folder, BLOB_NAME_SAVE_DATA + "_*.sav"))
        {
            string name = Path.GetFileNameWithoutExtension(path)[(BLOB_NAME_SAVE_DATA.Length + 1)..];
            if (!int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int slot) || SlotFile(slot) != saveFolder + "/" + Path.GetFileName(path)) continue;
            try
            {
                using var stream = BoundedFile.OpenRead(path);
                if (stream.Length == 0 || stream.Length > Serializer.MaxSavedBytes || !System.Formats.Nrbf.NrbfDecoder.StartsWithPayloadHeader(stream)) continue;
                candidates.Add((File.GetLastWriteTimeUtc(path), slot));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Not readable: not a candidate.
            }
        }
        return candidates.Count == 0 ? null : candidates.Max().slot;
    }

    /// <summary>Writes the record to the slot file; no record writes an empty graph, which loads as none.</summary>
    public override Task SaveGame<S>(GameProgress<S>? progress, int slot)
    {
        PersistentData.WriteAllBytesAtomic(SlotFile(slot), Serializer.encodeToBinary(progress));
        return Task.CompletedTask;
    }

    public override Task DeleteSaveGame(int slot)
    {
        PersistentData.Delete(SlotFile(slot));
        return Task.CompletedTask;
    }

    public override Task DeleteAllSlots()
    {
        string folder = PersistentData.Path(saveFolder);
        if (Directory.Exists(folder))
            foreach (string file in Directory.GetFiles(folder, BLOB_NAME_SAVE_DATA + "*")) File.Delete(file);
        return Task.CompletedTask;
    }

    public override void Dispose()
    {
    }

    public override Task Load()
    {
        lastSlotLost = false;
        keepPrefsAside = false;
        byte[]? bytes = null;
        try
        {
            bytes = ReadIfExists(PrefsFile);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            PrefsUnreadable(ex);
        }
        Initialize(bytes);
        if (prefs!.TryGetValue(KEY_LAST_USED_SLOT, out object? entry) && entry is not int)
        {
            // Dropped by the next write of the entry: the file as it is is kept aside before the next save.
            lastSlotLost = true;
            keepPrefsAside = true;
            EngineLog.Warning($"File store: {KEY_LAST_USED_SLOT} in {PrefsFile} holds a {entry.GetType().Name}, not a slot number; {PrefsFile} is kept aside at the next save.");
        }
        return Task.CompletedTask;
    }

    protected override void PrefsUnreadable(Exception reason)
    {
        lastSlotLost = true;
        KeepDamaged(PrefsFile, "the preferences", UnreadableSlotException.ReasonOf(reason));
    }

    /// <summary>Logs what did not read and why, and moves the file aside so the next write cannot destroy it.</summary>
    static void KeepDamaged(string file, string what, string reason)
    {
        string? aside = PersistentData.KeepDamaged(file);
        EngineLog.Warning($"File store: {what} in {file} could not be read ({reason}); starting fresh"
            + (aside is null ? "." : $", the file is kept as {aside}."));
    }

    public override Task Save()
    {
        if (!isDirty || prefs is null) return Task.CompletedTask;
        if (keepPrefsAside && PersistentData.KeepDamaged(PrefsFile) is { } aside)
            EngineLog.Warning($"File store: the earlier {PrefsFile} is kept as {aside}.");
        keepPrefsAside = false;
        PersistentData.WriteAllBytesAtomic(PrefsFile, Serializer.encodeToBinary(prefs));
        isDirty = false;
        return Task.CompletedTask;
    }

    public override Task DeleteAll()
    {
        PersistentData.Delete(PrefsFile);
        return base.DeleteAll();
    }

    /// <summary>The last loaded slot, -1 when none is known; read at start-up, so a value of another type counts as none.</summary>
    int LastUsedSlot
    {
        get
        {
            try
            {
                return GetInt(KEY_LAST_USED_SLOT, -1);
            }
            catch (InvalidCastException)
            {
                return -1;
            }
        }
    }

    // Records and the preferences are small: a larger file is refused before it is read.
    static byte[]? ReadIfExists(string relative) => PersistentData.Exists(relative) ? PersistentData.ReadAllBytes(relative, Serializer.MaxSavedBytes) : null;
}
