/*
 * Records the alpha of each entry at Start in one flat list, sprites first, then lights, then
 * texts, and later scales those alphas by a common factor. BlendIn and BlendOut each run a tween
 * that feeds Blend a factor, rising to 1 or falling to 0. Blend reads the list by position, so the
 * three source lists must keep their length and order after Start.
 */
using Engine;
using Engine.Rendering;
using Engine.Rendering.Lights;

namespace Tarnwick;

/// <summary>
/// Fades a group of sprites, 2D lights and world texts in and out together, on real time, towards the alphas they
/// had on the first frame.
/// </summary>
public class AnimationAlpha : Behaviour
{
    public List<SpriteRenderer> spriteRenderers = new();
    public List<Light2D> lights = new();
    public List<WorldText> textMeshes = new();
    public float duration = 1f;
    public float durationBlendOut = 0.3f;
    public bool startBlendedOut;
    [NonSerialized] public List<float> targetAlphas = new();

    protected override void Start()
    {
        targetAlphas.Clear();
        // A missing entry still adds a 1, which keeps the later indexes aligned.
        foreach (var s in spriteRenderers) targetAlphas.Add(s ? s.Color.A : 1f);
        foreach (var l in lights) targetAlphas.Add(l ? l.Color.A : 1f);
        foreach (var t in textMeshes) targetAlphas.Add(t ? t.Color.A : 1f);
        if (startBlendedOut) Blend(0f);
    }

    public void BlendIn(Action? onCompleted)
    {
        StopAllRoutines();
        // On an inactive object nothing fades and onCompleted is not called.
        if (!GameObject.ActiveInHierarchy) return;
        CoroutineTween.CoroutineLinear(this, duration, Blend, onCompleted);
    }

    public void BlendOut(Action? onCompleted)
    {
        StopAllRoutines();
        if (!GameObject.ActiveInHierarchy) return;
        CoroutineTween.CoroutineLinear(this, durationBlendOut, x => Blend(1f - x), onCompleted);
    }

    void Blend(float t)
    {
        int i = 0;
        foreach (var s in spriteRenderers)
        {
            // The index advances even for a missing sprite. A target of 0.8 at t 0.5 gives alpha
            // 0.4.
            float target = targetAlphas[i++];
            if (s) s.Color = s.Color with { A = target * t };
        }
        foreach (var l in lights)
        {
            float target = targetAlphas[i++];
            if (l) l.Color = l.Color with { A = target * t };
        }
        foreach (var text in textMeshes)
        {
            float target = targetAlphas[i++];
            if (text) text.Color = text.Color with { A = target * t };
        }
    }
}
