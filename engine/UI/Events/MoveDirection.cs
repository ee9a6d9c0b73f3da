/*
 * Names a navigation step's dominant axis; equal axes count as vertical, so (0.7, 0.7) gives Up.
 */
namespace Engine.UI.Events;

public enum MoveDirection { Left, Up, Right, Down, None }
