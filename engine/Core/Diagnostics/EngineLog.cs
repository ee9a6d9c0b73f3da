using System.Text;

namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's log. Everything goes through <see cref="Handler"/>, which tests and hosts replace.
/// Safe to call from worker threads: the counters are atomic, and the handler must cope with being called off the main thread.
/// </summary>
public static class EngineLog
{
    public delegate void LogHandler(LogLevel level, string message, object? context);

    static readonly LogHandler DefaultHandler = (level, message, _) =>
    {
#pragma warning disable RS0030 // The log's own default output is the console.
        var writer = level == LogLevel.Error ? Console.Error : Console.Out;
        writer.WriteLine($"[{level}] {message}");
#pragma warning restore RS0030
    };

    static LogHandler handler = DefaultHandler;
    static int errorCount, warningCount;

    /// <summary>Receives every message; assigning null restores the console handler.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static LogHandler Handler
    {
        get => handler;
        set => handler = value ?? DefaultHandler;
    }

    public static int ErrorCount => Volatile.Read(ref errorCount);
    public static int WarningCount => Volatile.Read(ref warningCount);

    /// <summary>Raised after the handler for every message, on the thread that logged it; listeners must not log.</summary>
    public static event LogHandler? MessageLogged;

    public static void Info(string message, object? context = null)
    {
        handler(LogLevel.Info, message, context);
        MessageLogged?.Invoke(LogLevel.Info, message, context);
    }

    public static void Warning(string message, object? context = null)
    {
        Interlocked.Increment(ref warningCount);
        handler(LogLevel.Warning, message, context);
        MessageLogged?.Invoke(LogLevel.Warning, message, context);
    }

    public static void Error(string message, object? context = null)
    {
        Interlocked.Increment(ref errorCount);
        handler(LogLevel.Error, message, context);
        MessageLogged?.Invoke(LogLevel.Error, message, context);
    }

    /// <summary>
    /// Logs an error with the exception's type, message and stack, inner exceptions included. A content error
    /// (also one that arrives wrapped) is its one line only: it names the file and the place to mend, and it is
    /// logged once per run, however many loads fail on the same broken value.
    /// </summary>
    public static void Exception(Exception ex, object? context = null)
    {
        if (OneLine(ex) is { } line)
        {
            if (!reportedLines.TryAdd(line, 0)) return;
            Error(line, context);
            return;
        }
        Error(Describe(ex), context);
    }

    // The one-line errors logged since the start.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> reportedLines = new(StringComparer.Ordinal);

    /// <summary>
    /// Whether the exception (or one it wraps) is a content error that names its file and place: <see cref="Exception"/>
    /// logs it as that one line, once.
    /// </summary>
    public static bool IsOneLine(Exception ex) => OneLine(ex) is not null;

    static string? OneLine(Exception ex)
    {
        for (Exception? e = ex; e != null; e = e.InnerException)
            if (e is IOneLineError) return e.Message;
        return null;
    }

    static string Describe(Exception ex)
    {
        var text = new StringBuilder();
        text.Append(ex.GetType().Name).Append(": ").Append(ex.Message).Append('\n').Append(ex.StackTrace);
        // Task failures arrive wrapped; the inner exception is the one worth reading.
        for (Exception? inner = ex.InnerException; inner != null; inner = inner.InnerException)
            text.Append("\n--- inner ").Append(inner.GetType().Name).Append(": ").Append(inner.Message).Append('\n').Append(inner.StackTrace);
        return text.ToString();
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void Reset()
    {
        Volatile.Write(ref errorCount, 0);
        Volatile.Write(ref warningCount, 0);
        reportedLines.Clear();
    }
}
