using Engine;
using Xunit;

namespace Vell.Tests;

/// <summary>Start-up on the boot scene reaches the main menu through the hub.</summary>
public sealed class BootTests
{
    [Fact]
    public void TheBootSceneOpensTheMainMenuOnTheCampaign()
    {
        using var host = new VellHost(startScene: "Boot");
        host.Step(2);
        Assert.Equal("MainMenu", SceneManager.GetActiveScene().Name);
        Assert.NotNull(MainTabBarController.MainTabBar);
        Assert.Null(MainTabBarController.MainTabBar!.SelectedTag);
        Assert.Equal(1f, Time.TimeScale);
    }
}
