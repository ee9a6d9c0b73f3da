using Engine.Rendering;
using Engine.Rendering.Pipeline;
using Engine.Testing;
using Xunit;

namespace Vell.Tests;

/// <summary>The full-screen blit and the reduced target made before opaque rendering, on the main renderer of the light scene.</summary>
public sealed class ScreenPassTests : IDisposable
{
    readonly TempFolder folder = TempFolder.Reserve("vell-screenpass");

    public void Dispose() => folder.Dispose();

    TestGame Start((int, int) screen) =>
        TestGame.Create(new TestGameOptions { PersistentDataPath = Path.Combine(folder, "data"), StartScene = "GodRays", Screen = screen, RecordDraws = true });

    [Fact]
    public void TheScreenBlitDrawsACopyOfTheCameraImageBackThroughItsShader()
    {
        using var game = Start((1280, 720));
        game.Step(3);
        var feature = RenderPipeline.Current.RendererFor(0).GetFeature<BlitRenderFeature>()!;
        Assert.Equal("Custom/ScreenDither", feature.Pass!.Material!.Shader.Name);
        Assert.Equal(PassEvent.BeforePostProcessing, feature.Pass.PassEvent);
        var blit = game.Draws.Single(d => ReferenceEquals(d.Material, feature.Pass.Material));
        var blend = game.Draws.Single(d => d.Material?.Name == "Custom/BlitAlphaBlend");
        // It reads a copy of the image the rays were blended into, and draws back into that image.
        Assert.NotEqual(blend.Target, blit.Texture);
        Assert.Equal(blend.Target, blit.Target);
    }

    [Fact]
    public void ABlitWithNeitherShaderNorMaterialDrawsNothing()
    {
        using var game = Start((1280, 720));
        game.Step(3);
        int before = game.Draws.Count;
        var empty = new BlitRenderFeature { Name = "Empty blit" };
        RenderPipeline.Current.AddFeature(RenderPipeline.Current.RendererFor(0), empty);
        game.Step(2);
        Assert.Null(empty.Pass!.Material);
        Assert.Equal(before, game.Draws.Count);
    }

    // The target takes the camera's size times the factor, halves to even, as 8-bit colour; it draws nothing itself.
    [Theory]
    [InlineData(1281, 720, 0.5f, 640, 360)]
    [InlineData(1280, 720, 0.25f, 320, 180)]
    [InlineData(1282, 722, 0.25f, 320, 180)]
    public void TheReducedTargetIsMadeBeforeOpaqueRendering(int width, int height, float factor, int targetWidth, int targetHeight)
    {
        using var game = Start((width, height));
        game.Step(3);
        int before = game.Draws.Count;
        var quad = new DrawQuadFeature { Name = "Reduced target" };
        quad.settings.ID = "_ReducedTarget";
        quad.settings.SamplingFactor = factor;
        RenderPipeline.Current.AddFeature(RenderPipeline.Current.RendererFor(0), quad);
        game.Step(2);
        var pass = quad.Pass!;
        Assert.Equal(PassEvent.BeforeOpaques, pass.PassEvent);
        Assert.Equal((targetWidth, targetHeight, RenderTextureFormat.RGBA8), (pass.Descriptor.Width, pass.Descriptor.Height, pass.Descriptor.Format));
        Assert.Equal(before, game.Draws.Count);
    }
}
