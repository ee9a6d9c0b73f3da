/*
 * Starts a host directly on the Boot scene and, after two frames, checks that the main menu is
 * active with its first tab selected and time running at normal speed.
 */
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
        var bar = MainTabBarController.MainTabBar!;
        Assert.Equal(0, bar.Selected);
        Assert.Equal(Tags.Untagged, bar.Tabs[bar.Selected].GameObject.Tag);
        Assert.Equal(1f, Time.TimeScale);
    }
}
