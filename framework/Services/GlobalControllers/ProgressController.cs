using Engine;
using Tarnwick.Platforms;

namespace Tarnwick;

/// <summary>
/// Owns the saved progress: a cache of records by slot, one of them current, loaded from and saved to the
/// persistent storage, saved automatically on the way to the background and on quit.
/// Any failure while reading a slot gives a fresh record for it, after the slot's data is kept aside and logged.
/// </summary>
public class ProgressController<P, S> : ProgressControllerBase where P : GameProgress<S>, new() where S : GameSession, new()
{
    public event Action<ProgressState>? ProgressStateChanged;

    public bool ResetAllProgress;
    public bool ClearAllPlayerPrefsOnStartup;
    public bool DefaultProgressOnStart = true;
    public Dictionary<int, P?> ProgressSlots = new();
    protected int currentSlot;
    public const float saveTimeOut = 20f;
    float nextSave;
    P? currentProgress;

    // The core service this controller listens to: a repeated Setup must not add a second subscription.
    ICoreService? subscribedCore;
    // The last write or deletion started per slot: the next one of the slot, and a read of it, wait for it.
    readonly Dictionary<int, Task> pendingWrites = new();

    public new P? CurrentProgress
    {
        get => currentProgress;
        protected set
        {
            currentProgress = value;
            _currentProgress = value;
        }
    }

    public int CurrentSlot => currentSlot;

    static IPersistentStorageService Storage => PlatformServices.PersistentStorage;

    /// <summary>Runs once per set-up cycle of the main controller; a failure of a requested reset fails it.</summary>
    public virtual async Task Setup()
    {
        if (ResetAllProgress)
        {
            foreach (int slot in ProgressSlots.Keys.ToArray()) await DeleteProgress(slot);
            await Storage.DeleteAllSlots();
        }
        if (ClearAllPlayerPrefsOnStartup) await Storage.DeleteAll();
        if (DefaultProgressOnStart) await StartProgress(await Storage.GetLastUsedSlot());

        var core = PlatformServices.Core;
        if (!ReferenceEquals(core, subscribedCore))
        {
            if (subscribedCore != null) subscribedCore.OnSystemStateChanged -= onSystemStateChange;
            core.OnSystemStateChanged += onSystemStateChange;
            subscribedCore = core;
        }
    }

    public async Task<P> StartLastProgress() => await StartProgress(await Storage.GetLastUsedSlot());

    /// <summary>
    /// Makes the slot's record current, creating a fresh one when the slot is empty or unreadable (its data is then
    /// kept aside by the storage, with a warning, before the fresh record can be saved over it).
    /// </summary>
    public async Task<P> StartProgress(int slot)
    {
        P? record;
        try
        {
            record = await GetProgress(slot);
        }
        catch (Exception)
        {
            // Kept aside and logged by GetProgress.
            record = null;
        }
        if (record != null)
        {
            try
            {
                record.Initialize();
            }
            catch (Exception ex)
            {
                ProgressSlots.Remove(slot);
                await KeepAside(slot, ex, "setting up the record");
                record = null;
            }
        }

        currentSlot = slot;
        if (record == null)
        {
            record = new P();
            record.Initialize();
            ProgressSlots[slot] = record;
        }
        CurrentProgress = record;
        ProgressStateChanged?.Invoke(ProgressState.Started);
        return record;
    }

    /// <summary>
    /// The cached record of the slot (even an empty one), else the one read from storage once the slot's write or
    /// deletion under way has ended, so a deleted record is not read back. A load that fails, in the storage or in
    /// the record's after-load step, has the slot's data kept aside and logged before the failure is passed on.
    /// </summary>
    public async Task<P?> GetProgress(int slot)
    {
        if (ProgressSlots.TryGetValue(slot, out var cached)) return cached;
        if (pendingWrites.TryGetValue(slot, out var pending) && !pending.IsCompleted)
        {
            await Ended(pending);
            if (ProgressSlots.TryGetValue(slot, out cached)) return cached;
        }
        P? loaded;
        try
        {
            loaded = await LoadProgress(slot);
        }
        catch (UnreadableSlotException)
        {
            // The storage kept the data aside.
            throw;
        }
        catch (Exception ex)
        {
            await KeepAside(slot, ex, "loading the record");
            throw;
        }
        try
        {
            // Balances of older saves move to the primary currency before anything reads them.
            loaded?.Deserialized();
        }
        catch (Exception ex)
        {
            await KeepAside(slot, ex, "the record's after-load step");
            throw;
        }
        ProgressSlots[slot] = loaded;
        return loaded;
    }

