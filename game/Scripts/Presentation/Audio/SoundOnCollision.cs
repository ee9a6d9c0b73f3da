using Engine;
using Engine.Audio;
using Engine.PhysicsSystem;

namespace Vell;

/// <summary>Plays its clip once on a contact whose normal impulse is longer than <see cref="MinImpulse"/>.</summary>
public class SoundOnCollision : Behaviour
{
    public AudioClip? CollisionSound;
    public AudioSource? source;
    public float MinImpulse = 3f;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (CollisionSound == null || source == null) return;
        float impulse = 0f;
        for (int i = 0; i < collision.ContactCount; i++) impulse += MathF.Abs(collision.GetContact(i).NormalImpulse);
        if (impulse > MinImpulse) source.PlayOneShot(CollisionSound, 1f);
    }
}
