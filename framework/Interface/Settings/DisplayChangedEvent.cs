/*
 * Fixes the type argument of SceneEvent to DisplayInfo, adding no members.
 */
using Engine;

namespace Tarnwick;

public class DisplayChangedEvent : SceneEvent<DisplayInfo>
{
}
