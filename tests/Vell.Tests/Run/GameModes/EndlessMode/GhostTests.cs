/*
 * Follows a ghost from recording to playback without a stage, and checks the distance meter
 * alongside. A GameObjectRecorder samples its target, the samples go to a file named after the
 * seed, and a GameObjectPlayer loads them and moves the Shadow. The tests pass time by hand
 * through Advance, so sample times and positions can be worked out exactly. Each test has its own
 * VellHost, which must exist before any game object is made.
 */
using System.Numerics;
using Engine;
using Engine.Storage;
using Xunit;

namespace Vell.Tests;

/// <summary>The ghost's recording, its file (a player can replace it), its playback, and the distance meter.</summary>
public sealed class GhostTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The target and the rate are set before StartRecording, so the recording begins with both in
    /// place.
    /// </summary>
    static GameObjectRecorder Recorder(GameObject target, float fps = 5f)
    {
        var recorder = new GameObject("Recorder").AddComponent<GameObjectRecorder>();
        recorder.Target = target;
        recorder.framesPerSecond = fps;
        recorder.StartRecording();
        return recorder;
    }

    [Fact]
    public void AtFiveASecondOneSecondOfPlayGivesFourOrFiveSamplesTwelveOrThirteenFramesApart()
    {
        var target = new GameObject("Pilot");
        var recorder = Recorder(target);
        var frames = new List<int>();
        for (int f = 1; f <= 60; f++)
        {
            int before = recorder.data.Count;
            // Five a second is a period of 0.2 s, or 12 frames of 1/60 s. Summed floats may fall
            // just short of 0.2 at the twelfth frame, and then the sample comes on the thirteenth.
            recorder.Advance(1f / 60f);
            if (recorder.data.Count > before) frames.Add(f);
        }
        Assert.InRange(recorder.data.Count, 4, 5);
        for (int i = 1; i < frames.Count; i++) Assert.InRange(frames[i] - frames[i - 1], 12, 13);
        // A stall longer than the period gives one sample and keeps the remainder.
        int count = recorder.data.Count;
        // Half a second holds two and a half periods, yet only one sample is due, since the target
        // has just one position to record.
        recorder.Advance(0.5f);
        Assert.Equal(count + 1, recorder.data.Count);
        Assert.InRange(recorder.elapsedTimeSinceLastFrame, 0f, recorder.secondsPerFrame);
    }

    static GameObjectRecorderData Sample(float t, float x, float y, float angle) => new(t, GameObjectRecorderData.Self, new Vector2(x, y), angle);

    /// <summary>
    /// Builds a hidden ghost with both its looks and starts a player on the samples. The player is
    /// never handed the ghost and has to find it, so the ghost must be complete before
    /// StartPlayback and no second one should be about.
    /// </summary>
    static (GameObjectPlayer Player, Shadow Ghost) Player(params GameObjectRecorderData[] samples)
    {
        var ghostObject = new GameObject("Ghost");
        var ghost = ghostObject.AddComponent<Shadow>();
        ghost.Character = new GameObject("Look");
        ghost.Skeleton = new GameObject("Bones");
        ghost.Character.Transform.SetParent(ghostObject.Transform);
        ghost.Skeleton.Transform.SetParent(ghostObject.Transform);
        // Hidden first, so a ghost that is active afterwards was switched on by the playback.
        ghostObject.SetActive(false);
        var player = new GameObject("Player").AddComponent<GameObjectPlayer>();
        player.data = samples.ToList();
        player.StartPlayback();
        return (player, ghost);
    }

    [Fact]
    public void PlaybackInterpolatesAndTurnsThroughZeroFrom350To10()
    {
        var (player, ghost) = Player(Sample(0.2f, 0f, 0f, 350f), Sample(0.4f, 10f, 4f, 10f), Sample(0.6f, 20f, 4f, 10f));
        Assert.True(ghost.GameObject.ActiveSelf);
        var t = ghost.Transform;
        // Before the first sample the ghost holds there.
        Assert.Equal(new Vector3(0f, 0f, 0f), t.Position);
        // At 0.3 s the time is halfway between the samples at 0.2 and 0.4, which gives X 5, Y 2
        // and an angle halfway from 350 to 10.
        player.Advance(0.3f);
        Assert.Equal(5f, t.Position.X, 3);
        Assert.Equal(2f, t.Position.Y, 3);
        // Brings the angle into 0 to 360, since a turn through zero may read as 0, 360 or slightly
        // below zero.
        float angle = (t.EulerAngles.Z % 360f + 360f) % 360f;
        Assert.True(angle < 0.01f || angle > 359.99f, $"the ghost turned to {angle}, not through 0");
        // The shorter way is taken and the result is not wrapped: 350 to 10 is +20, so half gives
        // 360. From 10 to 340 is -30, so half gives -5.
        Assert.Equal(360f, GameObjectPlayer.LerpAngle(350f, 10f, 0.5f), 3);
        Assert.Equal(-5f, GameObjectPlayer.LerpAngle(10f, 340f, 0.5f), 3);
        // The clock is now at 0.5 s, halfway between X 10 and X 20.
        player.Advance(0.2f);
        Assert.Equal(15f, t.Position.X, 3);
        // Past the last sample the ghost stays at the later sample of the last pair.
        player.Advance(1f);
        Assert.Equal(20f, t.Position.X, 3);
        Assert.True(ghost.Skeleton!.ActiveSelf && !ghost.Character!.ActiveSelf, "the skeleton does not show at the end");
        Assert.False(player.Enabled);
    }

    [Fact]
    public void WithoutDataTheGhostStaysHiddenAndOneSampleEndsAtOnce()
    {
        var (_, hidden) = Player();
        Assert.False(hidden.GameObject.ActiveSelf);
        // The first ghost has to be gone before the second player looks for one, hence the step
        // after Destroy.
        EngineObject.Destroy(hidden.GameObject);
        host.Step();
        var (_, single) = Player(Sample(0.2f, 3f, 4f, 0f));
        Assert.True(single.Skeleton!.ActiveSelf, "a one-sample ghost is no skeleton at once");
        Assert.Equal(3f, single.Transform.Position.X, 3);
    }

    [Fact]
    public void TheGhostFileReadsBackWhatWasWritten()
    {
        var target = new GameObject("Pilot");
        var recorder = Recorder(target);
        for (int f = 0; f < 90; f++)
        {
            // The target moves on every frame, so a sample stored in the wrong place or order
            // would show in the position compared below.
            target.Transform.Position = new Vector3(f * 0.5f, -f * 0.25f, 0f);
            recorder.Advance(1f / 60f);
        }
        // Stopping also writes the file. The name is that of a negative seed, whose minus sign
        // must survive in the file name.
        recorder.StopRecord("-77");
        Assert.True(File.Exists(Path.Combine(PersistentData.Root, "-77.record")));
        var player = new GameObject("Player").AddComponent<GameObjectPlayer>();
        player.loadData("-77");
        Assert.Equal(recorder.data.Count, player.data.Count);
        Assert.Equal(recorder.data[^1].timestamp, player.data[^1].timestamp);
        Assert.Equal(recorder.data[^1].transforms["self"].Position, player.data[^1].transforms["self"].Position);
        GameObjectRecorder.Delete("-77");
        Assert.False(File.Exists(Path.Combine(PersistentData.Root, "-77.record")));
        // Deleting a ghost that is no longer there must pass without an exception.
        GameObjectRecorder.Delete("-77");
    }

    public static TheoryData<string> Damaged => new(["empty", "other magic", "other version", "huge count", "cut short", "trailing bytes", "not a number", "a folder"]);

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedGhostFileIsNoGhostAndIsKeptAside(string damage)
    {
        // Each case spoils one part of a good file: the magic in the first four bytes, the version
        // in the next four, the count in the four after that, or the first number from byte 12 on.
        // The huge count reads as 2147483647 with only two samples behind it.
        var good = GhostFile.Write([Sample(0.2f, 1f, 2f, 3f), Sample(0.4f, 2f, 3f, 4f)]);
        string path = Path.Combine(PersistentData.Root, "31.record");
        byte[] bytes = damage switch
        {
            "empty" => [],
            "other magic" => [.. "XXXX"u8.ToArray(), .. good[4..]],
            "other version" => [.. good[..4], 9, 0, 0, 0, .. good[8..]],
            "huge count" => [.. good[..8], 0xFF, 0xFF, 0xFF, 0x7F, .. good[12..]],
            "cut short" => good[..^3],
            "trailing bytes" => [.. good, 0],
            "not a number" => [.. good[..12], .. BitConverter.GetBytes(float.NaN), .. good[16..]],
            _ => [],
        };
        // A folder under the ghost's name can neither be read nor replaced like a file, so it
        // takes its own path here and the bytes go unused.
        if (damage == "a folder") Directory.CreateDirectory(path);
        else File.WriteAllBytes(path, bytes);
        // Announced before the load, which is when the warning is logged.
        host.Game.ExpectLog(LogLevel.Warning, "31.record");
        var player = new GameObject("Player").AddComponent<GameObjectPlayer>();
        player.loadData("31");
        Assert.Empty(player.data);
        Assert.False(File.Exists(path) || Directory.Exists(path), "the damaged file stayed in place");
        // The damaged entry is renamed rather than deleted, so its content can still be looked at.
        Assert.NotEmpty(Directory.GetFileSystemEntries(PersistentData.Root, "31.record.damaged*"));
    }

    [Fact]
    public void TheDistanceGaugeStepsItsColourAtEachThreshold()
    {
        var meter = new GameObject("Meter").AddComponent<DistanceMeter>();
        meter.StartCounting();
        // The first span is 300 long, so 150 fills half of it. The second runs from 300 to 1000:
        // at 300.5 the gauge reads 0.5 / 700.
        meter.Advance(new Vector3(150f, 0f, 0f));
        Assert.Equal(0.5f, meter.GaugeValue, 4);
        meter.Advance(new Vector3(300.5f, 0f, 0f));
        Assert.Equal(1, meter.currentMultiplierIndex);
        Assert.Equal(0.5f / 700f, meter.GaugeValue, 5);
        // A jump from 290 to 1010 in one frame steps once.
        meter.StartCounting();
        // Starting again also resets the point from which movement is measured. Otherwise the step
        // from 300.5 would add 10.5 instead of 290.
        meter.Advance(new Vector3(290f, 0f, 0f));
        // The path is summed, not the place: going back from 290 to -430 adds 720 and makes 1010.
        // The gauge then reads 710 / 700, just above 1.
        meter.Advance(new Vector3(-430f, 0f, 0f));
        Assert.Equal(1, meter.currentMultiplierIndex);
        Assert.True(meter.GaugeValue > 1f);
        // The smallest movement is enough for the step still due, because the total already lies
        // past 1000.
        meter.Advance(new Vector3(-430f, 0.001f, 0f));
        Assert.Equal(2, meter.currentMultiplierIndex);
        meter.Advance(new Vector3(-430f, 5000f, 0f));
        Assert.Equal(3, meter.currentMultiplierIndex);
        // The last span is so long that thousands of units leave the gauge at practically zero, so
        // no further step is reached.
        Assert.True(meter.GaugeValue < 1e-30f);
    }
}
