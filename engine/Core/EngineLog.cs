/*
 * Passes messages to a swappable handler, by default the console; errors are counted on the way,
 * and exceptions become error text first.
 */
namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's log. Everything goes through <see cref="Handler"/>, which tests and hosts replace.</summary>
public static class EngineLog
{
    public delegate void LogHandler(LogLevel level, string message, object? context);

    static readonly LogHandler DefaultHandler = (level, message, _) =>
    {
        // Errors go to standard error, so redirecting standard output does not capture them with
        // the rest.
        var writer = level == LogLevel.Error ? Console.Error : Console.Out;
        writer.WriteLine($"[{level}] {message}");
    };

    public static LogHandler Handler { get; set; } = DefaultHandler;

    public static int ErrorCount { get; private set; }

    public static void Info(string message, object? context = null) => Handler(LogLevel.Info, message, context);
    public static void Warning(string message, object? context = null) => Handler(LogLevel.Warning, message, context);

    public static void Error(string message, object? context = null)
    {
        // Counted before the handler runs, so the error still counts if the handler throws.
        ErrorCount++;
        Handler(LogLevel.Error, message, context);
    }

    public static void Exception(Exception ex, object? context = null) => Error($"{ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}", context);

    /// <summary>
    /// Zeroes the count only; a replaced handler stays until ResetHandler or another assignment.
    /// </summary>
    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void Reset()
    {
        ErrorCount = 0;
    }

    internal static void ResetHandler() => Handler = DefaultHandler;
}
