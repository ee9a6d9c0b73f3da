using Tarnwick.Platforms;

namespace Tarnwick;

/// <summary>
/// The player's settings as typed entries of the persistent storage's preferences, each key being
/// <see cref="SettingsPrefix"/> and a suffix; the four framework flags carry the prefix twice. Writes stay in
/// the store's memory until <see cref="Save"/>. A stored value of the wrong type (a hand-edited preferences
/// file) reads as the default and is replaced by the next write, so it can never stop the start-up.
/// </summary>
public class SettingsController : SingletonBehaviour<SettingsController>
{
    public IntSettingChangedEvent GraphicsLevelChanged = new();
    public ColorBlindModeSettingChangedEvent ColorBlindModeChanged = new();
    public string SettingsPrefix = "twi_settings_";

    static IKeyValuePrefs store => PlatformServices.PersistentStorage;

    public Task EnsureReady() => PlatformServices.PersistentStorage.EnsureReady();

    /// <summary>Makes the settings durable; a failed flush is dropped.</summary>
    public void Save() => store.Save().Forget();

    protected string getKey(string suffix) => SettingsPrefix + suffix;

    protected bool getBool(string suffix, bool defaultValue) => Read(getKey(suffix), defaultValue, k => store.GetBool(k, defaultValue));

    protected void setBool(string suffix, bool value) => Write(getKey(suffix), () => store.SetBool(getKey(suffix), value));

    public bool GetBool(string suffix, bool defaultValue) => getBool(suffix, defaultValue);
    public void SetBool(string suffix, bool value) => setBool(suffix, value);
    public int GetInt(string suffix) => Read(getKey(suffix), 0, store.GetInt);
    public void SetInt(string suffix, int value) => Write(getKey(suffix), () => store.SetInt(getKey(suffix), value));
    public float GetFloat(string suffix, float defaultValue) => Read(getKey(suffix), defaultValue, k => store.GetFloat(k, defaultValue));
    public void SetFloat(string suffix, float value) => Write(getKey(suffix), () => store.SetFloat(getKey(suffix), value));
    public string? GetString(string suffix) => Read<string?>(getKey(suffix), null, store.GetString);
    public void SetString(string suffix, string value) => Write(getKey(suffix), () => store.SetString(getKey(suffix), value));
    public bool IsSet(string suffix) => store.HasKey(getKey(suffix));

    public float MasterVolume
    {
        get => GetFloat("masterVolume", 1f);
        set => SetFloat("masterVolume", value);
    }

    public float MusicVolume
    {
        get => GetFloat("musicVolume", 0.8f);
        set => SetFloat("musicVolume", value);
    }

    public float SoundVolume
    {
        get => GetFloat("fxVolume", 0.8f);
        set => SetFloat("fxVolume", value);
    }

    public bool Vibration
    {
        get => getBool(SettingsPrefix + "vibration", true);
        set => setBool(SettingsPrefix + "vibration", value);
    }

    public bool MasterMute
    {
        get => getBool(SettingsPrefix + "masterMute", false);
        set => setBool(SettingsPrefix + "masterMute", value);
    }

    public bool MusicMute
    {
        get => getBool(SettingsPrefix + "musicMute", false);
        set => setBool(SettingsPrefix + "musicMute", value);
    }

    public bool FXMute
    {
        get => getBool(SettingsPrefix + "fxMute", false);
        set => setBool(SettingsPrefix + "fxMute", value);
    }

    public int LeaderboardIndex
    {
        get => GetInt("leaderboardIndex");
        set => SetInt("leaderboardIndex", value);
    }

    public string? Language
    {
        get => GetString("language");
        set => SetString("language", value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The stored level, or the engine's current one when none is stored.</summary>
    public int GraphicsQualityLevel
    {
        get => Read(getKey("graphicsQuality"), Engine.Quality.GetQualityLevel(), k => store.GetInt(k, Engine.Quality.GetQualityLevel()));
        set
        {
            SetInt("graphicsQuality", value);
            Engine.Quality.SetQualityLevel(value, applyExpensiveChanges: true);
            GraphicsLevelChanged.Invoke(GeneralSettings.QualityLevel, value);
        }
    }

    public ColorBlindMode ColorBlindMode
    {
        get => (ColorBlindMode)Read(getKey("colorBlindenessMode"), 0, k => store.GetInt(k, 0));
        set
        {
            SetInt("colorBlindenessMode", (int)value);
            if (RuntimeGlobalVolume.Instance is { } volume) volume.ColorblindMode = value;
            ColorBlindModeChanged.Invoke(GeneralSettings.ColorBlindness, value);
        }
    }

    T Read<T>(string key, T defaultValue, Func<string, T> read)
    {
        try
        {
            return read(key);
        }
        catch (InvalidCastException)
        {
            Log.Warn($"Setting \"{key}\" holds a value of another type; using the default.");
            return defaultValue;
        }
    }

    static void Write(string key, Action write)
    {
        try
        {
            write();
        }
        catch (InvalidCastException)
        {
            // The store reads before it writes, so a value of another type would refuse every new choice.
            store.DeleteKey(key);
            write();
        }
    }
}
