/*
 * Tells DeviceChange listeners and players whether the device paired with it joined or left the
 * device list.
 */
namespace Engine.InputSystem;

public enum InputDeviceChange { Added, Removed }
