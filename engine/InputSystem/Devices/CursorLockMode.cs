/*
 * Names the modes that Cursor.LockState holds, None being its reset value.
 */
namespace Engine.InputSystem.Devices;

public enum CursorLockMode { None, Locked, Confined }
