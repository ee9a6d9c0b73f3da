/*
 * Checks how a pixel-perfect camera picks a whole-number zoom, derives the orthographic size from
 * it, crops its viewport, snaps sprites and draws through a small upscaled texture. The first two
 * tests call the static Ratio and Size functions directly; the others set a virtual screen size,
 * load a scene and read the results from the component, its camera or the recorded draws. The
 * driven camera is read after a Step when a setting or the screen has changed.
 */
using Engine.Rendering;
using Engine.Serialization;
using Xunit;

namespace Engine.Tests;

public class PixelPerfectCameraTests : RenderFixture
{
    /// <summary>
    /// The expected ratio is the smaller of the two whole quotients, but at least 1: 1000x1080 over
    /// 320x180 gives 3 across and 6 up, so 3, while 300x150 gives 0 both ways and still yields 1.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 384, 216, 5)]
    [InlineData(1920, 1080, 320, 180, 6)]
    [InlineData(1280, 720, 320, 180, 4)]
    [InlineData(1366, 768, 320, 180, 4)]
    [InlineData(1000, 1080, 320, 180, 3)]
    [InlineData(300, 150, 320, 180, 1)]
    [InlineData(2560, 1080, 384, 216, 5)]
    public void RatioIsTheLargestWholeScaleThatFits(int width, int height, int referenceWidth, int referenceHeight, int ratio) =>
        Assert.Equal(ratio, PixelPerfectCamera.Ratio(width, height, referenceWidth, referenceHeight));

    /// <summary>
    /// Half the visible height in units: 1200 / (2 * 24 * 5) = 5 uncropped, while cropping shows
    /// just the reference height, 216 / (2 * 24) = 4.5, whatever the screen height.
    /// </summary>
    [Theory]
    [InlineData(1080, 216, 24, 5, true, 4.5f)]
    [InlineData(1080, 216, 24, 5, false, 4.5f)]
    [InlineData(1200, 216, 24, 5, true, 4.5f)]
    [InlineData(1200, 216, 24, 5, false, 5f)]
    [InlineData(720, 180, 16, 4, false, 5.625f)]
    [InlineData(720, 180, 16, 4, true, 5.625f)]
    [InlineData(768, 180, 16, 4, false, 6f)]
    public void OrthographicSizeKeepsOneArtPixelAtTheRatio(int height, int referenceHeight, int ppu, int ratio, bool cropY, float size) =>
        Assert.Equal(size, PixelPerfectCamera.Size(height, referenceHeight, ppu, ratio, cropY), 4);

    PixelPerfectCamera Make(int width, int height, Action<PixelPerfectCamera> configure)
    {
        // The screen size is set before loading so that the first frame already works with it.
        Screen.SetVirtual(width, height);
        var s = SceneBuilder.Create("Pixel");
        Camera(s).Add(configure);
        Load(s);
        return Game.Find<PixelPerfectCamera>("Main Camera")!;
    }

    [Fact]
    public void DrivesTheCameraAndCropsItsViewport()
    {
        var p = Make(1366, 768, c => { c.ReferenceResolution = new Vector2Int(320, 180); c.AssetsPixelsPerUnit = 16; });
        var cam = p.GetComponent<Camera>()!;
        Assert.Equal(4, p.PixelRatio);
        Assert.Equal(768f / (2 * 16 * 4), cam.OrthographicSize, 4);
        Assert.Equal(new RectInt(0, 0, 1366, 768), cam.PixelRect);

        // The ratio stays 4, so the picture is 1280x720 and the bars are (1366 - 1280) / 2 = 43
        // and (768 - 720) / 2 = 24 pixels. The Step lets the component drive its camera again.
        p.CropFrameX = p.CropFrameY = true;
        Game.Step();
        Assert.Equal(new RectInt(43, 24, 1280, 720), cam.PixelRect);
        Assert.Equal(180f / 32, cam.OrthographicSize, 4);
        // Screen points go through the cropped viewport: its centre is the camera's centre.
        Assert.Equal(683f, cam.WorldToScreenPoint(cam.Transform.Position + new System.Numerics.Vector3(0, 0, 1)).X, 2);

        Screen.SetVirtual(1920, 1080);
        Game.Step();
        Assert.Equal(6, p.PixelRatio);
        Assert.Equal(new RectInt(0, 0, 1920, 1080), cam.PixelRect);
    }

