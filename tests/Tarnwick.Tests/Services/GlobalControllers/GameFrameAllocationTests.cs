/*
 * Checks that the booted game settles into frames without managed allocations, first idle and then
 * after purchases and a rumble. Both tests boot the same scene from the repository's content, step
 * 300 frames so that one-time work is over, and then measure the allocations of 600 further
 * frames.
 */
using Engine.Testing;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>The game's start scene with the framework booted: steady-state frames allocate nothing.</summary>
public class GameFrameAllocationTests : IDisposable
{
    TestGame? game;

    public void Dispose()
    {
        game?.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Also stores the game in the field, so that Dispose ends it even when an assertion fails.
    /// </summary>
    TestGame Boot() =>
        game = TestGame.Create(new TestGameOptions { ContentRoot = TestPaths.InRepository("content"), StartScene = "Start" });

    [Fact]
    public void SteadyFramesOfTheStartSceneAllocateNothing()
    {
        var game = Boot();
        Assert.True(MainControllerBase.Instance!.IsSetup);
        game.Step(300);

        Assert.Equal(0, game.AllocatedOver(600));
    }

    [Fact]
    public void FramesAfterPurchasesAndARumbleAllocateNothing()
    {
        var game = Boot();
        DefaultMainController.Progress.CurrentProgress!.Player!.Wallet.AddBalance(1000);
        ShopSystem.Instance.PurchaseItem("upgrade_fuel_tank");
        ShopSystem.Instance.PurchaseItem("jetpack_swift");
        Platforms.PlatformServices.Vibration.Rumble(0.2f, 0.5f);
        Platforms.PlatformServices.Vibration.Rumble();
        // Past the delayed save and the timed rumble.
        game.Step(300);

        Assert.Equal(0, game.AllocatedOver(600));
    }
}
