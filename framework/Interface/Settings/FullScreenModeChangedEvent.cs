/*
 * Carries the chosen full screen mode to its listeners.
 */
using Engine;

namespace Tarnwick;

public class FullScreenModeChangedEvent : SceneEvent<FullScreenMode>
{
}
