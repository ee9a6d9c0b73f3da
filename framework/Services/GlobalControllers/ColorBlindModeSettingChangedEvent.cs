/*
 * Binds the generic scene event to a settings object and colour-blind mode, adding nothing.
 */
using Engine;

namespace Tarnwick;

public class ColorBlindModeSettingChangedEvent : SceneEvent<GeneralSettings, ColorBlindMode>
{
}
