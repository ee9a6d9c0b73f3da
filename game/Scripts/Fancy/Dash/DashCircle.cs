using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>
/// The ring flashed around the pilot for the length of a boost: on real time its mask turns towards the boost and its
/// visibility follows <see cref="alphaCurve"/>; a new boost cuts the previous flash short. Without a
/// <see cref="dashMaterial"/> the curve drives the sprite's alpha.
/// </summary>
public class DashCircle : Behaviour
{
    public const float MaskOffset = 0.42f, RefractionStrength = 2f;

    public SpriteRenderer? spriteRenderer;
    /// <summary>Visibility over the show time, 0 to 1.</summary>
    public AnimationCurve alphaCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
    public DashMaterial? dashMaterial;

    public bool Showing => spriteRenderer != null && spriteRenderer.Enabled;

    /// <summary>The last "_Params" shown: mask offset, visibility and refraction strength.</summary>
    public Vector4 LastParams { get; private set; }

    public void Show(Vector2 boostNormalized, float boostTrailDuration)
    {
        StopAllRoutines();
        if (spriteRenderer != null) spriteRenderer.Enabled = true;
        float a = boostNormalized.Length() < 1e-15f ? 0f : MathF.Atan2(-boostNormalized.X, boostNormalized.Y) * GameMath.Rad2Deg;
        if (!GameObject.ActiveInHierarchy) return;
        StartRoutine(show(a, boostTrailDuration));
    }

    IEnumerator show(float angle, float duration) => CoroutineTween.Linear(duration, t => step(angle, t), hide);

    void step(float angle, float t)
    {
        float z = Transform.EulerAngles.Z;
        float theta = (angle - z - 90f) * GameMath.Deg2Rad;
        float visibility = alphaCurve.Evaluate(t);
        LastParams = new Vector4(MaskOffset * MathF.Cos(theta), MaskOffset * MathF.Sin(theta), visibility, RefractionStrength);
        if (dashMaterial != null) dashMaterial.Params = LastParams;
        else if (spriteRenderer != null)
        {
            var c = spriteRenderer.Color;
            spriteRenderer.Color = new Color(c.R, c.G, c.B, visibility);
        }
    }

    void hide()
    {
        if (spriteRenderer != null) spriteRenderer.Enabled = false;
    }
}
