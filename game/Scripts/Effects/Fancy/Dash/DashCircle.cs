using System.Numerics;
using Engine;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>
/// The ring shown around the pilot for the length of a boost: every frame of that time its material's mask points
/// towards the boost (the ring itself keeps its rotation) and its visibility follows <see cref="alphaCurve"/>.
/// </summary>
public class DashCircle : Behaviour
{
    const float MaskOffset = 0.42f;
    const float RefractionStrength = 2f;

    public SpriteRenderer? spriteRenderer;
    /// <summary>Visibility over the show time, 0 to 1.</summary>
    public AnimationCurve alphaCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
    public DashMaterial? dashMaterial;

    float angle;
    bool showing;

    public bool Showing => showing;

    /// <summary>Shows the ring for <paramref name="boostTrailDuration"/> seconds of real time, its mask towards <paramref name="boostNormalized"/>.</summary>
    public void Show(Vector2 boostNormalized, float boostTrailDuration)
    {
        StopAllRoutines();
        if (spriteRenderer != null) spriteRenderer.Enabled = true;
        angle = boostNormalized.Length() < 1e-15f ? 0f : SignedAngleFromUp(boostNormalized);
        showing = true;
        var tween = CoroutineTween.Linear(boostTrailDuration, step, hide);
        // A routine needs an active object; without one the last step is applied at once.
        if (GameObject.ActiveInHierarchy) StartRoutine(tween);
        else
        {
            step(1f);
            hide();
        }
    }

    /// <summary>Degrees from (0, 1) to the direction, counter-clockwise positive: left +90, right -90.</summary>
    public static float SignedAngleFromUp(Vector2 direction) =>
        MathF.Atan2(-direction.X, direction.Y) * GameMath.Rad2Deg;

    /// <summary>The mask offset for a boost at <paramref name="boostAngle"/> degrees on a ring turned by <paramref name="ringAngle"/> degrees.</summary>
    public static Vector2 MaskOffsetFor(float boostAngle, float ringAngle)
    {
        float theta = (boostAngle - ringAngle - 90f) * GameMath.Deg2Rad;
        return new Vector2(MaskOffset * MathF.Cos(theta), MaskOffset * MathF.Sin(theta));
    }

    void step(float t)
    {
        if (dashMaterial == null) return;
        dashMaterial.SetParams(MaskOffsetFor(angle, Transform.EulerAngles.Z), alphaCurve.Evaluate(t), RefractionStrength);
    }

    void hide()
    {
        showing = false;
        if (spriteRenderer != null) spriteRenderer.Enabled = false;
    }
}
