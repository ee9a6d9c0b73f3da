namespace Tarnwick.Platforms;

/// <summary>
/// Base of stores that keep their preferences as one in-memory dictionary written as a whole. Values keep their
/// type: reading or overwriting a key as another type is an invalid-cast failure. Typed access before the first
/// <see cref="Load"/> works on an empty dictionary, which a loaded file then replaces (as any later load does).
/// </summary>
public abstract class DictionaryKeyValuePrefsBase : IPersistentStorageService
{
    TaskCompletionSource<bool>? preferencesLoadCompletionSource = new();
    protected Dictionary<string, object>? prefs;
    protected bool isDirty;

    public virtual async Task EnsureReady()
    {
        if (preferencesLoadCompletionSource is not { } gate) return;
        await gate.Task;
        preferencesLoadCompletionSource = null;
    }

    public virtual void SetBool(string key, bool value) => Set(key, value);
    public virtual bool GetBool(string key, bool defaultValue) => Get(key, defaultValue);
    public virtual bool GetBool(string key) => Get(key, false);
    public virtual void SetInt(string key, int value) => Set(key, value);
    public virtual int GetInt(string key, int defaultValue) => Get(key, defaultValue);
    public virtual int GetInt(string key) => Get(key, 0);
    public virtual void SetFloat(string key, float value) => Set(key, value);
    public virtual float GetFloat(string key, float defaultValue) => Get(key, defaultValue);
    public virtual float GetFloat(string key) => Get(key, 0f);

    public virtual void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    public virtual string? GetString(string key, string? defaultValue) => Get(key, defaultValue);
    public virtual string? GetString(string key) => Get<string?>(key, null);

    public virtual bool HasKey(string key) => Prefs.ContainsKey(key);

    public virtual void DeleteKey(string key)
    {
        if (Prefs.Remove(key)) isDirty = true;
    }

    /// <summary>Takes the decoded dictionary (an undecodable one keeps what is loaded) and opens the load gate.</summary>
    protected virtual void Initialize(byte[]? encodedPrefs)
    {
        if (encodedPrefs is { Length: > 0 })
        {
            try
            {
                prefs = Serializer.decodeBinary<Dictionary<string, object>>(encodedPrefs) ?? prefs;
            }
            catch (Exception ex)
            {
                // A damaged preferences file counts as none.
                PrefsUnreadable(ex);
            }
        }
        prefs ??= new Dictionary<string, object>();
        preferencesLoadCompletionSource?.TrySetResult(true);
    }

    /// <summary>The stored preferences did not read; the store goes on with what it has.</summary>
    protected virtual void PrefsUnreadable(Exception reason) => Engine.EngineLog.Warning($"The stored preferences could not be read ({reason.Message}).");

    public abstract Task<int> GetLastUsedSlot();
    public abstract Task<P?> LoadGame<P, S>(int slot) where P : GameProgress<S> where S : GameSession, new();
    public abstract Task KeepUnreadableSlot(int slot, string reason);
    public abstract Task SaveGame<S>(GameProgress<S>? progress, int slot) where S : GameSession, new();
    public abstract Task DeleteSaveGame(int slot);
    public abstract Task DeleteAllSlots();
    public abstract void Dispose();
    public abstract Task Load();
    public abstract Task Save();

    public virtual Task DeleteAll()
    {
        prefs = new Dictionary<string, object>();
        return Task.CompletedTask;
    }

    Dictionary<string, object> Prefs => prefs ??= new Dictionary<string, object>();

    T Get<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Prefs.TryGetValue(key, out object? value) ? (T)value : defaultValue;
    }

    void Set<T>(string key, T value) where T : notnull
    {
        if (Prefs.ContainsKey(key) && EqualityComparer<T>.Default.Equals(Get(key, value), value)) return;
        Prefs[key] = value;
        isDirty = true;
    }
}
