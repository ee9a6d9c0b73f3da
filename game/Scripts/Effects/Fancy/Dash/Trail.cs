using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>
/// The boost's after-images: a capture camera draws the pilot's layer into a texture, and each pooled particle shows
/// it. <see cref="Enable"/> stretches the row from where the boost began to the pilot for the duration less 0.1 s
/// (unscaled time), the image nearest to the pilot on top and fading along the row, then collapses it into the pilot
/// over 0.1 s and puts every particle back.
/// </summary>
public class Trail : TrailCache
{
    public const float BlendOutDuration = 0.1f;

    public Camera? captureCamera;
    public AnimationCurve? alphaCurve;
    public Color trailColor = Color.White;
    public float colorizeIntensity = 0.5f;

    FilterLayerRendererFeature? filterLayerRendererFeature;
    Rigidbody2D? playerRigidbody;
    Transform? playerTransform;
    Vector2 startPosition;
    Color startColor = Color.White;
    Routine? running;
    bool vibrating;
    bool warmedUp;

    public bool WarmedUp => warmedUp;

    /// <summary>True from an <see cref="Enable"/> with a duration until the row has collapsed.</summary>
    public bool Showing => InUse.Count > 0;

    public Vector2 StartPosition => startPosition;

    protected override void Start()
    {
        base.Start();
        Enabled = false;
        if (captureCamera != null) filterLayerRendererFeature = ScriptableRendererExtensions.TryGetRendererFeature<FilterLayerRendererFeature>(captureCamera);
    }

    /// <summary>Sizes every image to the capture, gives it its texture and tint, finds the pilot, and shows nothing.</summary>
    public void Warmup()
    {
        var size = Vector2.One;
        var feature = filterLayerRendererFeature;
        if (feature != null)
        {
            size = new Vector2(feature.TextureSize.X, feature.TextureSize.Y) * PixelPerfectCameraSize.UnitsPerPixel;
            RenderCapture();
        }
        startColor = trailColor;
        foreach (var particle in CachedGameObjects)
        {
            if (particle == null) continue;
            particle.Setup();
            if (feature != null) particle.MainTexture = feature.RenderTexture;
            particle.Size = size;
            particle.ColorizeIntensity = colorizeIntensity;
        }
        var character = GetComponentInParent<Character>();
        if (character != null)
        {
            playerRigidbody = character.Rigidbody;
            playerTransform = character.Transform;
        }
        warmedUp = true;
        Enable(0f, false);
    }

    void RenderCapture()
    {
        if (captureCamera == null || filterLayerRendererFeature == null || !filterLayerRendererFeature.ShouldRender) return;
        captureCamera.Render();
    }

    /// <summary>The tint of image <paramref name="i"/> of a row: the trail colour faded along the row by the curve.</summary>
    public Color ColorByPosition(int i, float inverseCount, float alphaFactor)
    {
        float along = alphaCurve != null ? alphaCurve.Evaluate(i * inverseCount) : 1f - i * inverseCount;
        return new Color(startColor.R, startColor.G, startColor.B, startColor.A * along * alphaFactor);
    }

    public void Enable(float duration, bool vibrate)
    {
        if (running != null) StopRoutine(running);
        running = null;
        RenderCapture();
        GetAllObjects();
        int n = InUse.Count;
        float inverse = n > 0 ? 1f / n : 0f;
        for (int i = 0; i < n; i++)
        {
            InUse[i].Color = ColorByPosition(i, inverse, 1f);
            if (InUse[i].Renderer != null) InUse[i].Renderer!.SortingOrder = 100 - i;
        }
        startPosition = BodyPosition;
        vibrating = vibrate;
        if (vibrate) Haptics.Play(HapticPreset.MediumImpact);
        if (duration <= 0f)
        {
            BlendOut(0f);
            return;
        }
        float stretch = MathF.Max(duration - BlendOutDuration, 0f);
        running = CoroutineTween.CoroutineLinear(this, stretch, t =>
        {
            Place(1f, 1f, false);
            if (vibrating) Haptics.Rumble((1f - t) * 0.01f, 0.005f + (1f - t) * 0.995f);
        }, () => BlendOut(BlendOutDuration), unscaled: true);
    }

    Vector2 BodyPosition => playerRigidbody != null ? playerRigidbody.Position : new Vector2(Transform.Position.X, Transform.Position.Y);

    /// <summary>Image i at the body less i steps of (body - start) * reach / n, with the pilot's rotation.</summary>
    void Place(float reach, float alphaFactor, bool recolour)
    {
        int n = InUse.Count;
        if (n == 0) return;
        var body = BodyPosition;
        var step = (body - startPosition) * reach / n;
        var rotation = playerTransform != null ? playerTransform.Rotation : Quaternion.Identity;
        float inverse = 1f / n;
        for (int i = 0; i < n; i++)
        {
            var p = body - i * step;
            var t = InUse[i].Transform;
            t.Position = new Vector3(p.X, p.Y, 0f);
            t.Rotation = rotation;
            if (recolour) InUse[i].Color = ColorByPosition(i, inverse, alphaFactor);
        }
    }

    void BlendOut(float duration)
    {
        running = null;
        if (duration <= 0f)
        {
            EndRow();
            return;
        }
        running = CoroutineTween.CoroutineLinear(this, duration, t =>
        {
            float r = 1f - t;
            Place(r, r, true);
        }, EndRow, unscaled: true);
    }

    void EndRow()
    {
        running = null;
        Haptics.Stop();
        ReturnAll();
    }
}
