
namespace Engine.Rendering;

/// <summary>
/// Keeps the camera on its object at a whole number of screen pixels per art pixel. The ratio is the largest
/// integer scale of the reference resolution that fits the viewport (at least 1). Cropping shrinks the viewport
/// to the reference size times the ratio, centred (letterbox or pillarbox); without it the view grows to fill.
/// With <see cref="UpscaleTarget"/> the camera draws into a texture of the reference size and the pipeline blits
/// it up with point filtering into <see cref="UpscaleDestination"/>; <see cref="StretchFill"/> (with both crops)
/// then scales it to the largest fit of the right aspect instead of an integer one.
/// </summary>
[ExecutionOrder(10000)]
public sealed class PixelPerfectCamera : Behaviour
{
    [Serialize("AssetsPixelsPerUnit")] int assetsPixelsPerUnit = (int)Sprite.DefaultPixelsPerUnit;
    [Serialize("ReferenceResolution")] Vector2Int referenceResolution = new(320, 180);
    [Serialize("UpscaleTarget")] bool upscaleTarget;
    [Serialize("PixelSnapping")] bool pixelSnapping;
    [Serialize("CropFrameX")] bool cropFrameX;
    [Serialize("CropFrameY")] bool cropFrameY;
    [Serialize("StretchFill")] bool stretchFill;

    Camera? camera;
    RenderTexture? upscaleTexture;

    public int AssetsPixelsPerUnit { get => assetsPixelsPerUnit; set => assetsPixelsPerUnit = Math.Max(1, value); }

    public Vector2Int ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = new Vector2Int(Math.Max(1, value.X), Math.Max(1, value.Y));
    }

    public bool UpscaleTarget { get => upscaleTarget; set => upscaleTarget = value; }
    public bool PixelSnapping { get => pixelSnapping; set => pixelSnapping = value; }
    public bool CropFrameX { get => cropFrameX; set => cropFrameX = value; }
    public bool CropFrameY { get => cropFrameY; set => cropFrameY = value; }
    public bool StretchFill { get => stretchFill; set => stretchFill = value; }

    /// <summary>Screen pixels per art pixel for the camera's viewport.</summary>
    public int PixelRatio
    {
        get
        {
            var full = Viewport;
            return Ratio(full.Width, full.Height, referenceResolution.X, referenceResolution.Y);
        }
    }

    /// <summary>max(1, min(⌊width / referenceWidth⌋, ⌊height / referenceHeight⌋)).</summary>
    public static int Ratio(int width, int height, int referenceWidth, int referenceHeight) =>
        Math.Max(1, Math.Min(width / Math.Max(1, referenceWidth), height / Math.Max(1, referenceHeight)));

    /// <summary>The orthographic size the camera is kept at.</summary>
    public float OrthographicSize => Size(Viewport.Height, referenceResolution.Y, assetsPixelsPerUnit, PixelRatio, cropFrameY);

    /// <summary>referenceHeight / (2·PPU) when cropping vertically, else height / (2·PPU·ratio).</summary>
    public static float Size(int height, int referenceHeight, int pixelsPerUnit, int ratio, bool cropY) =>
        cropY ? referenceHeight / (2f * pixelsPerUnit) : height / (2f * pixelsPerUnit * ratio);

    RectInt Viewport => camera ? camera!.UncroppedPixelRect : new RectInt(0, 0, Screen.Width, Screen.Height);

    /// <summary>The viewport the camera draws in: the full one, or centred at the reference size times the ratio on cropped sides.</summary>
    internal RectInt CropViewport(RectInt full)
    {
        if (!cropFrameX && !cropFrameY) return full;
        int ratio = Ratio(full.Width, full.Height, referenceResolution.X, referenceResolution.Y);
        int w = cropFrameX ? Math.Min(full.Width, referenceResolution.X * ratio) : full.Width;
        int h = cropFrameY ? Math.Min(full.Height, referenceResolution.Y * ratio) : full.Height;
        if (stretchFill && upscaleTarget && cropFrameX && cropFrameY)
        {
            float scale = MathF.Min((float)full.Width / referenceResolution.X, (float)full.Height / referenceResolution.Y);
            w = Math.Min(full.Width, (int)MathF.Round(referenceResolution.X * scale));
            h = Math.Min(full.Height, (int)MathF.Round(referenceResolution.Y * scale));
        }
        return new RectInt(full.X + (full.Width - w) / 2, full.Y + (full.Height - h) / 2, w, h);
    }

    /// <summary>The size of the texture the camera draws into when upscaling: the reference size on cropped sides, the viewport over the ratio on the others.</summary>
    public Vector2Int UpscaleSize
    {
        get
        {
            var full = Viewport;
            int ratio = PixelRatio;
            return new Vector2Int(
                cropFrameX ? referenceResolution.X : Math.Max(1, (full.Width + ratio - 1) / ratio),
                cropFrameY ? referenceResolution.Y : Math.Max(1, (full.Height + ratio - 1) / ratio));
        }
    }

    /// <summary>Where the upscaled texture goes on the output, in pixels (the camera's viewport).</summary>
    public RectInt UpscaleDestination => camera ? camera!.PixelRect : Viewport;

    /// <summary>
    /// The point-filtered texture the camera draws into when <see cref="UpscaleTarget"/> is on (null when off),
    /// kept at <see cref="UpscaleSize"/>.
    /// </summary>
    public RenderTexture? UpscaleTexture
    {
        get
        {
            if (!upscaleTarget || !IsActiveAndEnabled) return null;
            var size = UpscaleSize;
            if (!upscaleTexture)
            {
                upscaleTexture = new RenderTexture(size.X, size.Y) { FilterMode = FilterMode.Point, Name = "Pixel-perfect upscale" };
            }
            else upscaleTexture!.SetSize(size.X, size.Y);
            return upscaleTexture;
        }
    }

    protected override void OnEnable()
    {
        camera = GetComponent<Camera>();
        if (!camera)
        {
            EngineLog.Warning($"PixelPerfectCamera on '{GameObject.Name}' has no Camera beside it", this);
            return;
        }
        camera!.PixelPerfect = this;
        Apply();
    }

    protected override void OnDisable()
    {
        if (camera && ReferenceEquals(camera!.PixelPerfect, this)) camera.PixelPerfect = null;
    }

    protected override void OnDestroy()
    {
        if (upscaleTexture) Destroy(upscaleTexture!);
    }

    // Late, so a screen resize or a change of settings this frame is in the size the camera draws with.
    protected override void LateUpdate() => Apply();

    void Apply()
    {
        if (!camera) return;
        camera!.Orthographic = true;
        camera.OrthographicSize = OrthographicSize;
    }
}
