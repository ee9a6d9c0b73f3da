/*
 * Runs the game host headless from start to finish and checks the result it returns: a clean run,
 * a run that logs an error, and one refused for lack of a frame count. Each call must return by
 * itself, so the runs that go ahead set Frames.
 */
using Engine.Hosting;
using Xunit;

namespace Engine.Tests;

public class GameHostTests
{
    sealed class Ticker : Behaviour
    {
        public static int Updates;
        protected override void Update() => Updates++;
    }

    [Fact]
    public void HeadlessRunStepsTheFramesAndSucceeds()
    {
        Ticker.Updates = 0;
        var result = GameHost.Run(new HostOptions { Frames = 12, StartScene = "" , ContentRoot = "no-such-content" });
        // Equality covers the whole result: 12 frames run, with exit code and error count both
        // zero.
        Assert.Equal(new HostRunResult(12, 0, 0), result);
        Assert.False(EngineHost.IsRunning);
    }

    [Fact]
    public void AnErrorDuringTheRunMakesItFail()
    {
        var previous = EngineLog.Handler;
        var seen = new List<string>();
        // Collecting the messages lets the test check that the one counted error names the missing
        // scene.
        EngineLog.Handler = (_, m, _) => seen.Add(m);
        try
        {
            var result = GameHost.Run(new HostOptions { Frames = 5, StartScene = "NoSuchScene", ContentRoot = "no-such-content" });
            Assert.Equal(1, result.ExitCode);
            Assert.Equal(1, result.Errors);
            Assert.Contains(seen, m => m.Contains("NoSuchScene"));
            Assert.False(EngineHost.IsRunning);
        }
        finally
        {
            // The handler is static, so it is put back even when an assertion throws; otherwise
            // later tests would log into this list.
            EngineLog.Handler = previous;
        }
    }

    [Fact]
    public void HeadlessRunWithoutAFrameCountIsRefused()
    {
        var previous = EngineLog.Handler;
        EngineLog.Handler = (_, _, _) => { };
        try
        {
            // Frames is left at its default here, which a headless run answers with exit code 1.
            Assert.Equal(1, GameHost.Run(new HostOptions { StartScene = "" }).ExitCode);
        }
        finally
        {
            EngineLog.Handler = previous;
        }
    }
}
