using System.Collections;
using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Rendering;
using Engine.Rendering.Pipeline;
using Tarnwick;

namespace Vell;

/// <summary>
/// The fire death: <see cref="animate"/> captures the character through the filter-layer feature of
/// <see cref="CaptureCamera"/>, shows the capture on a quad of one texel per game pixel, sweeps the burn front across
/// it from the side of the fatal hit, and, once the capture has been read back, turns every opaque texel into an ash
/// particle (at most <see cref="AshParticles"/>) that flies on with the character's velocity. The capture and its
/// copy in memory are released as soon as the ash is placed.
/// </summary>
public class BurnMaterial : ShaderMaterialDriver
{
    public const string BurnShader = "Custom/Burn";
    public const int AshParticles = 300;
    // Below 1/256 every colour byte is shifted to 0 anyway; 0 itself would make 1 / darken infinite.
    const float MinDarken = 1f / 256f;

    static readonly int mainTexId = Shader.PropertyId("_MainTex");
    static readonly int burnFrontId = Shader.PropertyId("_BurnFront");
    static readonly int burnThicknessId = Shader.PropertyId("_BurnThickness");
    static readonly int burnAngleId = Shader.PropertyId("_BurnAngle");
    static readonly int burnColorFromId = Shader.PropertyId("_BurnColorFrom");
    static readonly int burnColorToId = Shader.PropertyId("_BurnColorTo");
    static readonly int alphaId = Shader.PropertyId("_Alpha");
    static readonly int darkenId = Shader.PropertyId("_Darken");

    public Texture? _MainTex;
    public float _BurnFront = 0.5f;
    public float _BurnThickness = 0.2f;
    public float _BurnAngle;
    public Color _BurnColorFrom = new(1f, 0f, 0f, 1f);
    public Color _BurnColorTo = new(1f, 1f, 0f, 1f);
    public float _Alpha = 1f;
    public float _Darken = 0.1f;
    public Camera? CaptureCamera;
    public ParticleSystem? particleSystem;
    public MeshFilter? meshFilter;

    Color32[] buffer = [];
    InitParticlesJob job;
    Vector2Int textureSize;
    bool runJob;

    RenderTexture? snapshot;
    RenderTexture? captureOutput;
    Mesh? quad;
    Particle[] ash = [];
    Routine? burning;

    protected override string ShaderName => BurnShader;

    public Texture? MainTex { set => SetTexture(mainTexId, value); }
    public float BurnFront { set => SetFloat(burnFrontId, value); }
    public float BurnThickness { set => SetFloat(burnThicknessId, value); }
    public float BurnAngle { set => SetFloat(burnAngleId, value); }
    public Color BurnColorFrom { set => SetColor(burnColorFromId, value); }
    public Color BurnColorTo { set => SetColor(burnColorToId, value); }
    public float Alpha { set => SetFloat(alphaId, value); }
    public float Darken { set => SetFloat(darkenId, value); }

    /// <summary>The capture of the running burn until its ash is placed; none before and after.</summary>
    public RenderTexture? Snapshot => snapshot;

    /// <summary>The capture's colours read back to memory (rows bottom first), empty once the ash is placed.</summary>
    public Color32[] Buffer => buffer;

    public Vector2Int TextureSize => textureSize;

    /// <summary>The direction of the front: the unsigned angle (0 to π) between +x and the way from the hit to the object.</summary>
    public static float BurnAngleFor(Vector2 objectPosition, Vector2 hitPosition)
    {
        var d = objectPosition - hitPosition;
        float length = d.Length();
        if (length < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(d.X / length, -1f, 1f));
    }

    /// <summary>The right shift of the ash's colour bytes: log2(1 / darken) truncated, with darken held in (0, 1].</summary>
    public static byte DarkenShift(float darken)
    {
        float d = darken > MinDarken ? MathF.Min(darken, 1f) : MinDarken;
        return (byte)(int)MathF.Log2(1f / d);
    }

    protected override void Awake()
    {
        // Made here rather than at the first frame: the burn object is switched on and animated in one go.
        setupMaterial(true);
        // The capture camera's own picture is not used (the feature draws into its target); a small target keeps
        // it off the screen.
        if (CaptureCamera != null && CaptureCamera.TargetTexture == null)
        {
            captureOutput = new RenderTexture(4, 4) { Name = "Burn capture camera output" };
            CaptureCamera.TargetTexture = captureOutput;
        }
    }

    protected override void WriteProperties()
    {
        MainTex = _MainTex;
        BurnFront = _BurnFront;
        BurnThickness = _BurnThickness;
        BurnAngle = _BurnAngle;
        BurnColorFrom = _BurnColorFrom;
        BurnColorTo = _BurnColorTo;
        Alpha = _Alpha;
        Darken = _Darken;
    }

