
namespace Tarnwick;

/// <summary>A player-input component for a set of platforms.</summary>
[Serializable]
public class PlatformSpecificPlayerInput : IPlatformSpecificEntry
{
    public Platform Platform;
    public PlayerInput? PlayerInput;

    Platform IPlatformSpecificEntry.Platform => Platform;
}
