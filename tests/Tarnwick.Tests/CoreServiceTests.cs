/*
 * Checks how simulated background and focus reports become system state changes, with a newly
 * started host for each test and a list of the changes raised.
 */
using Engine;
using Tarnwick.Platforms;
using Xunit;

namespace Tarnwick.Tests;

public class CoreServiceTests : IDisposable
{
    readonly ControllerHost host = new();
    readonly List<(SystemState From, SystemState To)> changes = new();

    /// <summary>
    /// Field initializers run first, so the host has already set up the platform services when this
    /// subscribes.
    /// </summary>
    public CoreServiceTests() => PlatformServices.Core.OnSystemStateChanged += (from, to) => changes.Add((from, to));

    public void Dispose() => host.Dispose();

    [Fact]
    public void Minimising_and_losing_focus_are_the_background_and_a_repeat_changes_nothing()
    {
        Application.SimulateBackground(true);
        host.Step();
        // The state is already Background, so this adds no entry: the list ends with two changes,
        // not three.
        Application.SimulateFocus(false);
        host.Step();
        Assert.Equal(SystemState.Background, PlatformServices.Core.CurrentSystemState);

        Application.SimulateBackground(false);
        host.Step();

        Assert.Equal(new[] { (SystemState.Active, SystemState.Background), (SystemState.Background, SystemState.Active) }, changes);
    }

    [Fact]
    public void Reports_before_the_main_controller_is_set_up_are_dropped()
    {
        // The host's constructor already ran the set-up, so it is cleared before any report is
        // made.
        TaskExtensions.RunSync(() => host.Main.Clear());

        Application.SimulateBackground(true);
        host.Step();
        Application.SimulateBackground(false);
        host.Step();

        Assert.Equal(SystemState.Active, PlatformServices.Core.CurrentSystemState);
        Assert.Empty(changes);
    }
}
