using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>
/// What the projector and the screen-distorting sprite share: a glow that swings between <see cref="minEmission"/>
/// and <see cref="minEmission"/> + <see cref="maxAddedEmission"/>, and a distortion cycle on real time: quiet (strength
/// and offset 0) for a random wait of half to all of <see cref="distortionInterval"/>, then a 0.2 s burst in which
/// every frame draws a strength in ±<see cref="maxDistortion"/> and the offset climbs by <see cref="ySpeed"/> a second
/// (written truncated to whole numbers), then quiet again. The quad's own corners go into the sprite's extra vertex
/// channel whenever the renderer's sprite changes.
/// </summary>
public abstract class EmissiveDistortDriver : ShaderMaterialDriver
{
    public const float BurstDuration = 0.2f;

    protected static readonly int emissiveIntensityId = Shader.PropertyId("_EmissiveIntensity");
    protected static readonly int distortStrengthId = Shader.PropertyId("_DistortStrength");
    protected static readonly int distortionOffsetId = Shader.PropertyId("_DistortionOffset");

    public float minEmission;
    public float maxAddedEmission;
    public float emissionSpeed;
    public float distortionInterval;
    public float ySpeed = 10f;
    public float maxDistortion;
    public float emissionTime;
    public float yOffset;

    // Bottom-left, bottom-right, top-right, top-left: the order of the sprite's corners.
    protected readonly Vector4[] uvs = new Vector4[4];
    protected Sprite? lastSprite;

    bool cycling, bursting;
    float burstAt, burstElapsed;

    /// <summary>A burst of distortion is running.</summary>
    public bool Bursting => bursting;

    /// <summary>Forgets the cycle (as stopping its routines would), fills the corners and forgets the sprite.</summary>
    protected void ResetCycle()
    {
        cycling = bursting = false;
        uvs[0] = new Vector4(0f, 0f, 0f, 0f);
        uvs[1] = new Vector4(1f, 0f, 0f, 0f);
        uvs[2] = new Vector4(1f, 1f, 0f, 0f);
        uvs[3] = new Vector4(0f, 1f, 0f, 0f);
        lastSprite = null;
    }

    /// <summary>Quiet now, and a burst after a random wait.</summary>
    protected void randomNext()
    {
        setParams(0f, 0f);
        cycling = true;
        bursting = false;
        burstAt = Time.UnscaledTime + Rng.Range(distortionInterval * 0.5f, distortionInterval);
    }

    protected virtual void setParams(float strength, float offset)
    {
        SetFloat(distortStrengthId, strength);
        SetFloat(distortionOffsetId, MathF.Truncate(offset));
    }

    /// <summary>The glow of this frame and the distortion cycle's step.</summary>
    protected void StepEmissionAndDistortion()
    {
        emissionTime += emissionSpeed * Time.DeltaTime;
        SetFloat(emissiveIntensityId, minEmission + maxAddedEmission * (MathF.Sin(emissionTime) + 1f) * 0.5f);
        if (!cycling) return;
        if (!bursting)
        {
            if (Time.UnscaledTime < burstAt) return;
            bursting = true;
            burstElapsed = 0f;
        }
        burstElapsed += Time.UnscaledDeltaTime;
        yOffset += ySpeed * Time.DeltaTime;
        setParams(Rng.Range(-maxDistortion, maxDistortion), yOffset);
        if (burstElapsed >= BurstDuration) randomNext();
    }
}
