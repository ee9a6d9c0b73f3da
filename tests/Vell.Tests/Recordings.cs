using Engine.Testing;

namespace Vell.Tests;

/// <summary>The checked-in stage recordings: replaying one, and keeping a new flight in its place.</summary>
public static class Recordings
{
    /// <summary>Replays a checked-in recording headless to its end and hands the game over before it stops.</summary>
    public static void Replay(string file, string data, Action<TestGame> atEnd, string stageId = StageFlightTests.StageId)
    {
        var recording = InputRecording.Load(file);
        using var game = StageFlightTests.StartStage(data, replay: recording, stageId: stageId);
        game.Step(recording.Frames + 120);
        atEnd(game);
    }

    /// <summary>Copies a flight's recording over the checked-in one when re-recording (VELL_RERECORD=1).</summary>
    public static void KeepWhenReRecording(string record, string checkedIn)
    {
        if (Environment.GetEnvironmentVariable("VELL_RERECORD") != "1") return;
        Directory.CreateDirectory(StageFlightTests.RecordingsFolder);
        File.Copy(record, checkedIn, overwrite: true);
    }
}
