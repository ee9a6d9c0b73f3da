namespace Tarnwick.Platforms;

/// <summary>Typed key-value preferences: flags, 32-bit integers, 32-bit floats and strings.</summary>
public interface IKeyValuePrefs
{
    void SetBool(string key, bool value);
    bool GetBool(string key, bool defaultValue);
    bool GetBool(string key);
    void SetInt(string key, int value);
    int GetInt(string key, int defaultValue);
    int GetInt(string key);
    void SetFloat(string key, float value);
    float GetFloat(string key, float defaultValue);
    float GetFloat(string key);
    void SetString(string key, string value);
    string? GetString(string key, string? defaultValue);
    /// <summary>The stored string, else the store's empty value (an empty string or none).</summary>
    string? GetString(string key);
    bool HasKey(string key);
    void DeleteKey(string key);
    /// <summary>Reads the preferences from the device.</summary>
    Task Load();
    /// <summary>Writes the preferences to the device.</summary>
    Task Save();
    Task DeleteAll();
}
