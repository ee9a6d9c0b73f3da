using Engine;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>
/// Drives a capture camera whose renderer lists a filter-layer feature: once the game is ready, and on every size
/// change of the camera metrics, the capture camera copies the followed camera's size, the feature gets a target of
/// the game's pixel size (over the factor) and that target becomes the global texture <see cref="grabTextureName"/>.
/// The capture camera renders once every frame.
/// </summary>
public class CaptureCamera : Behaviour
{
    public Camera? captureCamera;
    public Camera? followCamera;
    public PixelPerfectCameraSize? pixelPerfectCameraSize;
    public bool autoDownsample = true;
    public float downsampleFactor = 1f;
    public string grabTextureName = "_CaptureCamera";
    [NonSerialized] public int grabTextureId = -1;
    [NonSerialized] public FilterLayerRendererFeature? filterLayerRendererFeature;
    bool ready;

    /// <summary>The feature's texture, or null before the first size.</summary>
    public RenderTexture? CapturedTexture => filterLayerRendererFeature?.RenderPass?.RenderTarget;

    protected override void Start() => GameControllerBase.RunOnGameReady(onGameReady);

    public void onGameReady()
    {
        if (!IsAlive) return;
        grabTextureId = Shader.PropertyId(grabTextureName);
        if (pixelPerfectCameraSize != null) pixelPerfectCameraSize.OnSizeChanged.AddListener(onSizeChanged);
        onSizeChanged();
        ready = true;
    }

    public void onSizeChanged()
    {
        if (captureCamera == null) return;
        if (followCamera != null) captureCamera.OrthographicSize = followCamera.OrthographicSize;
        filterLayerRendererFeature = ScriptableRendererExtensions.TryGetRendererFeature<FilterLayerRendererFeature>(captureCamera);
        if (filterLayerRendererFeature == null) return;
        Vector2Int size;
        if (autoDownsample && pixelPerfectCameraSize != null) size = pixelPerfectCameraSize.PixelSize;
        else
        {
            float factor = downsampleFactor > 0 ? downsampleFactor : 1f;
            size = new Vector2Int((int)(PixelPerfectCameraSize.GamePixelWidth / factor), (int)(PixelPerfectCameraSize.GamePixelHeight / factor));
        }
        if (size.X <= 0 || size.Y <= 0) return;
        filterLayerRendererFeature.SettupWithTextureSize(size);
        if (CapturedTexture is { } texture) Shader.SetGlobalTexture(grabTextureId, texture);
    }

    protected override void Update()
    {
        // A capture camera left switched off renders here only, once a frame.
        if (ready && captureCamera != null && !captureCamera.Enabled && captureCamera.GameObject.ActiveInHierarchy) captureCamera.Render();
    }

    protected override void OnDestroy()
    {
        if (pixelPerfectCameraSize != null) pixelPerfectCameraSize.OnSizeChanged.RemoveListener(onSizeChanged);
    }
}