    /// <summary>
    /// Starts the burn of the character as it looks now: the front sweeps over <paramref name="duration"/> seconds of
    /// real time from the side of <paramref name="position"/>, then <paramref name="burnedCallback"/> runs, and the ash
    /// follows with the velocity of <paramref name="velocitySource"/> once the capture has been read back.
    /// </summary>
    public void animate(Vector2 position, Rigidbody2D? velocitySource, float duration, Action? burnedCallback)
    {
        // A new burn starts over with a capture of its own.
        if (burning != null) StopRoutine(burning);
        burning = null;
        runJob = false;
        releaseCapture();

        snapshot = takeSnapshot();
        int w = snapshot != null ? snapshot.Width : 0, h = snapshot != null ? snapshot.Height : 0;
        showQuad(w, h);
        var p = Transform.Position;
        float angle = BurnAngleFor(new Vector2(p.X, p.Y), position);

        setupMaterial(false);
        MainTex = snapshot;
        BurnFront = 0f;
        BurnAngle = angle;
        Alpha = 1f;

        buffer = new Color32[w * h];
        var request = snapshot != null ? GpuReadback.Request(snapshot, buffer) : null;
        textureSize = new Vector2Int(w, h);

        burning = CoroutineTween.CoroutineLinear(this, duration, t => BurnFront = t, () => burnedCallback?.Invoke(),
            ashyfie(velocitySource, request), unscaled: true);
    }

    RenderTexture? takeSnapshot()
    {
        if (CaptureCamera == null) return null;
        var feature = ScriptableRendererExtensions.TryGetRendererFeature<FilterLayerRendererFeature>(CaptureCamera);
        if (feature == null || feature.RenderPass == null) return null;
        if (feature.ShouldRender) CaptureCamera.Render();
        return feature.GetSnapshot();
    }

    /// <summary>Sizes the quad to the capture, one texel per game pixel, centred on the burn object.</summary>
    void showQuad(int w, int h)
    {
        if (meshFilter == null) return;
        if (quad == null)
        {
            var given = meshFilter.Mesh;
            quad = new Mesh { Name = "Burn quad" };
            quad.MarkDynamic();
            quad.Vertices = new Vector3[4];
            quad.Uv = given != null && given.VertexCount == 4 ? given.Uv : [new(0f, 0f), new(1f, 0f), new(0f, 1f), new(1f, 1f)];
            quad.SetTriangles(given != null && given.VertexCount == 4 ? given.Triangles : [0, 2, 1, 2, 3, 1], false);
        }
        float u = PixelPerfectCameraSize.UnitsPerPixel;
        float hw = w * u * 0.5f, hh = h * u * 0.5f;
        quad.Vertices = [new(-hw, -hh, 0f), new(hw, -hh, 0f), new(-hw, hh, 0f), new(hw, hh, 0f)];
        quad.Bounds = new Bounds(Vector3.Zero, new Vector3(2f * hw, 2f * hh, 0f));
        meshFilter.Mesh = quad;
    }

    IEnumerator ashyfie(Rigidbody2D? velocitySource, GpuReadbackRequest? request)
    {
        while (request != null && !request.Done) yield return null;
        yield return spawnParticles(velocitySource);
    }

    IEnumerator spawnParticles(Rigidbody2D? velocitySource)
    {
        job = default;
        job.localToWorld = Transform.LocalToWorldMatrix;
        var v = velocitySource != null ? velocitySource.LinearVelocity : Vector2.Zero;
        job.velocity = new Vector3(v.X, v.Y, 0f);
        // One speck per texel where the texel was on the quad.
        job.texelSize = PixelPerfectCameraSize.UnitsPerPixel;
        job.textureSize = textureSize;
        job.texture = buffer;
        job.darkenShift = DarkenShift(_Darken);
        if (particleSystem != null)
        {
            // The engine's particles turn counter-clockwise, as bodies do, so the ash keeps the tilt as it is.
            particleSystem.Main.StartRotation = velocitySource != null ? velocitySource.Rotation : 0f;
            particleSystem.Play();
            particleSystem.Emit(AshParticles);
            runJob = true;
        }
        else releaseCapture();
        Alpha = 0f;
        yield return null;
    }

    // The placement runs once the particle system has updated in the frame of the emission, as its update job would.
    protected override void LateUpdate()
    {
        if (!runJob) return;
        runJob = false;
        if (particleSystem != null)
        {
            int n = particleSystem.ParticleCount;
            if (ash.Length < n) ash = new Particle[n];
            n = particleSystem.GetParticles(ash);
            int placed = job.Execute(ash.AsSpan(0, n));
            // The spent ones go now rather than at the system's next update.
            particleSystem.SetParticles(ash, placed);
        }
        releaseCapture();
    }

    /// <summary>Lets go of the capture texture and its copy in memory; the quad is transparent by then.</summary>
    void releaseCapture()
    {
        if (snapshot != null)
        {
            if (material != null && material.GetTexture(mainTexId) == snapshot) MainTex = null;
            RenderTexture? s = snapshot;
            RenderTargets.Release(ref s);
        }
        snapshot = null;
        buffer = [];
        job.texture = null;
    }

    protected override void OnDestroy()
    {
        if (burning != null) StopRoutine(burning);
        burning = null;
        releaseCapture();
        if (quad != null) Destroy(quad);
        quad = null;
        if (CaptureCamera != null && captureOutput != null && CaptureCamera.TargetTexture == captureOutput) CaptureCamera.TargetTexture = null;
        RenderTargets.Release(ref captureOutput);
        base.OnDestroy();
    }
}
