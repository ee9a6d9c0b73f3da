namespace Engine.Hosting;

/// <summary>How a host run ended: frames run, errors logged, and the process exit code that follows.</summary>
public readonly record struct HostRunResult(int Frames, int Errors, int ExitCode);
