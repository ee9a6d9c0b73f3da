/*
 * Boots the game on the repository's content and compares what its vibration service sends to the
 * recording haptics layer. `Service` and `Haptics` are looked up through the static locator at
 * each use, and `Calls` turns the recorded operations into short strings. The constructor clears
 * what booting recorded, so each test starts from an empty list. The last test looks one level
 * lower, at the engine's motor backend, and counts from a remembered position instead of clearing.
 */
using Engine;
using Engine.Testing;
using Tarnwick.Platforms;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>
/// The vibration service of the booted game over the recording haptics layer: the vibration setting gates
/// rumble, equal frequencies start nothing again, and a scene change stops the motor.
/// </summary>
public sealed class VibrationTests : IDisposable
{
    readonly TestGame game = TestGame.Create(new TestGameOptions { ContentRoot = TestPaths.InRepository("content") });

    public VibrationTests()
    {
        game.Step(2);
        Haptics.Clear();
    }

    public void Dispose() => game.Dispose();

    static VibrationServiceBase Service => (VibrationServiceBase)PlatformServices.Vibration;

    static RecordedHaptics Haptics => Service.Haptics;

    /// <summary>
    /// Built anew at each read. A timed call of duration 1 with values 0 and 0.3 reads "timed 1 0
    /// 0.3"; operations without a case of their own become their lower-case name, such as "stop".
    /// </summary>
    static List<string> Calls => Haptics.Calls.Select(c => c.Operation switch
    {
        "Continuous" => $"continuous {c.First} {c.Second}",
        "Timed" => $"timed {c.Duration} {c.First} {c.Second}",
        "Haptic" => $"haptic {c.Preset}",
        _ => c.Operation.ToLowerInvariant() + (c.Operation == "SetActive" ? " " + c.First : ""),
    }).ToList();

    [Fact]
    public void TheVibrationSettingGatesRumbleAndIsStored()
    {
        Service.Enabled = false;
        Assert.False(MainControllerBase.Settings.Vibration);
        Assert.False(Haptics.HapticsActive);
        // Changing the setting can itself record calls, so they are dropped before the gate is
        // tested.
        Haptics.Clear();
        Service.Rumble();
        Service.Rumble(0.2f, 0.5f);
        Service.Haptic(HapticTypes.Success);
        Assert.Empty(Calls);

        Service.Enabled = true;
        Assert.True(MainControllerBase.Settings.Vibration);
        Haptics.Clear();
        Service.Rumble();
        Assert.Equal(["timed 1 0 0.3"], Calls);
        // The default rumble lasts one second, so 1.1 seconds carry the game past its end and the
        // stop follows.
        game.StepSeconds(1.1f);
        Assert.Equal(["timed 1 0 0.3", "stop"], Calls);
        Service.Haptic(HapticTypes.HeavyImpact, true);
        Service.Haptic(HapticTypes.None, true);
        Assert.Equal("haptic HeavyImpact", Calls[^1]);
        // The three are the timed rumble, its stop and the heavy impact; the `None` preset adds
        // nothing.
        Assert.Equal(3, Calls.Count);
    }

    [Fact]
    public void EqualFrequenciesStartTheRumbleOnceAndAStopLetsThemStartAgain()
    {
        Service.Rumble(0.2f, 0.5f);
        Service.Rumble(0.2f, 0.5f);
        Assert.Equal(["continuous 0.2 0.5"], Calls);
        Service.StopRumble();
        Service.StopRumble();
        Service.Rumble(0.2f, 0.5f);
        // The two stops add only one "stop" and "continuous 0 0" pair between them. Stopping also
        // forgets the frequencies, so the equal pair starts again.
        Assert.Equal(["continuous 0.2 0.5", "stop", "continuous 0 0", "continuous 0.2 0.5"], Calls);
    }

    [Fact]
    public void ASceneChangeStopsTheMotorButKeepsTheFrequencies()
    {
        Service.Rumble(0.2f, 0.5f);
        SceneManager.LoadScene("Start");
        game.Step(2);
        // The scene change stopped the motor but the service still remembers 0.2 and 0.5, so this
        // equal request is skipped and no fourth call appears.
        Service.Rumble(0.2f, 0.5f);
        Assert.Equal(["continuous 0.2 0.5", "stop", "continuous 0 0"], Calls);
    }

    [Fact]
    public void TheStoredSettingReachesTheLayerAfterLoginAndDisposingSilencesIt()
    {
        // Written past the service, so the layer stays active until the after-login step applies
        // the stored value.
        MainControllerBase.Settings.Vibration = false;
        Assert.True(Haptics.HapticsActive);
        TaskExtensions.RunSync(() => Service.SetupAfterUserLogin());
        Assert.False(Haptics.HapticsActive);
        Service.Enabled = true;
        Assert.True(Haptics.HapticsActive);
        Service.EnableTriggerEffect();
        Service.Dispose();
        Assert.False(Haptics.HapticsActive);
        Assert.Equal(["stop", "continuous 0 0"], Calls.Skip(Calls.Count - 2));
    }

    [Fact]
    public void TheLayerDrivesTheEnginesMotorsAndIsSilentWhileOff()
    {
        var motors = (Engine.Platform.NullHaptics)Engine.Platform.Haptics.Backend;
        int before = motors.Calls.Count;
        // Captures the variable `before`, not its value, so assigning it again below moves the
        // starting point.
        List<string> Driven() => motors.Calls.Skip(before).Select(c => $"{c.Kind} {c.Low} {c.High} {c.Seconds}").ToList();

        Service.Haptic(HapticTypes.HeavyImpact);
        Service.Rumble(0.2f, 0.5f);
        Service.StopRumble();
        Service.Rumble(2f, 0.4f, 0.6f);
        game.StepSeconds(2.1f);
        var (low, high, seconds) = Engine.Platform.Haptics.PresetOf(Engine.Platform.HapticPreset.HeavyImpact);
        // A rumble without a duration runs for infinite seconds. One `StopRumble` arrives as two
        // stops, since the layer's "continuous 0 0" also reaches the motor as a stop.
        Assert.Equal(new[]
        {
            $"Rumble {low} {high} {seconds}", $"Rumble 0.2 0.5 {float.PositiveInfinity}", "Stop 0 0 0", "Stop 0 0 0",
            "Rumble 0.4 0.6 2", "Stop 0 0 0",
        }, Driven().Take(6));

        Service.Enabled = false;
        // Moved on after switching off, so motor calls made by the switch itself are not counted.
        before = motors.Calls.Count;
        Service.Haptic(HapticTypes.Success);
        Service.Rumble(0.2f, 0.5f);
        Assert.Empty(Driven());
    }
}
