using Engine;
using Engine.Particles;

namespace Tarnwick;

/// <summary>Lets a clip emit a particle burst: each time the animated <see cref="Emit"/> turns on, once.</summary>
public class AnimationForwarderParticleSystem : Behaviour
{
    public ParticleSystem? ParticleSystem;
    public int BurstAmount;
    public bool Emit;
    [NonSerialized] public bool didEmit;

    protected override void Update()
    {
        if (!Emit)
        {
            didEmit = false;
            return;
        }
        if (didEmit) return;
        didEmit = true;
        if (ParticleSystem) ParticleSystem!.Emit(BurstAmount);
    }
}
