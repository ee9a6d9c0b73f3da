namespace Tarnwick.Platforms;

/// <summary>Save slots for the whole progress record, and the typed preferences, behind one service.</summary>
public interface IPersistentStorageService : IPlatformService, IDisposable, IKeyValuePrefs
{
    /// <summary>Finishes when the preferences can be used.</summary>
    Task EnsureReady();

    /// <summary>The slot to resume; 0 when none is known.</summary>
    Task<int> GetLastUsedSlot();

    /// <summary>
    /// The record stored in the slot, or none. Data that does not read is logged and kept aside before anything can
    /// overwrite it, and the load fails with <see cref="UnreadableSlotException"/> (or yields none).
    /// </summary>
    Task<P?> LoadGame<P, S>(int slot) where P : GameProgress<S> where S : GameSession, new();

    /// <summary>
    /// The slot's data read, but the record could not be used (its after-load step failed): logs one warning naming
    /// the slot and <paramref name="reason"/>, and keeps the data aside where no later save reaches it.
    /// </summary>
    Task KeepUnreadableSlot(int slot, string reason);

    Task SaveGame<S>(GameProgress<S>? progress, int slot) where S : GameSession, new();

    Task DeleteSaveGame(int slot);

    Task DeleteAllSlots();
}
