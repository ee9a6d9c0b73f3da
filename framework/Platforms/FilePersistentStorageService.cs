using System.Globalization;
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

    public override Task<int> GetLastUsedSlot() => Task.FromResult(Math.Max(0, LastUsedSlot));

    public override Task<P?> LoadGame<P, S>(int slot) where P : class
    {
        if (LastUsedSlot != slot)
        {
            // The entry may hold a hand-edited value of another type, which the typed write would refuse.
            DeleteKey(KEY_LAST_USED_SLOT);
            SetInt(KEY_LAST_USED_SLOT, slot);
        }
        byte[]? bytes = ReadIfExists(SlotFile(slot));
        return Task.FromResult(bytes is null ? null : Serializer.decodeBinary<P>(bytes));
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
        Initialize(ReadIfExists(PrefsFile));
        return Task.CompletedTask;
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
