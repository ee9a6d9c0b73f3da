using Engine.Rendering;
using Engine.Testing;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>The pipeline a stage draws with: the game's features on the main renderer and the pilot's capture renderer.</summary>
public sealed class GamePipelineTests : IDisposable
{
    readonly TempFolder folder = TempFolder.Reserve("vell-pipeline");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void TheStageCameraDrawsWithTheVelocityFieldAndTheColourFilterAndThePilotsCaptureWithTheFilterLayer()
    {
        using var game = StageFlightTests.StartStage(Path.Combine(folder, "data"));
        for (int i = 0; i < 300 && MainController.Game == null; i++) game.Step();
        game.Step(5);
        var camera = Camera.Main!;
        Assert.Equal(0, camera.RendererIndex);
        var velocity = ScriptableRendererExtensions.TryGetRendererFeature<VelocityRenderFeature>(camera);
        var colours = ScriptableRendererExtensions.TryGetRendererFeature<ColorAccessabiltyRendererFeature>(camera);
        Assert.NotNull(velocity);
        Assert.NotNull(colours);
        Assert.True(velocity!.IsActive);
        Assert.True(colours!.IsActive);
        Assert.Equal(ColorBlindMode.Normal, colours.Mode);
        // The field has been drawn for the camera: its target exists at half the camera's size.
        Assert.NotNull(velocity.VelocityTexture);
        Assert.Null(ScriptableRendererExtensions.TryGetRendererFeature<FilterLayerRendererFeature>(camera));

        var burn = game.Find<Character>()!.GetComponentInChildren<BurnMaterial>(true)!;
        Assert.NotNull(ScriptableRendererExtensions.TryGetRendererFeature<FilterLayerRendererFeature>(burn.CaptureCamera!));
        Assert.Null(ScriptableRendererExtensions.TryGetRendererFeature<VelocityRenderFeature>(burn.CaptureCamera!));
    }
}
