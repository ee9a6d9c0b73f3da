/*
 * Checks how camera, screen and canvas numbers derive from each other on a virtual screen of exact
 * pixel size. Tests that need a scene build a camera of orthographic size 5 through CreateCamera,
 * add the component under test, step the game so it updates, and compare the results. Some metrics
 * are static members of PixelPerfectCameraSize that describe the current main camera, so they are
 * read only after a test has created its own. Ratio parsing and lookup run on plain objects
 * without stepping.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>Pixel-perfect camera metrics, the reference-height override and the canvas scaler on virtual screens.</summary>
public class CameraMetricsTests : EngineFixture
{
    public CameraMetricsTests() : base(new TestGameOptions { Screen = (1920, 1080) }) { }

    (Camera Camera, PixelPerfectCamera PixelPerfect, PixelPerfectCameraSize Metrics) CreateCamera(bool pixelPerfect = true)
    {
        var go = new GameObject("Main Camera");
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        // Without the pixel-perfect component the tuple carries null in its second slot, so
        // callers that pass false must not use it.
        var ppc = pixelPerfect ? go.AddComponent<PixelPerfectCamera>() : null!;
        var metrics = go.AddComponent<PixelPerfectCameraSize>();
        metrics.Camera = camera;
        return (camera, ppc, metrics);
    }

    /// <summary>
    /// The expected zoom is the height over the default target of 241, rounded up: 1080 / 241 is
    /// 4.48, so 5, and 1080 / 5 gives 216 rows with nothing left over. A height of 1081 does not
    /// divide by 5, so that row expects vertical cropping and 215 rows, which cover 1075 pixels.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 5, 216, false)]
    [InlineData(1920, 1081, 5, 215, true)]
    [InlineData(1280, 720, 3, 240, false)]
    [InlineData(4000, 2400, 10, 240, false)]
    public void TheReferenceHeightScalesTheArtByAWholeNumber(int width, int height, int zoom, int reference, bool letterbox)
    {
        Screen.SetVirtual(width, height);
        var (_, ppc, metrics) = CreateCamera();
        var over = metrics.GameObject.AddComponent<PixelPerfectOverride>();
        over.pixelPerfectCamera = ppc;
        over.pixelPerfectCameraSize = metrics;
        Game.Step(2);
        Assert.Equal(zoom, over.Zoom);
        Assert.Equal(new Vector2Int(123, reference), ppc.ReferenceResolution);
        Assert.Equal(letterbox, ppc.CropFrameY);
        Assert.False(ppc.CropFrameX);
        Assert.Equal(height, PixelPerfectCameraSize.GamePixelHeight);
    }

    [Fact]
    public void TheLastApplyingOverrideWinsAndAMalformedRatioIsLoggedAndSkipped()
    {
        var (_, ppc, metrics) = CreateCamera();
        var over = metrics.GameObject.AddComponent<PixelPerfectOverride>();
        over.pixelPerfectCamera = ppc;
        over.pixelPerfectCameraSize = metrics;
        // If the first entry decided, the zoom would be 1080 / 180 = 6, but the final one does.
        // Its 16:9 reads as 1.78, within the margin of 0.01 of the screen's 1.7778. The 4:3 entry
        // is too far off, and the text with a dash cannot be parsed.
        over.overrides =
        [
            new() { platformType = Platform.Android, TargetResolution = new Vector2Int(0, 180) },
            new() { platformType = Platform.IOS, TargetResolution = new Vector2Int(0, 100) },
            new() { platformType = Platform.Android, AspectRatio = "4:3", TargetResolution = new Vector2Int(0, 90) },
            new() { platformType = Platform.Android, AspectRatio = "16-9", TargetResolution = new Vector2Int(0, 80) },
            new() { platformType = Platform.Android, AspectRatio = "16:9", AspectMargin = 0.01f, TargetResolution = new Vector2Int(0, 270) },
        ];
        // Every run of the choice reports the malformed ratio again.
        int claimed = 0;
        for (int frame = 0; frame < 2; frame++)
        {
            Game.Step();
            // The counter carries over between the frames, so an expectation is added only for
            // matches not yet claimed. The number of runs is left open, hence the lower bound
            // below.
            for (int n = Errors.Count(e => e == "16-9 is not a valid Aspect Ratio"); claimed < n; claimed++)
                Game.ExpectLog(LogLevel.Error, "16-9 is not a valid Aspect Ratio");
        }
        Assert.True(claimed >= 1);
        Assert.Equal(4, over.Zoom); // 1080 / 270
        Assert.Equal(270, ppc.ReferenceResolution.Y);
        Assert.Equal(241, new PixelPerfectOverride().TargetHeight(1.78f));
    }

    [Fact]
    public void MetricsDescribeTheCameraAndTheScreen()
    {
        var (camera, ppc, metrics) = CreateCamera(pixelPerfect: true);
        ppc.AssetsPixelsPerUnit = 24;
        Game.Step();
        camera.OrthographicSize = 5f; // undo the pixel-perfect size so the numbers are round
        Game.Step();
        Assert.Same(camera, PixelPerfectCameraSize.MainCamera);
        Assert.Same(metrics, PixelPerfectCameraSize.MainCameraInstance);
        Assert.Equal(24, PixelPerfectCameraSize.PixelPerUnit);
        // The view is twice the orthographic size high, 10 units, and 10 * 1920 / 1080 = 17.78
        // units wide; SizeInt rounds that to 18.
        Assert.Equal(new Vector2(10f * 1920 / 1080, 10f), PixelPerfectCameraSize.SizeExact);
        Assert.Equal(new Vector2Int(18, 10), metrics.SizeInt);
        // World size times 24 pixels per unit: 17.78 * 24 = 426.67, rounded to 427, and 10 * 24 =
        // 240.
        Assert.Equal(new Vector2Int(427, 240), metrics.PixelSize);
        Assert.Equal(4, metrics.PixelRatio); // 1080 / 240 = 4.5, half to even
        Assert.Equal(new Vector2(960, 540), metrics.PixelSizeHalf);
        Assert.Equal(new Vector2(0, 0), metrics.GetWorldPosition(new Vector2(960, 540)));
        // One pixel is 10 / 1080 units, so 108 pixels from the centre is 1 unit, and a larger
        // screen Y lies higher in the world.
        Assert.Equal(5f / 1080 * 2 * 108, metrics.GetWorldPosition(new Vector2(960, 648)).Y, 4);
    }

    [Fact]
    public void AResizeRaisesSizeChangedOnceInThatFrame()
    {
        var (_, _, metrics) = CreateCamera(pixelPerfect: false);
        Game.Step(2);
        var frames = new List<int>();
        metrics.OnSizeChanged.AddListener(() => frames.Add(Time.FrameCount));
        Game.Step(3);
        Assert.Empty(frames);
        Screen.SetVirtual(1280, 720);
        Game.Step();
        // Comparing the whole list proves both that the event came once and that it came in the
        // frame just stepped.
        Assert.Equal(new[] { Time.FrameCount }, frames);
        Game.Step(3);
        Assert.Single(frames);
        Assert.Equal(720, PixelPerfectCameraSize.GamePixelHeight);
    }

    /// <summary>
    /// Without the camera the logic height is the screen height over a factor taken from that
    /// height: 1080 / 3 = 360. With the camera the factor is the override's zoom, 5 at 1080, which
    /// leaves 216.
    /// </summary>
    [Theory]
    [InlineData(1080, false, 3, 360)]
    [InlineData(720, false, 2, 360)]
    [InlineData(200, false, 1, 200)] // below the divisor: never a factor of 0
    [InlineData(1080, true, 5, 216)]
    public void TheCanvasScalerUsesAWholeFactorOfAtLeastOne(int height, bool withCamera, int factor, float logicHeight)
    {
        Screen.SetVirtual(1920, height);
        var (_, ppc, metrics) = CreateCamera();
        var over = metrics.GameObject.AddComponent<PixelPerfectOverride>();
        over.pixelPerfectCamera = ppc;
        over.pixelPerfectCameraSize = metrics;
        Game.Step();
        var go = new GameObject("Canvas", typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        // The object is switched off while the scaler is added and filled in, so the scaler first
        // becomes active with its canvas and flags already set.
        go.SetActive(false);
        var scaler = go.AddComponent<PixelCanvasScaler>();
        scaler.canvas = canvas;
        scaler.RequiresGameReady = false;
        scaler.scaleWithPixelPerfectCamera = withCamera;
        int changes = 0;
        scaler.OnChange.AddListener(_ => changes++);
        go.SetActive(true);
        Game.Step();
        Assert.Equal(factor, scaler.ScaleFactor);
        Assert.Equal(factor, canvas.ScaleFactor);
        Assert.Equal(1f / factor, scaler.ScaleFactorRcp);
        Assert.Equal(logicHeight, scaler.LogicPixelSize.Y, 3);
        Assert.True(changes >= 1);
    }

    [Fact]
    public void TheScalerFollowsResizesAndPicksUpTheNextMetricsAFrameAfterOneIsDestroyed()
    {
        var first = CreateCamera(pixelPerfect: false);
        Game.Step();
        var go = new GameObject("Canvas", typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        go.SetActive(false);
        var scaler = go.AddComponent<PixelCanvasScaler>();
        scaler.canvas = canvas;
        scaler.RequiresGameReady = false;
        go.SetActive(true);
        Game.Step();
        Assert.Equal(3, canvas.ScaleFactor);
        Screen.SetVirtual(1280, 720);
        Game.Step();
        Assert.Equal(2, canvas.ScaleFactor);

        EngineObject.Destroy(first.Metrics.GameObject);
        // One frame passes with no metrics at all before the replacement appears, so the scaler
        // has to find the new one by itself; the test never assigns it.
        Game.Step();
        var second = CreateCamera(pixelPerfect: false);
        Game.Step(2);
        Assert.Same(second.Metrics, scaler.pixelPerfectCameraSize);
        // Resizing back proves that the new metrics drive the scaler: the factor goes from 2 to 3.
        Screen.SetVirtual(1920, 1080);
        Game.Step();
        Assert.Equal(3, canvas.ScaleFactor);
    }

    [Fact]
    public void TheScalerWaitsForTheGameToBeReadyWhenAsked()
    {
        CreateCamera(pixelPerfect: false);
        Game.Step();
        var go = new GameObject("Canvas", typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        go.SetActive(false);
        var scaler = go.AddComponent<PixelCanvasScaler>();
        scaler.canvas = canvas;
        go.SetActive(true);
        Game.Step();
        // A height of 1080 calls for a factor of 3, but it is held at 1 until the game is ready.
        // SetGameReady then applies it within the call, as no step follows.
        Assert.Equal(1, canvas.ScaleFactor);
        var game = new GameObject("game").AddComponent<GameControllerBase>();
        game.SetGameReady();
        Assert.Equal(3, canvas.ScaleFactor);
    }

    /// <summary>
    /// The ratio is rounded to two decimals, so 16:9 is 1.78 and not 1.7778. A zero divisor or a
    /// wrong number of parts gives 0 instead of an error.
    /// </summary>
    [Theory]
    [InlineData("2.0", 2f)]
    [InlineData("16:9", 1.78f)]
    [InlineData("4:3", 1.33f)]
    [InlineData("16:0", 0f)]
    [InlineData("1:2:3", 0f)]
    [InlineData("", 0f)]
    public void AspectRatioTextsGiveTwoDecimals(string text, float value) =>
        Assert.Equal(value, new CameraOverride { AspectRatio = text }.AspectRatioValue);

    [Fact]
    public void AnAspectRatioThatIsNotANumberFails()
    {
        var error = Assert.Throws<FormatException>(() => new CameraOverride { AspectRatio = "a:b" }.AspectRatioValue);
        Assert.Equal("Aspect ratio not valid", error.Message);
    }

    /// <summary>
    /// 1920 / 1080 rounds to 1.78 and equals 16:9, so the size becomes 7. 2400 / 1080 is 2.22,
    /// matches nothing and leaves the 5 set by CreateCamera. The entry with rule None is passed
    /// over although its ratio fits.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 7f)]
    [InlineData(2400, 1080, 5f)]
    public void CameraOverridesMatchTheScreenRatioExactly(int width, int height, float size)
    {
        Screen.SetVirtual(width, height);
        var (camera, _, _) = CreateCamera(pixelPerfect: false);
        var overrides = camera.GameObject.AddComponent<CameraOverrides>();
        overrides.overrides.Add(new CameraOverride { Rule = CameraRule.None, AspectRatio = "16:9", Value = 3f });
        overrides.overrides.Add(new CameraOverride { Rule = CameraRule.AspectRatio, AspectRatio = "16:9", Value = 7f });
        Game.Step();
        Assert.Equal(size, camera.OrthographicSize);
    }

    /// <summary>
    /// 1.8 lies 0.02 from 1.78 and 1.4 lies 0.07 from 1.33, both inside their margins; 2.22 is
    /// outside both, and a lookup without a match returns 0.
    /// </summary>
    [Theory]
    [InlineData(2.22f, 0f)]
    [InlineData(1.8f, 6f)]
    [InlineData(1.4f, 4f)]
    public void TheLookupAcceptsRatiosWithinTheMargin(float ratio, float value)
    {
        var overrides = new[]
        {
            new CameraOverride { Rule = CameraRule.AspectRatio, AspectRatio = "16:9", AspectRatioMargin = 0.05f, Value = 6f },
            new CameraOverride { Rule = CameraRule.AspectRatio, AspectRatio = "4:3", AspectRatioMargin = 0.1f, Value = 4f },
        };
        Assert.Equal(value, CameraOverride.Lookup(overrides, ratio));
    }
}
