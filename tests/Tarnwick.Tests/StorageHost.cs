using Engine;
using Engine.Hosting;

namespace Tarnwick.Tests;

/// <summary>A headless engine over a persistent data folder that outlives restarts, so tests can look at the files between runs.</summary>
public sealed class StorageHost : IDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "tarnwick-tests-" + Guid.NewGuid().ToString("N"));
    public readonly List<(LogLevel Level, string Message)> Logs = new();

    public StorageHost()
    {
        Directory.CreateDirectory(Folder);
        EngineLog.Handler = (level, message, _) => { lock (Logs) Logs.Add((level, message)); };
        Start();
    }

    void Start() => EngineHost.Start(new HostOptions { PersistentDataPath = Folder });

    /// <summary>Quits the engine (which flushes the preferences) and starts it again on the same folder.</summary>
    public void Restart()
    {
        EngineHost.Shutdown();
        Start();
    }

    public string FilePath(string relative) => Path.Combine(Folder, relative);

    public void Dispose()
    {
        EngineHost.Shutdown();
        EngineLog.Handler = null;
        Directory.Delete(Folder, recursive: true);
    }
}
