/*
 * Maps game settings to string keys and reads or writes them through the inherited store
 * accessors. The enum overloads take key and default from two static lookups, and HardMode,
 * SteerLeft and InvertXAxis go through them. The remaining properties pass their own key and
 * default, so changes to the lookups do not reach them.
 */
namespace Vell;

/// <summary>
/// The game's boolean settings in the framework's settings store. Every write through <see cref="SetBool"/>
/// raises <see cref="OnBoolSettingChanged"/>, also when the value does not change. The touch-boost side has two
/// stored entries: the property's "touchBoosLeft" and the generic operations' "touchboostLeft".
/// </summary>
public class SettingsController : Tarnwick.SettingsController
{
    public SettingsBoolEvent OnBoolSettingChanged = new();

    /// <exception cref="InvalidOperationException">"Setting not found" for a setting outside the key table.</exception>
    public static string GetKeyForSetting(GameSetting setting) => setting switch
    {
        GameSetting.HardMode => "hardmode",
        GameSetting.SteerLeft => "steerLeft",
        GameSetting.DebugUnlimitedFuel => "unlimitedFuel",
        GameSetting.DebugIndestructible => "indestructible",
        GameSetting.InvertX => "invertX",
        GameSetting.TouchBoostLeft => "touchboostLeft",
        _ => throw new InvalidOperationException("Setting not found"),
    };

    /// <summary>
    /// With nothing stored, HardMode and SteerLeft read as true and InvertX as false; changing this
    /// flips the setting for players who never set it.
    /// </summary>
    public static bool defaultBoolForSetting(GameSetting setting) => setting is GameSetting.HardMode or GameSetting.SteerLeft;

    public bool GetBool(GameSetting setting) => GetBool(GetKeyForSetting(setting), defaultBoolForSetting(setting));

    public void SetBool(GameSetting setting, bool value)
    {
        // Stored before the event, so a listener that reads the setting back gets the new value. A
        // setting without a key throws here, before anything is written or raised.
        SetBool(GetKeyForSetting(setting), value);
        OnBoolSettingChanged.Invoke(setting, value);
    }

    /// <summary>
    /// The string and int accessors share the keys of the boolean ones, and their setters do not
    /// raise OnBoolSettingChanged.
    /// </summary>
    public string? GetString(GameSetting setting) => GetString(GetKeyForSetting(setting));
    public void SetString(GameSetting setting, string value) => SetString(GetKeyForSetting(setting), value);
    public int GetInt(GameSetting setting) => GetInt(GetKeyForSetting(setting));
    public void SetInt(GameSetting setting, int value) => SetInt(GetKeyForSetting(setting), value);

    public bool HardMode
    {
        get => GetBool(GameSetting.HardMode);
        set => SetBool(GameSetting.HardMode, value);
    }

    public bool SteerLeft
    {
        get => GetBool(GameSetting.SteerLeft);
        set => SetBool(GameSetting.SteerLeft, value);
    }

    public bool InvertXAxis
    {
        get => GetBool(GameSetting.InvertX);
        set => SetBool(GameSetting.InvertX, value);
    }

    public bool ShowTutorial
    {
        get => GetBool("showTutorial", true);
        set => SetBool("showTutorial", value);
    }

    public bool TouchBoostLeft
    {
        get => GetBool("touchBoosLeft", false);
        set
        {
            // The string-key overload raises no event itself, so the setter invokes it afterwards.
            SetBool("touchBoosLeft", value);
            OnBoolSettingChanged.Invoke(GameSetting.TouchBoostLeft, value);
        }
    }

    public bool UseDualStickControlsInPortraitMode
    {
        get => GetBool("userDualStickInPortraitMode", false);
        set
        {
            SetBool("userDualStickInPortraitMode", value);
            // Listeners should use the value passed along: DualStickPortrait has no entry in the
            // key table, so GetBool(GameSetting) throws for it.
            OnBoolSettingChanged.Invoke(GameSetting.DualStickPortrait, value);
        }
    }

    public bool UseDualStickControlsInLandscapeMode
    {
        get => GetBool("userDualStickInLandscapeMode", true);
        set => SetBool("userDualStickInLandscapeMode", value);
    }
}
