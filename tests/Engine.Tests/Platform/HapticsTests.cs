/*
 * Checks haptics through two backends: one that records calls and one that drives gamepad motors.
 * Calls go through the static Haptics class, and stepping the game advances the timer that ends a
 * timed rumble. The tests then read the recorded calls or the scripted pad's motor values.
 */
using Engine.InputSystem;
using Engine.Platform;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class HapticsTests
{
    /// <summary>
    /// Shows three rules in one list: 1.5 is clamped to 1, a rumble without a duration is recorded
    /// as infinite, and a timed one adds its own Stop. The last wait adds no entry, because the
    /// explicit Stop also ended the 0.1 second timer.
    /// </summary>
    [Fact]
    public void TheNullHapticsRecordCallsAndTimedRumbleStopsItself()
    {
        using var game = TestGame.Create();
        var recorder = Assert.IsType<NullHaptics>(Haptics.Backend);
        Assert.False(Haptics.IsSupported);

        Haptics.Rumble(0.2f, 1.5f);
        Haptics.Play(HapticPreset.HeavyImpact);
        game.StepSeconds(0.2f);
        Haptics.Rumble(0.5f, 0.5f, 0.1f);
        Haptics.Stop();
        game.StepSeconds(0.2f);

        var (low, high, seconds) = Haptics.PresetOf(HapticPreset.HeavyImpact);
        Assert.Equal(new[]
        {
            new HapticCall("Rumble", 0.2f, 1f, float.PositiveInfinity),
            new HapticCall("Rumble", low, high, seconds),
            new HapticCall("Stop", 0, 0, 0),
            new HapticCall("Rumble", 0.5f, 0.5f, 0.1f),
            new HapticCall("Stop", 0, 0, 0),
        }, recorder.Calls);
    }

    [Fact]
    public void TheNullHapticsKeepOnlyTheLatestCallsAndAllocateNothingOnceFull()
    {
        using var game = TestGame.Create();
        var recorder = Assert.IsType<NullHaptics>(Haptics.Backend);
        // Goes 10 past the capacity, so the list is already dropping old calls when measuring
        // starts.
        for (int i = 0; i < NullHaptics.Capacity + 10; i++) Haptics.Rumble(0.5f, 0.5f, 0.1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Haptics.Play(HapticPreset.SoftImpact);
        // Unlike the calls before it, so finding it at the end proves that the newest call is
        // kept.
        Haptics.Rumble(0.1f, 0.2f, 0.3f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(NullHaptics.Capacity, recorder.Calls.Count);
        Assert.Equal(new HapticCall("Rumble", 0.1f, 0.2f, 0.3f), recorder.Calls[^1]);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void GamepadHapticsDriveEveryPadsMotorsAndStopWithTheTimer()
    {
        using var game = TestGame.Create();
        Haptics.Backend = new GamepadHaptics();
        Assert.False(Haptics.IsSupported);
        game.Input.Gamepad(1).Connect();
        // The connection is seen once a step has run.
        game.Step();
        Assert.True(Haptics.IsSupported);

        Haptics.Rumble(0.25f, 0.75f, 0.5f);
        Assert.Equal((0.25f, 0.75f), Input.Scripted!.Rumble(1));
        Assert.Equal(0.75f, Input.Gamepads[0].HighFrequencyMotor);
        // 0.4 seconds is within the 0.5 asked for; the next 0.2 passes it and the motors fall to
        // 0.
        game.StepSeconds(0.4f);
        Assert.Equal((0.25f, 0.75f), Input.Scripted.Rumble(1));
        game.StepSeconds(0.2f);
        Assert.Equal((0f, 0f), Input.Scripted.Rumble(1));

        // A pad that leaves stops its motors.
        Input.Gamepads[0].Rumble(1, 1);
        // The rumble above was set on the pad without a duration, so it is the disconnect that
        // brings the motors to 0.
        game.Input.Gamepad(1).Disconnect();
        game.Step();
        Assert.Equal((0f, 0f), Input.Scripted.Rumble(1));
    }
}
