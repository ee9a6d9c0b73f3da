/*
 * Names the stage a touch is in; a zeroed value reads as None.
 */
namespace Engine.InputSystem;

public enum TouchPhase { None, Began, Moved, Stationary, Ended, Canceled }
