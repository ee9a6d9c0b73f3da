/*
 * Checks how a list of per-platform records is searched for the current platform, which is Android
 * under the fixture's default options. The sprite test puts two matching entries behind one that
 * does not match, then attaches a binding to the chosen entry to see which sprite wins. A second
 * list does the same search for player-input records.
 */
using Engine;
using Engine.Rendering;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>The per-platform sprite and player-input records chosen for this build's platform.</summary>
public sealed class PerPlatformRecordTests : EngineFixture
{
    static Sprite Solid(string name) => Sprite.Create(Texture2D.CreateSolid(1, 1, Color.White, name));

    [Fact]
    public void TheFirstEntryForThePlatformIsChosenAndItsBindingGivesTheSprite()
    {
        var desktop = Solid("desktop");
        var phone = Solid("phone");
        var bound = Solid("bound");
        var binding = new GameObject("binding").AddComponent<SpriteBinding>();
        binding.Sprite = bound;
        PlatformSpecificSprite[] sprites =
        [
            new() { Platform = Platform.Windows | Platform.OSX, Sprite = desktop },
            new() { Platform = Platform.Android | Platform.IOS, Sprite = phone },
            new() { Platform = Platform.Android, Sprite = desktop },
        ];
        // The second and third entries both include Android, so getting the phone sprite proves
        // that list order decides, not the closest match.
        Assert.True(sprites.TryGetForCurrentPlatform(out var chosen));
        Assert.Same(phone, chosen!.GetSprite());
        // The entry still has its own sprite, so this shows that a binding takes precedence.
        chosen.SpriteBinding = binding;
        Assert.Same(bound, chosen.GetSprite());
        // An empty list gives false, not an exception.
        Assert.False(new List<PlatformSpecificSprite>().TryGetForCurrentPlatform<PlatformSpecificSprite>(out _));

        var input = new GameObject("input").AddComponent<Engine.InputSystem.Actions.PlayerInput>();
        PlatformSpecificPlayerInput[] inputs = [new() { Platform = Platform.Linux }, new() { Platform = Platform.Android, PlayerInput = input }];
        Assert.True(inputs.TryGetForCurrentPlatform(out var chosenInput));
        Assert.Same(input, chosenInput!.PlayerInput);
    }
}
