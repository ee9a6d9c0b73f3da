namespace Tarnwick;

/// <summary>Whether a formatted log line asks for a stack trace.</summary>
public enum LogOption { None = 0, NoStacktrace = 1 }