    /// <summary>
    /// Has the storage keep the slot's data aside (after the slot's write or deletion under way, and before any later
    /// one) with a warning naming the slot and the failure.
    /// </summary>
    async Task KeepAside(int slot, Exception failure, string step)
    {
        string reason = failure is OutOfMemoryException
            ? $"out of memory in {step}"
            : $"{step} failed: {failure.GetType().Name}: {failure.Message}";
        try
        {
            await Queue(slot, () => Storage.KeepUnreadableSlot(slot, reason));
        }
        catch (Exception ex)
        {
            Log.Warn($"Progress slot {slot} could not be read ({reason}), and its data could not be kept aside: {ex.Message}");
        }
    }

    protected virtual Task<P?> LoadProgress(int slot) => Storage.LoadGame<P, S>(slot);

    public override void Save()
    {
        if (currentProgress == null) return;
        currentProgress.StopCurrentSession();
        SaveCurrentProgress();
    }

    /// <summary>Starts saving the current slot and returns at once; a failure goes to the log.</summary>
    public void SaveCurrentProgress() => _ = SaveLogged(currentSlot);

    async Task SaveLogged(int slot)
    {
        try
        {
            await SaveProgress(slot);
            GameProgressBase.AchievementProgressChanged = false;
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
    }

    /// <summary>Writes the slot's cached record as it is now, after the slot's write or deletion under way.</summary>
    /// <exception cref="KeyNotFoundException">The slot is not in the cache.</exception>
    public virtual Task SaveProgress(int ID)
    {
        if (!ProgressSlots.TryGetValue(ID, out var record)) return Task.FromException(new KeyNotFoundException($"Progress slot {ID} is not loaded."));
        return Queue(ID, () => Storage.SaveGame(record, ID));
    }

    /// <summary>Runs the slot's storage operation once the one before it has ended, failed or not.</summary>
    Task Queue(int slot, Func<Task> operation)
    {
        var task = After(pendingWrites.GetValueOrDefault(slot), operation);
        pendingWrites[slot] = task;
        return task;
    }

    static async Task After(Task? previous, Func<Task> operation)
    {
        if (previous != null) await Ended(previous);
        await operation();
    }

    /// <summary>Waits for the task; its failure belongs to whoever started it.</summary>
    static async Task Ended(Task task)
    {
        try
        {
            await task;
        }
        catch (Exception)
        {
            // Reported where the operation was started.
        }
    }

    public void StopCurrentProgress()
    {
        if (currentProgress == null) return;
        StopCurrentSession();
        SaveCurrentProgress();
        CurrentProgress = null;
        ProgressStateChanged?.Invoke(ProgressState.Ended);
    }

    public void StopCurrentSession() => currentProgress?.EndCurrentSession();

    /// <summary>
    /// Deletes the slot: after its write under way (the current slot is saved first), and before a later read or
    /// write of it, so starting the slot again gives a fresh record without awaiting this.
    /// </summary>
    public Task DeleteProgress(int slot)
    {
        if (slot == currentSlot) StopCurrentProgress();
        ProgressSlots.Remove(slot);
        return Queue(slot, () => Storage.DeleteSaveGame(slot));
    }

    public Task StopAndDeleteCurrentProgress() => DeleteProgress(currentSlot);

    /// <summary>Empties the slot cache; the current progress stays.</summary>
    public void Reinit() => ProgressSlots.Clear();

    protected virtual void synchronizeProgress(P from, P into) => into.Synchronize(from);

    void onSystemStateChange(SystemState previousState, SystemState systemState)
    {
        if (systemState == SystemState.Active) onApplicationPause(false);
        else if (previousState == SystemState.Active) onApplicationPause(true);
    }

    /// <summary>Saves on the way to the background once 20 s of scaled time have passed since the last return.</summary>
    protected virtual void onApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus)
        {
            nextSave = Time.GameTime + saveTimeOut;
            currentProgress?.CurrentSession?.Start();
            return;
        }
        if (Time.GameTime < nextSave) return;
        Log.Debug("Application paused, saving...");
        Save();
    }

    protected override void OnApplicationQuit() => Save();

    protected override void OnDestroy()
    {
        if (subscribedCore != null) subscribedCore.OnSystemStateChanged -= onSystemStateChange;
        subscribedCore = null;
        base.OnDestroy();
    }
}
