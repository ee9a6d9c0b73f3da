namespace Engine.InputSystem.Actions;

/// <summary>
/// Button: started and performed on press, canceled on release. Value: started and performed on first actuation,
/// performed on each change, canceled back at rest. PassThrough: performed on every change, rest included.
/// </summary>
public enum InputActionType { Button, Value, PassThrough }
