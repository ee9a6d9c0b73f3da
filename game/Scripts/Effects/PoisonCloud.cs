using Engine;
using Engine.Particles;

namespace Vell;

/// <summary>The poison shell's cloud: plays its particles from the moment its object is activated at the burst point.</summary>
public class PoisonCloud : Behaviour
{
    public ParticleSystem? Particles;

    protected override void OnEnable()
    {
        if (Particles != null) Particles.Play();
    }
}
