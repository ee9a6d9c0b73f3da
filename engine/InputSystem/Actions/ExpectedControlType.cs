namespace Engine.InputSystem.Actions;

/// <summary>The value an action gives: a button or an axis read as float, or a Vector2.</summary>
public enum ExpectedControlType { Button, Axis, Vector2 }
