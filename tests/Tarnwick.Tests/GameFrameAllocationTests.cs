/*
 * Boots the game from the repository's content and requires that 600 measured frames allocate no
 * managed bytes. Each test first runs 300 frames, so that start-up work, and in the second test
 * the effects of purchases and rumbles, fall outside the measured window. Dispose shuts the host
 * down after each test, as the engine is started anew by the next one.
 */
using Engine.Testing;
using Engine.Hosting;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>The game's start scene with the framework booted: steady-state frames allocate nothing.</summary>
public class GameFrameAllocationTests : IDisposable
{
    public void Dispose()
    {
        EngineHost.Shutdown();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void SteadyFramesOfTheStartSceneAllocateNothing()
    {
        EngineHost.Start(new HostOptions { ContentRoot = TestPaths.InRepository("content") });
        Assert.True(MainControllerBase.Instance!.IsSetup);
        for (int i = 0; i < 300; i++) EngineHost.Step();

        // The counter covers the current thread only, so allocations made on other threads do not
        // show up in the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) EngineHost.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void FramesAfterPurchasesAndARumbleAllocateNothing()
    {
        EngineHost.Start(new HostOptions { ContentRoot = TestPaths.InRepository("content") });
        DefaultMainController.Progress.CurrentProgress!.Player!.Wallet.AddBalance(1000);
        ShopSystem.Instance.PurchaseItem("upgrade_fuel_tank");
        ShopSystem.Instance.PurchaseItem("jetpack_swift");
        Platforms.PlatformServices.Vibration.Rumble(0.2f, 0.5f);
        Platforms.PlatformServices.Vibration.Rumble();
        // Past the delayed save and the timed rumble.
        for (int i = 0; i < 300; i++) EngineHost.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) EngineHost.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
