/*
 * Starts the game with its real scenes and checks what is attached to the cameras it draws with.
 * The first class runs a stage until it has been drawn, then asks the main camera and the pilot's
 * capture camera which renderer features they have. The second starts one scene per case at a
 * fixed screen size and compares the static camera metrics with that size. Both keep player data
 * in a temporary folder that xUnit's per-case Dispose removes.
 */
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
        // Waits at most 300 steps for the stage to come up. The loop itself reports nothing when
        // the limit is reached, so a stage that never starts shows up in the assertions below.
        for (int i = 0; i < 300 && MainController.Game == null; i++) game.Step();
        // The velocity target is checked further down and exists only once frames have been drawn,
        // so these steps must come before the lookups.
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
        // The two cameras must differ both ways: the filter layer only on the capture camera, the
        // velocity field only on the main one.
        Assert.NotNull(ScriptableRendererExtensions.TryGetRendererFeature<FilterLayerRendererFeature>(burn.CaptureCamera!));
        Assert.Null(ScriptableRendererExtensions.TryGetRendererFeature<VelocityRenderFeature>(burn.CaptureCamera!));
    }
}

/// <summary>The camera metrics on the main camera of each scene a player passes through.</summary>
public sealed class SceneCameraMetricsTests : IDisposable
{
    readonly TempFolder folder = TempFolder.Reserve("vell-metrics");

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("InitScreen")]
    [InlineData("Intro")]
    [InlineData("MainMenu")]
    [InlineData("Credits")]
    public void TheMainCameraPublishesTheScreenSize(string scene)
    {
        using var game = TestGame.Create(new TestGameOptions { PersistentDataPath = Path.Combine(folder, "data"), StartScene = scene, Screen = (1280, 720) });
        game.Step(2);
        var camera = Camera.Main!;
        Assert.NotNull(camera.GetComponent<PixelPerfectCameraSize>());
        // MainCamera is static, so comparing it with this scene's camera rules out a value left by
        // an earlier game in the same process.
        Assert.Same(camera, PixelPerfectCameraSize.MainCamera);
        Assert.Equal((1280, 720), (PixelPerfectCameraSize.GamePixelWidth, PixelPerfectCameraSize.GamePixelHeight));
    }
}
