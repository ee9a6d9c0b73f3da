/*
 * Checks how a platform maps to a platform type, which platform the build reports, and what
 * depends on it. The fixture starts as Android, and one test restarts the game as Windows to show
 * that the answer follows the options. The remaining tests cover a component that switches its
 * object on or off for given platforms, and lists whose first matching entry is chosen.
 */
using Engine.Testing;
using Engine;
using Xunit;

namespace Tarnwick.Tests;

public class PlatformTests : EngineFixture
{
    /// <summary>
    /// Only the single mobile and PC values are recognised. The other rows give Console, including
    /// Android and IOS combined, so a set of flags must not be passed in expecting Mobile.
    /// </summary>
    [Theory]
    [InlineData(Platform.Android, PlatformType.Mobile)]
    [InlineData(Platform.IOS, PlatformType.Mobile)]
    [InlineData(Platform.Windows, PlatformType.PC)]
    [InlineData(Platform.OSX, PlatformType.PC)]
    [InlineData(Platform.Linux, PlatformType.PC)]
    [InlineData(Platform.Unknown, PlatformType.Console)]
    [InlineData(Platform.NintendoSwitch, PlatformType.Console)]
    [InlineData(Platform.Android | Platform.IOS, PlatformType.Console)]
    public void PlatformTypes(Platform platform, PlatformType type) => Assert.Equal(type, platform.GetPlatformType());

    [Fact]
    public void TheBuildIsAnAndroidMobileBuildNotForTheDesktopStore()
    {
        Assert.Equal(Platform.Android, PlatformSpecific.CurrentPlatform);
        Assert.Equal(PlatformType.Mobile, PlatformSpecific.CurrentPlatformType);
        Assert.False(PlatformSpecific.IsSteam);
    }

    [Fact]
    public void TheBuildPlatformIsConfigurable()
    {
        // The game booted by the fixture is an Android one, so it has to be started again before
        // the platform is read.
        StartAgain(new TestGameOptions { Platform = PlatformKind.Windows });
        Assert.Equal(Platform.Windows, PlatformSpecific.CurrentPlatform);
        Assert.Equal(PlatformType.PC, PlatformSpecific.CurrentPlatformType);
    }

    /// <summary>
    /// The object stays active when "the current platform is in the set" equals activeForPlatforms.
    /// On Android, Windows with true gives false, and Windows with false gives true. An empty set
    /// matches no platform and behaves like Windows here.
    /// </summary>
    [Theory]
    [InlineData(Platform.Android | Platform.IOS, true, true)]
    [InlineData(Platform.Windows, true, false)]
    [InlineData(Platform.Windows, false, true)]
    [InlineData((Platform)0, true, false)]
    [InlineData((Platform)0, false, true)]
    public void PlatformSpecificSwitchesItsObjectOnItsFirstFrame(Platform platforms, bool activeForPlatforms, bool staysActive)
    {
        var go = new GameObject("switched");
        var component = go.AddComponent<PlatformSpecific>();
        component.Platforms = platforms;
        component.activeForPlatforms = activeForPlatforms;
        // The query answers before any frame has run, while the object itself is switched only
        // during the step below.
        Assert.Equal(staysActive, component.IsActiveForPlatform());
        Game.Step();
        Assert.Equal(staysActive, go.ActiveSelf);

        var passive = new GameObject("passive").AddComponent<PlatformSpecific>();
        passive.Platforms = platforms;
        passive.activeForPlatforms = activeForPlatforms;
        // With this off the component leaves its object alone, even in the rows where
        // IsActiveForPlatform would be false.
        passive.triggerOnStart = false;
        Game.Step();
        Assert.True(passive.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("Windows|OSX=A;Android|IOS=B", "B")]
    [InlineData("Android=A;Android|IOS=B", "A")]
    [InlineData("Windows=A;Linux=B", null)]
    [InlineData("", null)]
    public void PerPlatformListsYieldTheirFirstMatchingEntry(string table, string? expected)
    {
        // Rows are split at semicolons, then into platforms and text at the equals sign, and the
        // platform names are combined as flags: "Android|IOS=B" becomes one entry for both. Empty
        // text is handled apart, because splitting it would still yield one row, without a second
        // part.
        var entries = table.Length == 0
            ? new List<PlatformSpecificString>()
            : table.Split(';').Select(row => row.Split('=')).Select(p => new PlatformSpecificString
            {
                Platform = p[0].Split('|').Select(Enum.Parse<Platform>).Aggregate((a, b) => a | b),
                String = p[1],
            }).ToList();
        string? chosen = entries.TryGetForCurrentPlatform(out var entry) ? entry.String : null;
        Assert.Equal(expected, chosen);
        // The search accepts a null list and reports no match.
        List<PlatformSpecificString>? missing = null;
        Assert.False(missing.TryGetForCurrentPlatform<PlatformSpecificString>(out _));
    }
}
