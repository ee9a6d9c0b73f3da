/*
 * Says which way the set of devices changed: added or removed.
 */
namespace Engine.InputSystem.Devices;

public enum InputDeviceChange { Added, Removed }
