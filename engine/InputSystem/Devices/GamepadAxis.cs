namespace Engine.InputSystem.Devices;

/// <summary>Analogue gamepad inputs: stick axes run −1..1 with y up, triggers 0..1.</summary>
public enum GamepadAxis { LeftStickX, LeftStickY, RightStickX, RightStickY, LeftTrigger, RightTrigger }
