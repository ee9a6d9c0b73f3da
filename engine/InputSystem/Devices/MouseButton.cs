/*
 * Numbers the buttons 0 to 2, used as array indexes.
 */
namespace Engine.InputSystem.Devices;

public enum MouseButton { Left, Right, Middle }
