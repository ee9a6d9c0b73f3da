/*
 * Keys that tell IntSettingChangedEvent listeners which integer setting is meant.
 */
namespace Tarnwick;

public enum GeneralSettings
{
    QualityLevel = 0,
    ColorBlindness = 1,
}
