using Engine;
using Engine.Testing;

namespace Tarnwick.Tests;

/// <summary>A <see cref="TestGame"/> per test: an unexpected error log fails the test.</summary>
public abstract class EngineFixture : IDisposable
{
    int logStart;

    protected EngineFixture() : this(new TestGameOptions()) { }

    protected EngineFixture(TestGameOptions options) => Game = TestGame.Create(options);

    protected TestGame Game { get; private set; }

    /// <summary>Shuts the game down (failing on unexpected errors) and starts a new one.</summary>
    protected void StartAgain(TestGameOptions options)
    {
        Game.Dispose();
        logStart = 0;
        Game = TestGame.Create(options);
    }

    /// <summary>What was logged since the start or the last <see cref="ClearLogs"/>.</summary>
    protected IReadOnlyList<(LogLevel level, string message)> Logs =>
        Game.Logs.Skip(logStart).Select(l => (l.Level, l.Message)).ToList();

    protected void ClearLogs() => logStart = Game.Logs.Count;

    protected IEnumerable<string> Errors => Logs.Where(l => l.level == LogLevel.Error).Select(l => l.message);

    public virtual void Dispose()
    {
        Game.Dispose();
        GC.SuppressFinalize(this);
    }
}
