/*
 * Checks how background and focus signals become the one system state of PlatformServices.Core.
 * Each simulated signal is followed by a host step, and the listener added in the constructor
 * collects the transitions as pairs.
 */
using Engine;
using Tarnwick.Platforms;
using Xunit;

namespace Tarnwick.Tests;

public class CoreServiceTests : IDisposable
{
    readonly ControllerHost host = new();
    readonly List<(SystemState From, SystemState To)> changes = new();

    public CoreServiceTests() => PlatformServices.Core.OnSystemStateChanged += (from, to) => changes.Add((from, to));

    public void Dispose() => host.Dispose();

    [Fact]
    public void MinimisingAndLosingFocusAreTheBackgroundAndARepeatChangesNothing()
    {
        Application.SimulateBackground(true);
        host.Step();
        // Focus is lost while the state is already Background, so no pair is added.
        Application.SimulateFocus(false);
        host.Step();
        Assert.Equal(SystemState.Background, PlatformServices.Core.CurrentSystemState);

        // Ending the background is enough to return to Active, although focus was not given back.
        Application.SimulateBackground(false);
        host.Step();

        Assert.Equal(new[] { (SystemState.Active, SystemState.Background), (SystemState.Background, SystemState.Active) }, changes);
    }

    [Fact]
    public void ReportsBeforeTheMainControllerIsSetUpAreDropped()
    {
        // Cleared before the signals, so both meet a controller that is not set up.
        TaskExtensions.RunSync(() => host.Main.Clear());

        Application.SimulateBackground(true);
        host.Step();
        Application.SimulateBackground(false);
        host.Step();

        Assert.Equal(SystemState.Active, PlatformServices.Core.CurrentSystemState);
        Assert.Empty(changes);
    }
}
