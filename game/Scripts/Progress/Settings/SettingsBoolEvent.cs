using Engine;

namespace Vell;

/// <summary>A game setting changed: the setting and its new value.</summary>
public class SettingsBoolEvent : SceneEvent<GameSetting, bool>
{
}
