using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>The ring shown around the pilot for the length of a boost, turned towards the boost and faded by <see cref="alphaCurve"/>.</summary>
public class DashCircle : Behaviour
{
    public SpriteRenderer? spriteRenderer;
    /// <summary>Visibility over the show time, 0 to 1.</summary>
    public AnimationCurve alphaCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);

    float duration;
    float elapsed = -1f;

    public bool Showing => elapsed >= 0f;

    public void Show(Vector2 boostNormalized, float boostTrailDuration)
    {
        duration = Math.Max(boostTrailDuration, 1e-3f);
        elapsed = 0f;
        float angle = MathF.Atan2(boostNormalized.Y, boostNormalized.X) * GameMath.Rad2Deg;
        Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
        if (spriteRenderer != null) spriteRenderer.Enabled = true;
        SetAlpha(alphaCurve.Evaluate(0f));
    }

    protected override void Update()
    {
        if (elapsed < 0f) return;
        elapsed += Time.DeltaTime;
        float t = elapsed / duration;
        if (t >= 1f)
        {
            elapsed = -1f;
            if (spriteRenderer != null) spriteRenderer.Enabled = false;
            return;
        }
        SetAlpha(alphaCurve.Evaluate(t));
    }

    void SetAlpha(float alpha)
    {
        if (spriteRenderer == null) return;
        var c = spriteRenderer.Color;
        spriteRenderer.Color = new Color(c.R, c.G, c.B, alpha);
    }
}
