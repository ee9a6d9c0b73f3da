/*
 * Checks two start-up services: the start scene is known before the first hooks run, and log
 * messages are raised as events beside the handler. Both live in static state, which each test
 * must undo.
 */
using Engine.Hosting;
using Xunit;

namespace Engine.Tests;

public class StartupSupportTests : IDisposable
{
    /// <summary>
    /// Starts as a value no case expects, so a null found here was written by the hook.
    /// </summary>
    static string? seenByHook = "unset";

    [EngineStartup(StartupPhase.BeforeFirstScene)]
    static void RecordStartScene() => seenByHook = EngineHost.StartScene;

    public void Dispose()
    {
        // Start leaves the host running; xUnit disposes the instance after each case, so the next
        // one can start afresh.
        EngineHost.Shutdown();
        GC.SuppressFinalize(this);
    }

    [Theory]
    [InlineData("SjSmall", "SjSmall")]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void HooksBeforeTheFirstSceneKnowWhichSceneComes(string? startScene, string? expected)
    {
        // An empty name counts as no scene: both the hook and the host then read null.
        EngineHost.Start(new HostOptions { StartScene = startScene });
        Assert.Equal(expected, seenByHook);
        Assert.Equal(expected, EngineHost.StartScene);
    }

    [Fact]
    public void EveryMessageIsAlsoRaisedAsAnEvent()
    {
        var seen = new List<(LogLevel, string)>();
        EngineLog.LogHandler listener = (level, message, _) => seen.Add((level, message));
        var previous = EngineLog.Handler;
        // With a handler that does nothing, whatever reaches the list came through the event.
        EngineLog.Handler = (_, _, _) => { };
        EngineLog.MessageLogged += listener;
        try
        {
            EngineLog.Info("i");
            EngineLog.Warning("w");
            EngineLog.Error("e");
        }
        finally
        {
            EngineLog.MessageLogged -= listener;
            EngineLog.Handler = previous;
        }
        Assert.Equal([(LogLevel.Info, "i"), (LogLevel.Warning, "w"), (LogLevel.Error, "e")], seen);
    }
}
