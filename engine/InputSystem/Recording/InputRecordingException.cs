namespace Engine.InputSystem.Recording;

/// <summary>A recording that cannot be played: unreadable, malformed, too large, or made with other input actions.
/// The message names the file (and the line, where there is one).</summary>
public sealed class InputRecordingException(string message, Exception? inner = null) : Exception(message, inner);
