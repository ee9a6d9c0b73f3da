/*
 * Reason handed to PauseEvent listeners beside the paused flag.
 */
namespace Tarnwick;

public enum PauseEventType
{
    Default = 0,
    FocusLost = 1,
    InputDeviceDisconnect = 2,
}
