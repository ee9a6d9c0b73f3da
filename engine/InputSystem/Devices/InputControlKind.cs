namespace Engine.InputSystem.Devices;

/// <summary>What a control gives: a button 0..1, an axis (−1..1 or 0..1), or a 2D vector.</summary>
public enum InputControlKind { Button, Axis, Vector2 }
