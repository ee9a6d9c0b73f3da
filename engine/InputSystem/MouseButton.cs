/*
 * Numbers the mouse buttons; Input casts 0, 1 and 2 straight to these, so their order must stay.
 */
namespace Engine.InputSystem;

public enum MouseButton { Left, Right, Middle }
