namespace Engine.Testing;

/// <summary>One message the engine logged during a test.</summary>
public sealed record LogEntry(LogLevel Level, string Message, object? Context)
{
    public override string ToString() => $"[{Level}] {Message}";
}