    [Fact]
    public void UpscaleDrawsAtTheReferenceSizeIntoAPointFilteredTexture()
    {
        var p = Make(1366, 768, c =>
        {
            c.ReferenceResolution = new Vector2Int(320, 180);
            c.UpscaleTarget = true;
            c.CropFrameX = true;
        });
        // Cropping X alone fixes the width at 320, while the height takes what the screen offers
        // at ratio 4: 768 / 4 = 192.
        Assert.Equal(new Vector2Int(320, 192), p.UpscaleSize);
        var texture = p.UpscaleTexture!;
        Assert.Equal((320, 192, FilterMode.Point), (texture.Width, texture.Height, texture.FilterMode));
        Assert.Equal(new RectInt(43, 0, 1280, 768), p.UpscaleDestination);

        p.CropFrameY = true;
        p.StretchFill = true;
        Assert.Equal(new Vector2Int(320, 180), p.UpscaleSize);
        // Stretching drops the whole-number zoom but keeps the 16:9 shape: 768 * 320 / 180 is
        // 1365.33, cut to 1365, and the half pixel left over at the side becomes an offset of 0.
        Assert.Equal(new RectInt(0, 0, 1365, 768), p.UpscaleDestination);
        p.UpscaleTarget = false;
        Assert.Null(p.UpscaleTexture);
    }

    [Fact]
    public void SnappingPutsRendererOriginsOnTheArtPixelGrid()
    {
        Screen.SetVirtual(1920, 1080);
        var s = SceneBuilder.Create("Snap");
        Camera(s).Add<PixelPerfectCamera>(c => { c.AssetsPixelsPerUnit = 24; c.PixelSnapping = true; });
        SpriteAt(s, "x", new System.Numerics.Vector3(1.01f, 0.53f, 0));
        Load(s);
        var min = Device.LastFrame.Single().Bounds.Min;
        // In art pixels the origin is 1.01 * 24 = 24.24 and 0.53 * 24 = 12.72, which round to 24
        // and 13, so to 1 and 13/24 units. The 0.5 is half the sprite's size.
        Assert.Equal(1f - 0.5f, min.X, 4);
        Assert.Equal(13 / 24f - 0.5f, min.Y, 4);
        Game.Find<PixelPerfectCamera>("Main Camera")!.PixelSnapping = false;
        Game.Step();
        Assert.Equal(0.51f, Device.LastFrame.Single().Bounds.Min.X, 4);
    }

    [Fact]
    public void UpscalingDrawsAtTheSmallSizeThenBlitsToTheViewport()
    {
        Screen.SetVirtual(1280, 720);
        var s = SceneBuilder.Create("Upscaled");
        Camera(s).Add<PixelPerfectCamera>(c =>
        {
            c.ReferenceResolution = new Vector2Int(320, 180);
            c.AssetsPixelsPerUnit = 24;
            c.UpscaleTarget = true;
        });
        SpriteAt(s, "Dot", System.Numerics.Vector3.Zero, Solid("dot"));
        Load(s);
        Game.Step();

        var p = Game.Find<PixelPerfectCamera>("Main Camera")!;
        var small = p.UpscaleTexture!;
        Assert.Equal((320, 180), (small.Width, small.Height));
        var draws = Device.LastFrame;
        // The blit belongs to no renderer, so a draw with renderers can only be the sprite's. The
        // blit must come last, when the small texture is complete, and its null target is the
        // screen.
        var sprite = Assert.Single(draws, d => d.Renderers.Count > 0);
        Assert.Equal(small.DeviceHandle, sprite.Target);
        var blit = draws[^1];
        Assert.Null(blit.Target);
        Assert.Equal(small.DeviceHandle, blit.Texture);
    }
}
