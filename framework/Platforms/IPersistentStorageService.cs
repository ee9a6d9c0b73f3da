namespace Tarnwick.Platforms;

/// <summary>Save slots for the whole progress record, and the typed preferences, behind one service.</summary>
public interface IPersistentStorageService : IPlatformService, IDisposable, IKeyValuePrefs
{
    /// <summary>Finishes when the preferences can be used.</summary>
    Task EnsureReady();

    /// <summary>The slot to resume; 0 when none is known.</summary>
    Task<int> GetLastUsedSlot();

    /// <summary>The record stored in the slot, or none.</summary>
    Task<P?> LoadGame<P, S>(int slot) where P : GameProgress<S> where S : GameSession, new();

    Task SaveGame<S>(GameProgress<S>? progress, int slot) where S : GameSession, new();

    Task DeleteSaveGame(int slot);

    Task DeleteAllSlots();
}
