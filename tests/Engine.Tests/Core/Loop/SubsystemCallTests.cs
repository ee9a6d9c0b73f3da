using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>The loop calls each subsystem in its frame phases, fixed steps and rendering, in the order they were added;
/// engine subsystems take only the calls they use, and one added or failing on the way changes nothing for the others.</summary>
public class SubsystemCallTests
{
    sealed class Recorder(string name, List<string> log) : IEngineSubsystem
    {
        public Action<FramePhase>? During;

        public void OnFixedStep() => log.Add(name + ":Fixed");

        public void OnFrame(FramePhase phase)
        {
            log.Add($"{name}:{phase}");
            During?.Invoke(phase);
        }

        public void OnRender() => log.Add(name + ":Render");

        public void OnReset() { }
    }

    static readonly string[] Calls = { "Platform", "Input", "Fixed", "Animation", "LateAnimation", "UiLayout", "Audio", "Render", "EndOfFrame" };

    [Fact]
    public void EverySubsystemGetsEachCallInFrameOrder()
    {
        using var game = TestGame.Create();
        var log = new List<string>();
        var a = new Recorder("a", log);
        EngineLoop.AddSubsystem(a);
        EngineLoop.AddSubsystem(new Recorder("b", log));
        // Added while a's animation call runs: it takes that phase too, and everything after it.
        a.During = phase =>
        {
            if (phase == FramePhase.Animation && a.During is not null)
            {
                a.During = null;
                EngineLoop.AddSubsystem(new Recorder("c", log));
            }
        };
        game.Step(1, 0.02);
        var expected = Calls.SelectMany(c => new[] { "a:" + c, "b:" + c }).ToList();
        int late = expected.IndexOf("b:Animation") + 1;
        expected.InsertRange(late, new[] { "c:Animation" });
        for (int i = Array.IndexOf(Calls, "LateAnimation"); i < Calls.Length; i++) expected.Insert(expected.IndexOf("b:" + Calls[i]) + 1, "c:" + Calls[i]);
        Assert.Equal(expected, log);

        log.Clear();
        EngineLoop.RemoveSubsystem(a);
        game.Step(1, 0.02);
        Assert.Equal(Calls.SelectMany(c => new[] { "b:" + c, "c:" + c }), log);
    }

    [Fact]
    public void AFailingSubsystemIsLoggedAndTheOthersStillRun()
    {
        using var game = TestGame.Create();
        var log = new List<string>();
        var bad = new Recorder("bad", log) { During = phase => { if (phase == FramePhase.Input) throw new InvalidOperationException("input failed"); } };
        EngineLoop.AddSubsystem(bad);
        EngineLoop.AddSubsystem(new Recorder("good", log));
        game.ExpectLog(LogLevel.Error, "input failed");
        game.Step(1, 0.02);
        Assert.Equal(Calls.Select(c => "good:" + c), log.Where(e => e.StartsWith("good:", StringComparison.Ordinal)));
    }
}
