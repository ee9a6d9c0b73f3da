/*
 * Hands listeners a GameSetting and an int through the inherited SceneEvent.
 */
using Engine;

namespace Vell;

public class SettingsGraphicsQualityEvent : SceneEvent<GameSetting, int>
{
}
