using System.Numerics;
using Engine;
using Engine.Particles;
using Tarnwick;

namespace Vell;

/// <summary>
/// A fire zone with a flame: <see cref="Enable"/> and <see cref="Disable"/> blend its flickering light, start or stop
/// its flame particles and grow or shrink its flame sprite over <see cref="blendDuration"/> seconds of real time. The
/// zone itself hurts whether the flame burns or not.
/// </summary>
public class Torch : VoidZone
{
    public FlickeringLight? light;
    public Transform? spriteTransform;
    public ParticleSystem? particleSystem;
    public float blendDuration = 0.5f;

    Routine? flame;

    public void Enable()
    {
        stopFlame();
        if (light != null) light.Blend(true, blendDuration);
        if (particleSystem != null) particleSystem.Play();
        scaleFlame(0f, 1f);
    }

    public void Disable()
    {
        stopFlame();
        if (light != null) light.Blend(false, blendDuration);
        if (particleSystem != null) particleSystem.Stop();
        scaleFlame(1f, 0f);
    }

    // Only the flame's own routine: the zone's life runs on this component too.
    void stopFlame()
    {
        if (flame != null) StopRoutine(flame);
        flame = null;
    }

    void scaleFlame(float from, float to)
    {
        var sprite = spriteTransform;
        if (sprite == null) return;
        if (!GameObject.ActiveInHierarchy)
        {
            sprite.LocalScale = new Vector3(to, to, 1f);
            return;
        }
        flame = CoroutineTween.CoroutineLinear(this, blendDuration, t =>
        {
            if (!sprite) return;
            float s = from + (to - from) * t;
            sprite.LocalScale = new Vector3(s, s, 1f);
        });
    }
}
