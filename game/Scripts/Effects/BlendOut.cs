using System.Collections;
using Engine;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>
/// Fades sprites and a text out (or in) on unscaled time: after <see cref="blendOutAfter"/> seconds a linear fade
/// of <see cref="blendOutDuration"/> seconds; a fade out ends with the object deactivated.
/// </summary>
public class BlendOut : Behaviour
{
    public SpriteRenderer? spriteRenderer;
    public List<SpriteRenderer> spriteRenderers = new();
    public TextLabel? textMesh;
    public float blendOutAfter;
    public float blendOutDuration;
    public bool blendIn;
    public bool blendOnAwake = true;
    bool isSetup;
    Color color;
    Color textColor;

    protected override void Start()
    {
        if (blendOnAwake) Blend();
    }

    /// <summary>Starts the delay and then the fade.</summary>
    public void Blend()
    {
        setup();
        StartRoutine(blend());
    }

    /// <summary>Sets every target's alpha to <paramref name="startAlpha"/>, then the delay and the fade.</summary>
    public void Blend(float startAlpha)
    {
        setup();
        foreach (var renderer in spriteRenderers)
        {
            if (renderer != null) renderer.Color = color with { A = startAlpha };
        }
        if (textMesh != null) textMesh.Color = textColor with { A = startAlpha };
        StartRoutine(blend());
    }

    // The colour stored is the last renderer's, and every sprite fades with it.
    void setup()
    {
        if (isSetup) return;
        isSetup = true;
        if (spriteRenderer != null && !spriteRenderers.Contains(spriteRenderer)) spriteRenderers.Insert(0, spriteRenderer);
        foreach (var renderer in spriteRenderers)
        {
            if (renderer == null) continue;
            color = renderer.Color;
            renderer.Enabled = !blendIn;
        }
        if (textMesh != null)
        {
            textColor = textMesh.Color;
            textMesh.Enabled = !blendIn;
        }
    }

    IEnumerator blend()
    {
        yield return new WaitSeconds(blendOutAfter, unscaled: true);
        if (blendIn)
        {
            foreach (var renderer in spriteRenderers)
            {
                if (renderer != null) renderer.Enabled = true;
            }
            if (textMesh != null) textMesh.Enabled = true;
        }
        yield return CoroutineTween.Linear(blendOutDuration, apply, finished, unscaled: true);
    }

    void apply(float t)
    {
        float alpha = blendIn ? t : 1f - t;
        foreach (var renderer in spriteRenderers)
        {
            if (renderer != null) renderer.Color = color with { A = alpha };
        }
        if (textMesh != null) textMesh.Color = textColor with { A = alpha };
    }

    void finished()
    {
        if (!blendIn) GameObject.SetActive(false);
    }
}
