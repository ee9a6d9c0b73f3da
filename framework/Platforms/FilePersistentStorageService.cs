using System.Globalization;
using System.Runtime.Serialization;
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

    /// <summary>The last loaded slot; an entry naming no known slot is a damaged value and selects slot 0.</summary>
    public override Task<int> GetLastUsedSlot()
    {
        int slot = LastUsedSlot;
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
        catch (Exception ex) when (ex is SerializationException or IOException or UnauthorizedAccessException)
        {
            KeepDamaged(file, $"slot {slot}", ex);
            throw;
        }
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
        return Task.CompletedTask;
    }

    protected override void PrefsUnreadable(Exception reason) => KeepDamaged(PrefsFile, "the preferences", reason);

    /// <summary>Logs what did not read and why, and moves the file aside so the next write cannot destroy it.</summary>
    static void KeepDamaged(string file, string what, Exception reason)
    {
        string why = reason is UnreadableFileException unreadable ? unreadable.Reason : reason.Message;
        string? aside = PersistentData.KeepDamaged(file);
        EngineLog.Warning($"File store: {what} in {file} could not be read ({why}); starting fresh"
            + (aside is null ? "." : $", the file is kept as {aside}."));
    }

    public override Task Save()
    {
        if (!isDirty || prefs is null) return Task.CompletedTask;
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

    static byte[]? ReadIfExists(string relative) => PersistentData.Exists(relative) ? PersistentData.ReadAllBytes(relative) : null;
}
