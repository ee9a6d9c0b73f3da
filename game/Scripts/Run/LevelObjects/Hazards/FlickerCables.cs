using Engine;
using Engine.Particles;

namespace Vell;

/// <summary>A cable charged while its flickering light is on: its damage collider is on only then, and it bursts sparks each time the light comes on.</summary>
public class FlickerCables : Behaviour
{
    public ParticleSystem? sparks;
    public int minSparks = 5;
    public int maxSparks = 15;
    public FlickerLight2D? flicker;
    public Collider2D? damageCollider;

    Flicker? listening;

    protected override void Start()
    {
        if (flicker == null) return;
        listening = flicker;
        flicker.DidFlicker += DidFlicker;
    }

    protected override void OnDestroy()
    {
        if (listening != null) listening.DidFlicker -= DidFlicker;
        listening = null;
    }

    public void DidFlicker(Flicker source, bool visible)
    {
        if (damageCollider != null) damageCollider.Enabled = visible;
        if (visible && sparks != null) sparks.Emit(Rng.Range(minSparks, maxSparks));
    }
}
