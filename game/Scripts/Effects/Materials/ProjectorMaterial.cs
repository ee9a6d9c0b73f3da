/*
 * Animates the material of a sprite renderer or an interface image. OnEnable prepares the
 * material, resets the inherited cycle and starts its quiet phase. Each Update then refreshes the
 * data that depends on the shown sprite, lets the base class step glow and distortion, and finally
 * switches and scrolls the beam. The base class writes its distortion through setParams, which is
 * overridden here so that listeners hear of each strength too.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>
/// A projected picture ("Custom/SpriteEmissiveNoiseDistort") on a sprite renderer or an interface image: it glows
/// in a slow swing, its beam shows on every other frame and scrolls, and now and then it jitters
/// (<see cref="Distorting"/> tells listeners each new strength). Turns itself off when enabled with neither.
/// </summary>
public class ProjectorMaterial : EmissiveDistortDriver
{
    public const string ProjectorShader = "Custom/SpriteEmissiveNoiseDistort";
    public const string RemapBeamKeyword = "REMAP_BEAM";

    static readonly int mainTexId = Shader.PropertyId("_MainTex");
    static readonly int mainTexWidthId = Shader.PropertyId("_MainTexWidth");
    static readonly int mainTexHeightId = Shader.PropertyId("_MainTexHeight");
    static readonly int noiseTexId = Shader.PropertyId("_NoiseTex");
    static readonly int noisePerUvId = Shader.PropertyId("_NoisePerUV");
    static readonly int noiseIntensityId = Shader.PropertyId("_NoiseIntensity");
    static readonly int distortTexId = Shader.PropertyId("_DistortTex");
    static readonly int beamTexId = Shader.PropertyId("_BeamTex");
    static readonly int beamIntensityId = Shader.PropertyId("_BeamIntensity");
    static readonly int colorId = Shader.PropertyId("_Color");
    static readonly int beamRemapId = Shader.PropertyId("_BeamRemap");

    public Texture? _MainTex;
    public float _MainTexWidth = 128f;
    public float _MainTexHeight = 64f;
    public Texture? _NoiseTex;
    public Vector4 _NoisePerUV = new(1f, 1f, 1f, 1f);
    public float _NoiseIntensity = 0.5f;
    public float _EmissiveIntensity = 1f;
    public Texture? _DistortTex;
    public float _DistortStrength = 1f;
    public float _DistortionOffset = 1f;
    public Texture? _BeamTex;
    public float _BeamIntensity = 1f;
    public Color _Color = Color.White;

    public Image? image;
    public bool useBeam = true;
    public float beamSpeed = 0.02f;
    public bool beaming;
    public Vector4 beamST;

    static readonly int beamTexStId = Shader.PropertyId("_BeamTex_ST");

    /// <summary>Raised with every distortion strength just set.</summary>
    public event Action<float>? Distorting;

    /// <summary>
    /// Tunes the inherited cycle: the glow swings between 0.9 and 1.0, one swing taking 2π / 2 ≈
    /// 3.1 s, and each quiet wait lasts 2.5 to 5 s.
    /// </summary>
    public ProjectorMaterial()
    {
        minEmission = 0.9f;
        maxAddedEmission = 0.1f;
        emissionSpeed = 2f;
        distortionInterval = 5f;
        maxDistortion = 0.1f;
    }

    protected override string ShaderName => ProjectorShader;

    protected override void WriteProperties()
    {
        if (_MainTex != null) SetTexture(mainTexId, _MainTex);
        SetFloat(mainTexWidthId, _MainTexWidth);
        SetFloat(mainTexHeightId, _MainTexHeight);
        if (_NoiseTex != null) SetTexture(noiseTexId, _NoiseTex);
        SetVector(noisePerUvId, _NoisePerUV);
        SetFloat(noiseIntensityId, _NoiseIntensity);
        // A starting value only: the first Update replaces it with the swinging glow.
        SetFloat(emissiveIntensityId, _EmissiveIntensity);
        if (_DistortTex != null) SetTexture(distortTexId, _DistortTex);
        // Strength and offset are zeroed again by randomNext as soon as OnEnable goes on with
        // something to show.
        SetFloat(distortStrengthId, _DistortStrength);
        SetFloat(distortionOffsetId, _DistortionOffset);
        if (_BeamTex != null) SetTexture(beamTexId, _BeamTex);
        SetFloat(beamIntensityId, _BeamIntensity);
        SetColor(colorId, _Color);
    }

    protected override void OnEnable()
    {
        setupMaterial(true);
        // setupMaterial assigns the material to the renderer only, so an image has to be given it
        // here.
        if (image != null && material != null) image.Material = material;
        // Must come before updateSprite, which hands out the corners filled here and acts only
        // when the sprite differs from lastSprite; clearing that makes the current sprite count as
        // new on each enable.
        ResetCycle();
        bool shown = renderer != null || image != null;
        Enabled = shown;
        if (!shown) return;
        updateSprite();
        randomNext();
    }

    protected override void Update()
    {
        updateSprite();
        StepEmissionAndDistortion();
        // The flag flips at the end of this step, so the beam alternates between its full
        // intensity and 0 from one Update to the next.
        if (beaming) SetFloat(beamIntensityId, _BeamIntensity);
        else SetFloat(beamIntensityId, 0f);
        beaming = !beaming;
        if (useBeam && material != null)
        {
            beamST = material.GetVector(beamTexStId);
            // The offset is read back from the material and added to, so it accumulates. The step
            // per Update runs from -0.9 to 1.1 times beamSpeed (-0.018 to 0.022 at the default),
            // so the beam sways back and forth while drifting forward by about 0.002 per Update on
            // average.
            beamST.W += beamSpeed * (MathF.Sin(Time.GameTime) + 0.1f);
            material.SetVector(beamTexStId, beamST);
        }
    }

    /// <summary>
    /// The material is written first, so listeners run when it already holds the new strength. They
    /// also hear the 0 that randomNext sends on enable and at the end of each burst, which tells
    /// them the jitter is over.
    /// </summary>
    protected override void setParams(float strength, float offset)
    {
        base.setParams(strength, offset);
        Distorting?.Invoke(strength);
    }

    /// <summary>
    /// Brings the material and sprite data in line with what is shown, doing work only when the
    /// sprite has changed. A sprite renderer gets the quad corners through the sprite's tangents
    /// and needs no remapping; an image gets the sprite's texture rectangle through the material
    /// instead, with the keyword switched on.
    /// </summary>
    void updateSprite()
    {
        Sprite? shown = null;
        if (renderer is SpriteRenderer sprites) shown = sprites.Sprite;
        if (renderer != null && shown != lastSprite)
        {
            if (material != null) material.DisableKeyword(RemapBeamKeyword);
            lastSprite = shown;
            if (shown != null) shown.SetVertexTangents(uvs);
        }
        else if (image != null && image.Sprite != lastSprite)
        {
            lastSprite = image.Sprite;
            if (material == null) return;
            material.EnableKeyword(RemapBeamKeyword);
            if (lastSprite == null) return;
            var uv = lastSprite.Uv;
            // Taking the extremes of the four corners makes their order irrelevant.
            var min = Vector2.Min(Vector2.Min(uv[0], uv[1]), Vector2.Min(uv[2], uv[3]));
            var max = Vector2.Max(Vector2.Max(uv[0], uv[1]), Vector2.Max(uv[2], uv[3]));
            var size = max - min;
            // Holds the rectangle's low corner and the inverse of its size, so that (uv - min) *
            // scale spans 0 to 1. Corners from (0.25, 0.5) to (0.5, 1) give (0.25, 0.5, 4, 2). A
            // side of zero length gets scale 1, which avoids a division by zero.
            material.SetVector(beamRemapId, new Vector4(min.X, min.Y, size.X > 0f ? 1f / size.X : 1f, size.Y > 0f ? 1f / size.Y : 1f));
        }
    }
}
