/*
 * Runs the inherited glow and distortion cycle on a sprite's material. Start makes and fills the
 * material, then resets the cycle, hands the sprite its corners and begins the first quiet wait.
 * Update repeats the sprite check before stepping the cycle, so a swapped sprite has its corners
 * before that frame's values are written.
 */
using System.Numerics;
using Engine.Rendering;

namespace Vell;

/// <summary>
/// A glowing sprite that bends the screen behind it ("Custom/SpriteEmissiveScreenDistort") now and then; without a
/// renderer it turns itself off on its first frame.
/// </summary>
public class SpriteEmissiveScreenDistortMaterial : EmissiveDistortDriver
{
    public const string ScreenDistortShader = "Custom/SpriteEmissiveScreenDistort";

    static readonly int mainTexId = Shader.PropertyId("_MainTex");
    static readonly int mainTexStId = Shader.PropertyId("_MainTex_ST");
    static readonly int distortTexId = Shader.PropertyId("_DistortTex");
    static readonly int distortTexStId = Shader.PropertyId("_DistortTex_ST");

    public Texture? _MainTex;
    public Vector4 _MainTex_ST = new(1f, 1f, 0f, 0f);
    public float _EmissiveIntensity = 1f;
    public Texture? _DistortTex;
    public Vector4 _DistortTex_ST = new(1f, 1f, 0f, 0f);
    public float _DistortStrength = 1f;
    public float _DistortionOffset = 1f;

    /// <summary>
    /// Tunes the inherited cycle: the glow swings between 1.5 and 2.0 about every 6.3 s, quiet
    /// waits last 1.5 to 3 s, and burst strengths fall within ±2.
    /// </summary>
    public SpriteEmissiveScreenDistortMaterial()
    {
        minEmission = 1.5f;
        maxAddedEmission = 0.5f;
        emissionSpeed = 1f;
        distortionInterval = 3f;
        maxDistortion = 2f;
    }

    protected override string ShaderName => ScreenDistortShader;

    protected override void WriteProperties()
    {
        if (_MainTex != null) SetTexture(mainTexId, _MainTex);
        SetVector(mainTexStId, _MainTex_ST);
        SetFloat(emissiveIntensityId, _EmissiveIntensity);
        if (_DistortTex != null) SetTexture(distortTexId, _DistortTex);
        SetVector(distortTexStId, _DistortTex_ST);
        // Strength and offset hold only until randomNext zeroes them at the end of Start.
        SetFloat(distortStrengthId, _DistortStrength);
        SetFloat(distortionOffsetId, _DistortionOffset);
    }

    protected override void Start()
    {
        Enabled = renderer != null;
        setupMaterial(true);
        if (renderer == null) return;
        // Fills the corners and clears lastSprite, both of which updateSprite relies on, so it has
        // to come first.
        ResetCycle();
        updateSprite();
        randomNext();
    }

    protected override void Update()
    {
        updateSprite();
        StepEmissionAndDistortion();
    }

    void updateSprite()
    {
        if (renderer is not SpriteRenderer sprites) return;
        var sprite = sprites.Sprite;
        if (sprite == lastSprite) return;
        // A null sprite is remembered as well, so a sprite that comes back after a gap gets its
        // corners again.
        lastSprite = sprite;
        if (sprite != null) sprite.SetVertexTangents(uvs);
    }
}
