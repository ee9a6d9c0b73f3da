using Engine;
using Engine.Rendering;
using Engine.Rendering.Pipeline;
using Tarnwick;

/// <summary>
/// A hidden camera beside the nearest camera that renders the chosen layers into a global texture
/// (<see cref="grabTextureName"/>) for the mirror and glass shaders. The texture is remade on every size change of
/// the camera metrics; <see cref="testLight"/> is on only while the grab camera renders.
/// </summary>
public class ScreenGrab : Behaviour
{
    public const string GrabCameraName = "GrabCamera";

    public LayerMask CullingMask = -1;
    public PixelPerfectCameraSize? pixelPerfectCameraSize;
    public bool autoDownsample = true;
    public float downsampleFactor = 1f;
    public string grabTextureName = "_GrabTexture";
    public int rendererIndex;
    public GameObject? testLight;
    [NonSerialized] public Camera? parentCamera;
    [NonSerialized] public RenderTexture? grabTexture;
    [NonSerialized] public int grabTextureId = -1;
    [NonSerialized] public Camera? grabCamera;
    [NonSerialized] public bool queueSetup;
    readonly Action<Camera> beginRendering;
    readonly Action<Camera> endRendering;
    bool subscribed;

    public ScreenGrab()
    {
        beginRendering = OnBeginRendering;
        endRendering = OnEndRendering;
    }

    protected override void Start()
    {
        if (pixelPerfectCameraSize != null) pixelPerfectCameraSize.OnSizeChanged.AddListener(setup);
        setup();
    }

    public void setup()
    {
        queueSetup = false;
        grabTextureId = Shader.PropertyId(grabTextureName);
        if (parentCamera == null) parentCamera = GetComponent<Camera>();
        if (parentCamera == null) parentCamera = GetComponentInParent<Camera>();
        if (parentCamera == null)
        {
            Enabled = false;
            return;
        }
        if (grabCamera == null)
        {
            // On a child of its own, so the object's camera stays the one found by tag.
            var go = new GameObject(GrabCameraName);
            go.Transform.SetParent(Transform, false);
            grabCamera = go.AddComponent<Camera>();
        }
        grabCamera.CopyFrom(parentCamera);
        grabCamera.RendererIndex = rendererIndex;
        grabCamera.ClearMode = CameraClearMode.SolidColor;
        grabCamera.BackgroundColor = new Color(0, 0, 0, 0);
        grabCamera.CullingMask = CullingMask;

        var (width, height) = GrabSize(autoDownsample && pixelPerfectCameraSize != null ? pixelPerfectCameraSize.PixelSize : null,
            PixelPerfectCameraSize.GamePixelWidth, PixelPerfectCameraSize.GamePixelHeight, downsampleFactor);
        RenderTargets.Release(ref grabTexture);
        grabTexture = new RenderTexture(width, height, RenderTextureFormat.RGBA8) { FilterMode = FilterMode.Point, Name = grabTextureName };
        grabTexture.Create();
        Shader.SetGlobalTexture(grabTextureId, grabTexture);
        grabCamera.TargetTexture = grabTexture;
    }

    /// <summary>The grab texture's size: the metrics' pixel size, or the game's pixels over the factor (truncated); 256 x 256 when either side is not above 0.</summary>
    public static (int Width, int Height) GrabSize(Vector2Int? pixelSize, int gameWidth, int gameHeight, float downsampleFactor)
    {
        int w, h;
        if (pixelSize is { } p) (w, h) = (p.X, p.Y);
        else
        {
            w = downsampleFactor > 0 ? (int)(gameWidth / downsampleFactor) : 0;
            h = downsampleFactor > 0 ? (int)(gameHeight / downsampleFactor) : 0;
        }
        return w <= 0 || h <= 0 ? (256, 256) : (w, h);
    }

    /// <summary>Forgets both cameras and sets up again.</summary>
    public void resetCamera()
    {
        if (grabCamera != null) Destroy(grabCamera.GameObject);
        grabCamera = null;
        parentCamera = null;
        setup();
    }

    /// <summary>Gives the camera on this object the renderer <see cref="rendererIndex"/>.</summary>
    public void updateIndex()
    {
        var camera = GetComponent<Camera>();
        if (camera != null) camera.RendererIndex = rendererIndex;
    }

    protected override void OnEnable()
    {
        if (subscribed) return;
        CameraEvents.BeginRendering += beginRendering;
        CameraEvents.EndRendering += endRendering;
        subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!subscribed) return;
        CameraEvents.BeginRendering -= beginRendering;
        CameraEvents.EndRendering -= endRendering;
        subscribed = false;
    }

    protected override void OnDestroy()
    {
        OnDisable();
        if (pixelPerfectCameraSize != null) pixelPerfectCameraSize.OnSizeChanged.RemoveListener(setup);
        RenderTargets.Release(ref grabTexture);
    }

    void OnBeginRendering(Camera camera)
    {
        if (grabCamera != null && ReferenceEquals(camera, grabCamera) && testLight != null) testLight.SetActive(true);
    }

    void OnEndRendering(Camera camera)
    {
        if (grabCamera != null && ReferenceEquals(camera, grabCamera) && testLight != null) testLight.SetActive(false);
    }
}
