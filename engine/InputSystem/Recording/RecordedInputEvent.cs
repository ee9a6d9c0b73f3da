using Engine.InputSystem.Devices;

namespace Engine.InputSystem.Recording;

/// <summary>A device event and the frame whose input phase applies it.</summary>
public readonly record struct RecordedInputEvent(int Frame, InputEvent Event);
