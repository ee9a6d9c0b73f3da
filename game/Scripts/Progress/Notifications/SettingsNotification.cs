using Engine;
using Tarnwick.Notifications;

namespace Vell;

/// <summary>
/// The settings screen's notification: the difficulty description follows the <see cref="GameSetting.HardMode"/>
/// setting, the graphics dropdown maps its three entries to quality levels 1 to 3, and closing saves the settings.
/// </summary>
public class SettingsNotification : NotificationViewBehaviour
{
    public string challengingLocalizationKey = "ui/settings/difficulty_challenge_description";
    public string casualLocalizationKey = "ui/settings/difficulty_casual_description";
    public LocalizedLabel? difficultyDetailsLabel;
    public Dropdown? graphicsQualityDropdown;
    SettingsController? listened;
    readonly Action<GameSetting, bool> onBoolSettingChanged;

    public SettingsNotification() => onBoolSettingChanged = boolSettingChanged;

    /// <summary>The term the difficulty description shows now.</summary>
    public string DifficultyTerm => difficultyDetailsLabel != null ? difficultyDetailsLabel.Term : "";

    /// <summary>Level 1 or lower is entry 0, level 2 entry 1, level 3 or higher entry 2.</summary>
    public static int DropdownEntryForQualityLevel(int level) => level <= 1 ? 0 : level == 2 ? 1 : 2;

    /// <summary>Entry 0 is level 1, entry 1 level 2, any higher entry level 3.</summary>
    public static int QualityLevelForDropdownEntry(int index) => index <= 0 ? 1 : index == 1 ? 2 : 3;

    protected override void Start()
    {
        base.Start();
        var settings = MainController.Settings;
        if (settings != null)
        {
            settings.OnBoolSettingChanged.AddListener(onBoolSettingChanged);
            listened = settings;
            updateDifficultyDescription(settings.GetBool(GameSetting.HardMode));
        }
        if (graphicsQualityDropdown != null) graphicsQualityDropdown.SetValueSilently(DropdownEntryForQualityLevel(Engine.Quality.GetQualityLevel()));
    }

    protected override void OnDestroy()
    {
        if (listened != null) listened.OnBoolSettingChanged.RemoveListener(onBoolSettingChanged);
        listened = null;
        base.OnDestroy();
    }

    void boolSettingChanged(GameSetting setting, bool value)
    {
        if (setting == GameSetting.HardMode) updateDifficultyDescription(value);
    }

    void updateDifficultyDescription(bool hardMode)
    {
        if (difficultyDetailsLabel != null) difficultyDetailsLabel.Term = hardMode ? challengingLocalizationKey : casualLocalizationKey;
    }

    /// <summary>The dropdown's change.</summary>
    public void UpdateGraphicsQuality(int index)
    {
        var settings = MainController.Settings;
        int level = QualityLevelForDropdownEntry(index);
        if (settings != null) settings.GraphicsQualityLevel = level;
        else Engine.Quality.SetQualityLevel(level, applyExpensiveChanges: true);
    }

    /// <summary>Closing the screen saves the settings store.</summary>
    protected override void willCancel(int index)
    {
        base.willCancel(index);
        MainController.Settings.OrNull()?.Save();
    }
}
