using Engine;

namespace Tarnwick;

/// <summary>Scene-wired pause listeners: paused or not, and why.</summary>
public class PauseEvent : SceneEvent<bool, PauseEventType>
{
}
