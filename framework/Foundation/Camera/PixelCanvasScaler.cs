using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Tarnwick;

/// <summary>
/// Scales a canvas by a whole number: the screen height div the pixel-perfect camera's reference height (or div
/// <see cref="scaleToMinimumVerticalPixels"/>), at least 1, so a low window still shows its interface. Follows the
/// main metrics component's size changes and picks up the next one a frame after it is destroyed.
/// </summary>
public class PixelCanvasScaler : Behaviour
{
    public PixelPerfectCamera? pixelPerfectCamera;
    public PixelPerfectCameraSize? pixelPerfectCameraSize;
    public bool scaleWithPixelPerfectCamera;
    public int scaleToMinimumVerticalPixels = 330;
    public float ScaleFactor = 1f;
    float scaleFactorRcp = 1f;
    public Canvas? canvas;
    public PixelCanvasScalerEvent OnChange = new();
    Vector2 logicPixelSize;
    public bool RequiresGameReady = true;
    PixelPerfectCameraSize? listened;

    public Canvas? Canvas => canvas;
    public float ScaleFactorRcp => scaleFactorRcp;
    public Vector2 LogicPixelSize => logicPixelSize;

    /// <summary>The canvas's pixel rectangle: its camera's viewport for a camera canvas, else the screen.</summary>
    public Vector2 CanvasSize
    {
        get
        {
            if (canvas != null && canvas.RenderMode != CanvasRenderMode.ScreenSpaceOverlay && canvas.WorldCamera != null)
            {
                var r = canvas.WorldCamera.PixelRect;
                return new Vector2(r.Width, r.Height);
            }
            return new Vector2(Screen.Width, Screen.Height);
        }
    }

    public Vector2 UIPixelSize => CanvasSize;

    protected override void OnEnable()
    {
        if (canvas == null) canvas = GetComponent<Canvas>();
        if (pixelPerfectCameraSize != null || !RequiresGameReady) Setup();
        else GameControllerBase.RunOnGameReady(Setup);
    }

    protected override void OnDisable() => StopListening();

    void StopListening()
    {
        if (listened == null) return;
        listened.OnDestroyed.RemoveListener(onMetricsDestroyed);
        listened.OnSizeChanged.RemoveListener(UpdateSize);
        listened = null;
    }

    void Setup()
    {
        if (!this || !IsActiveAndEnabled) return;
        StopListening();
        if (pixelPerfectCameraSize == null) pixelPerfectCameraSize = PixelPerfectCameraSize.MainCameraInstance.OrNull();
        if (pixelPerfectCameraSize == null) return;
        listened = pixelPerfectCameraSize;
        listened.OnDestroyed.AddListener(onMetricsDestroyed);
        listened.OnSizeChanged.AddListener(UpdateSize);
        pixelPerfectCamera = listened.PixelPerfectCamera;
        UpdateSize();
    }

    void onMetricsDestroyed()
    {
        listened = null;
        pixelPerfectCameraSize = null;
        if (IsActiveAndEnabled) CoroutineTween.CoroutineDelayedByFrameExecute(this, Setup);
    }

    void UpdateSize()
    {
        int height = PixelPerfectCameraSize.GamePixelHeight;
        if (height <= 0) return;
        int divisor = scaleWithPixelPerfectCamera && pixelPerfectCamera != null
            ? pixelPerfectCamera.ReferenceResolution.Y
            : scaleToMinimumVerticalPixels;
        int factor = Math.Max(1, height / Math.Max(1, divisor));
        ScaleFactor = factor;
        scaleFactorRcp = 1f / factor;
        if (canvas != null) canvas.ScaleFactor = factor;
        logicPixelSize = CanvasSize * scaleFactorRcp;
        OnChange.Invoke(this);
    }
}
