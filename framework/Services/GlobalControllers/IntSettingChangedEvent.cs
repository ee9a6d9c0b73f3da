/*
 * Lets scene-wired listeners receive a GeneralSettings key together with an integer.
 */
using Engine;

namespace Tarnwick;

public class IntSettingChangedEvent : SceneEvent<GeneralSettings, int>
{
}
