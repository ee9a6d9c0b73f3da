/*
 * Checks which link a promotion controller gives for a promotion id on each platform, and what it
 * gives when links are blank or the id is unknown. Both tests call Build first, which writes a
 * project.json naming the platform and starts a game from it, and then With, which makes a
 * controller around a chosen list. The controller is therefore created and queried while the
 * platform under test is in force.
 */
using Engine;
using Engine.Testing;
using Xunit;

namespace Tarnwick.Tests;

public sealed class PromotionControllerTests : IDisposable
{
    readonly TempFolder content = TempFolder.Create("tarnwick-promo");

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Links differ by prefix and end in the id, so a failed assertion shows which field and which
    /// promotion was read.
    /// </summary>
    static Promotion Full(string id) => new()
    {
        id = id,
        GooglePlayUrl = "play:" + id,
        GooglePlayFallbackUrl = "play-web:" + id,
        iOSUrl = "ios:" + id,
        iOSFallbackUrl = "ios-web:" + id,
        FallbackUrl = "web:" + id,
    };

    /// <summary>A promotion controller with the list that the template's data sets.</summary>
    static PromotionController With(params Promotion[] promotions)
    {
        var controller = new GameObject("promo").AddComponent<PromotionController>();
        // The list is a private field, so it is set by reflection; renaming the field breaks this
        // at run time, not at compile time.
        typeof(PromotionController).GetField("promotions", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(controller, promotions.ToList());
        return controller;
    }

    TestGame Build(string platform)
    {
        // With two dollar signs only doubled braces interpolate, so the single ones stay as JSON.
        // The file has to exist before the game is created from this folder.
        File.WriteAllText(Path.Combine(content.Path, "project.json"), $$"""{ "product": "Promo", "platform": "{{platform}}" }""");
        return TestGame.Create(new TestGameOptions { ContentRoot = content.Path });
    }

    [Theory]
    [InlineData("Android", "play:a", "play-web:a")]
    [InlineData("IOS", "ios:a", "ios-web:a")]
    [InlineData("Linux", "web:a", "web:a")]
    [InlineData("Windows", "web:a", "web:a")]
    public void EachPlatformOpensItsOwnStoreLink(string platform, string link, string fallback)
    {
        using var game = Build(platform);
        var controller = With(Full("a"), Full("b"));
        Assert.Equal(link, controller.GetPromotionUrl("a"));
        Assert.Equal(fallback, controller.GetFallbackUrl("a"));
        Assert.Equal((link, fallback), controller.GetUrls("a"));
    }

    [Theory]
    [InlineData("Android")]
    [InlineData("IOS")]
    public void ABlankStoreLinkFallsBackAndTheFirstPromotionOfAnIdWins(string platform)
    {
        using var game = Build(platform);
        // Covers spaces, an empty string, null and a tab as blank. Both promotions have the id
        // "a", so picking the second would give "play:a" on Android instead of "web:a".
        var blank = Full("a") with { GooglePlayUrl = "  ", iOSUrl = "", GooglePlayFallbackUrl = null!, iOSFallbackUrl = "\t" };
        var controller = With(blank, Full("a"));
        Assert.Equal("web:a", controller.GetPromotionUrl("a"));
        Assert.Equal("web:a", controller.GetFallbackUrl("a"));
        // An unknown id gives null, or a pair of nulls, rather than an exception.
        Assert.Null(controller.GetPromotionUrl("missing"));
        Assert.Equal((null, null), controller.GetUrls("missing"));
    }
}
