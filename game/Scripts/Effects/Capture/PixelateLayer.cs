/*
 * Splits one object layer off the main camera and shows it at reduced resolution. Start and each
 * change of screen size run setup, which builds or reuses a child camera, takes the layer out of
 * the object's own camera, renders it into a fresh texture and hands that texture to the quad.
 * LateUpdate then moves the child camera and the quad by the same sub-pixel offset, which relies
 * on the unitsPP that setup read. The render texture belongs to this component, which releases it
 * before each replacement and on destruction.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>
/// On the main camera's object: one object layer is drawn by an effect camera into a reduced texture and shown on a
/// quad filling the view, so that layer looks pixelated. The effect camera and the quad step back by the sub-pixel
/// part of the camera's position, so the layer stays on its pixel grid while the camera glides.
/// </summary>
public class PixelateLayer : Behaviour
{
    public const string EffectCameraName = "EffectCamera";
    public const string QuadName = "EffectRTQuad";

    static readonly int MainTexId = Shader.PropertyId("_MainTex");

    public GameObject? QuadPrefab;
    public LayerSelection Layer = new();
    public int DownsampleFactor = 1;
    [NonSerialized] public RenderTexture? EffectRenderTexture;
    public float QuadZOffset;
    [NonSerialized] public Camera? effectCamera;
    /// <summary>
    /// False until the first LateUpdate has applied RendererIndex; from then on setup applies it
    /// again after each camera copy.
    /// </summary>
    [NonSerialized] public bool renderIndexSet;
    public int RendererIndex;
    [NonSerialized] public GameObject? Quad;
    [NonSerialized] public int lastWidth = -1;
    [NonSerialized] public int lastHeight = -1;
    [NonSerialized] public float pixelRatio = 1f;
    /// <summary>
    /// World units per art pixel: 16 art pixels per unit give 0.0625.
    /// </summary>
    [NonSerialized] public float unitsPP = 1f;
    Camera? ownCamera;

    protected override void Start()
    {
        // Recorded before setup, so the first LateUpdate sees no size change and doesn't build
        // everything twice.
        lastWidth = Screen.Width;
        lastHeight = Screen.Height;
        setup();
    }

    public void setup()
    {
        if (effectCamera == null)
        {
            var go = new GameObject(EffectCameraName);
            go.Transform.SetParent(Transform, false);
            effectCamera = go.AddComponent<Camera>();
        }
        ownCamera = GetComponent<Camera>();
        if (ownCamera == null)
        {
            Enabled = false;
            return;
        }
        var ppc = GetComponent<PixelPerfectCamera>();
        if (ppc != null)
        {
            pixelRatio = ppc.PixelRatio;
            unitsPP = 1f / ppc.AssetsPixelsPerUnit;
        }
        else
        {
            var metrics = GetComponent<PixelPerfectCameraSize>();
            pixelRatio = metrics != null ? Math.Max(1, metrics.PixelRatio) : 1;
            unitsPP = PixelPerfectCameraSize.UnitsPerPixel;
        }

        // The depth is read before CopyFrom and written back after it, so it holds whatever the
        // copy does to the transform.
        var z = effectCamera.Transform.LocalPosition.Z;
        effectCamera.CopyFrom(ownCamera);
        effectCamera.Transform.LocalPosition = new Vector3(0, 0, z);
        // These settings must follow CopyFrom, which would overwrite them. The clear colour has
        // zero alpha, so pixels the layer leaves empty stay transparent on the quad.
        effectCamera.ClearMode = CameraClearMode.SolidColor;
        effectCamera.BackgroundColor = new Color(0, 0, 0, 0);
        // Clearing the bits again on a later setup changes nothing, so repeated calls are
        // harmless.
        ownCamera.CullingMask = ownCamera.CullingMask & ~Layer.Mask;
        effectCamera.CullingMask = Layer.Mask;
        if (renderIndexSet) effectCamera.RendererIndex = RendererIndex;

        int factor = Math.Max(1, DownsampleFactor);
        // Integer division drops the remainder, and each side stays at least 1: 1920 x 1080 with
        // factor 4 gives 480 x 270.
        int width = Math.Max(1, ownCamera.PixelWidth / factor), height = Math.Max(1, ownCamera.PixelHeight / factor);
        // The camera lets go of the old texture before it is released.
        effectCamera.TargetTexture = null;
        Engine.Rendering.Pipeline.RenderTargets.Release(ref EffectRenderTexture);
        EffectRenderTexture = new RenderTexture(width, height, RenderTextureFormat.RGBA8) { FilterMode = FilterMode.Point, Name = "PixelateLayer" };
        EffectRenderTexture.Create();
        effectCamera.TargetTexture = EffectRenderTexture;

        if (Quad == null && QuadPrefab != null)
        {
            Quad = Instantiate(QuadPrefab, Transform);
            Quad.Name = QuadName;
            Quad.Transform.LocalPosition = new Vector3(0, 0, QuadZOffset);
        }
        if (Quad == null) return;
        float size = ownCamera.OrthographicSize;
        // OrthographicSize is half the view's height: size 5 at ratio 1.6 scales the quad to 16 x
        // 10, which fills the view if the prefab is one unit wide and high.
        Quad.Transform.LocalScale = new Vector3(2f * size * ownCamera.ViewRatio, 2f * size, 1f);
        var quadRenderer = Quad.GetComponent<Renderer>();
        // Needed on every setup, because the previous texture has just been released.
        if (quadRenderer != null) quadRenderer.Material.SetTexture(MainTexId, EffectRenderTexture);
    }

    protected override void LateUpdate()
    {
        if (Screen.Width != lastWidth || Screen.Height != lastHeight)
        {
            lastWidth = Screen.Width;
            lastHeight = Screen.Height;
            setup();
        }
        if (effectCamera == null) return;
        if (!renderIndexSet)
        {
            effectCamera.RendererIndex = RendererIndex;
            renderIndexSet = true;
        }
        var p = Transform.Position;
        var offset = SubPixelOffset(new Vector2(p.X, p.Y), unitsPP);
        var ez = effectCamera.Transform.LocalPosition.Z;
        effectCamera.Transform.LocalPosition = new Vector3(offset.X, offset.Y, ez);
        if (Quad != null) Quad.Transform.LocalPosition = new Vector3(offset.X, offset.Y, Quad.Transform.LocalPosition.Z);
    }

    /// <summary>Minus the part of the position below one art pixel of <paramref name="unitsPerPixel"/> units, per axis.</summary>
    public static Vector2 SubPixelOffset(Vector2 position, float unitsPerPixel)
    {
        // Truncation goes towards zero, so both signs snap that way. With u = 0.0625, 1.30 is 20.8
        // pixels and the offset is -0.05, landing on 1.25; -1.30 gets +0.05 and lands on -1.25.
        float u = unitsPerPixel;
        float x = position.X / u, y = position.Y / u;
        return new Vector2(-(x - MathF.Truncate(x)) * u, -(y - MathF.Truncate(y)) * u);
    }

    protected override void OnDestroy() => Engine.Rendering.Pipeline.RenderTargets.Release(ref EffectRenderTexture);
}
