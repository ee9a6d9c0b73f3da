using System.Globalization;
using Engine;

namespace Tarnwick;

/// <summary>The framework's front for the engine log.</summary>
public static class Log
{
    public static void Debug(object? message) => EngineLog.Info(Text(message));

    public static void Warn(object? message) => EngineLog.Warning(Text(message));

    public static void Error(object? message) => EngineLog.Error(Text(message));

    /// <summary>A formatted message at the given level. The engine log keeps no stack traces, so the option only travels along.</summary>
    public static void Format(LogLevel logType, LogOption logOption, string format, params object?[] args)
    {
        var message = string.Format(CultureInfo.InvariantCulture, format, args);
        switch (logType)
        {
            case LogLevel.Error: EngineLog.Error(message); break;
            case LogLevel.Warning: EngineLog.Warning(message); break;
            default: EngineLog.Info(message); break;
        }
    }

    // The trace-free and checked variants are silent in the game.
    public static void CheckAndLog(bool success, string message) { }
    public static void LogNoTrace(LogLevel logType, string message) { }
    public static void DebugNoTrace(string message) { }
    public static void WarningNoTrace(string message) { }
    public static void ErrorNoTrace(string message) { }

    static string Text(object? message) => message?.ToString() ?? "Null";
}
