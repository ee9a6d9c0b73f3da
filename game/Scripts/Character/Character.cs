using Engine;
using Engine.Audio;
using Engine.PhysicsSystem;

namespace Vell;

/// <summary>The pilot: its body, its fuel state and the jetpack's sound.</summary>
public class Character : Behaviour
{
    public Rigidbody2D? Rigidbody;
    public AudioSource? JetpackSoundSource;

    /// <summary>The tank is empty.</summary>
    public virtual bool IsOutOfFuel => false;
}
