/*
 * Identifies a pointer's button; Left is zero, so it is the default value.
 */
namespace Engine.UI.Events;

public enum PointerButton { Left, Right, Middle }
