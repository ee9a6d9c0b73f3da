using Engine.Testing;

namespace Tarnwick.Tests;

/// <summary>
/// A <see cref="TestGame"/> over a persistent data folder that outlives restarts, so tests can look at the files
/// between runs. An unexpected error log fails the test.
/// </summary>
public sealed class StorageHost : IDisposable
{
    readonly TempFolder temp = TempFolder.Create("tarnwick-tests");

    public string Folder => temp.Path;

    public StorageHost()
    {
        Game = Start();
    }

    public TestGame Game { get; private set; }

    TestGame Start() => TestGame.Create(new TestGameOptions { PersistentDataPath = Folder, StartScene = TestGameOptions.ProjectStartScene });

    /// <summary>Quits the engine (which flushes the preferences) and starts it again on the same folder.</summary>
    public void Restart()
    {
        Game.Dispose();
        Game = Start();
    }

    public string FilePath(string relative) => Path.Combine(Folder, relative);

    public void Dispose()
    {
        try
        {
            Game.Dispose();
        }
        finally
        {
            temp.Dispose();
        }
    }
}
