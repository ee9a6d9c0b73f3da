using Engine;
using Engine.Hosting;

namespace Tarnwick.Tests;

/// <summary>A headless engine per test, with the log captured instead of printed.</summary>
public abstract class EngineFixture : IDisposable
{
    protected readonly List<(LogLevel level, string message)> Logs = new();

    protected EngineFixture() : this(new HostOptions()) { }

    protected EngineFixture(HostOptions options)
    {
        EngineLog.Handler = (level, message, _) => { lock (Logs) Logs.Add((level, message)); };
        EngineHost.Start(options);
    }

    protected IEnumerable<string> Errors => Logs.Where(l => l.level == LogLevel.Error).Select(l => l.message);

    public virtual void Dispose()
    {
        EngineHost.Shutdown();
        EngineLog.Handler = null;
        GC.SuppressFinalize(this);
    }
}
