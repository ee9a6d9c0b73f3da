/*
 * Releases a hanging body when it is killed or told to fall, and breaks it on contact. Both ways
 * lead to Fall, which makes the rigidbody dynamic; the contact callback then deals any damage and
 * starts the shatter routine, which hides the object, plays its effects and destroys it. This code
 * only ever sets the falling, fallen and shattering flags to true, so one instance drops once and
 * breaks once.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.PhysicsSystem;
using Engine.Audio;
using Engine.Rendering;

namespace Vell;

/// <summary>
/// Hangs from a ceiling until it is shot down or <see cref="Fall"/> is called, then drops, crushes the pilot or an enemy
/// it lands on with <see cref="Damage"/> and shatters. Whatever it hits, it shatters: scenery without a body and bodies
/// without a damageable included.
/// </summary>
public class Stalactite : Killable
{
    public const int Shards = 15;

    public Rigidbody2D? Rigidbody;
    public Collider2D? ownCollider;
    public SpriteRenderer? spriteRenderer;
    public AudioClip? soundBreaking;
    public Sound? CrackleSound;
    public ParticleSystem? DustParticles;
    public ParticleSystem? destructionParticles;
    public float Damage = 100f;
    public bool falling;
    public bool fallen;

    bool shattering;

    public bool Shattering => shattering;

    public void Fall()
    {
        // A further hit or call during the drop must not replay the crackle.
        if (falling) return;
        falling = true;
        CrackleSound.OrNull()?.Play();
        if (Rigidbody != null) Rigidbody.BodyType = RigidbodyType2D.Dynamic;
        if (DustParticles != null) DustParticles.Stop();
    }

    /// <summary>Shot down: it falls instead of dying.</summary>
    protected override void OnDie(object? killer) => Fall();

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        // More contacts can arrive once breaking has begun; only the first may deal damage and
        // start the routine.
        if (fallen || shattering) return;
        var layer = collision.GameObject.Layer;
        bool crushes = layer.IsInLayer(Layers.Character) || layer.IsInLayer(Layers.Enemies);
        if (crushes)
        {
            // The damageable may sit on a parent of the object that was hit. A target that is
            // already dead takes no damage, but the stalactite still breaks on it.
            var target = collision.GameObject.GetComponentInParent<IDamagable>();
            if (target.IsAlive())
            {
                var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : new Vector2(Transform.Position.X, Transform.Position.Y);
                var velocity = Rigidbody != null ? Rigidbody.LinearVelocity : Vector2.Zero;
                target!.InflictDamage(Damage, point, velocity, GameObject.Layer, DamageType.Default, collision.Collider, this);
            }
        }
        else fallen = true;
        shattering = true;
        StartRoutine(shatter());
    }

    IEnumerator shatter()
    {
        if (spriteRenderer != null) spriteRenderer.Enabled = false;
        if (ownCollider != null) ownCollider.Enabled = false;
        if (Rigidbody != null)
        {
            // The object outlives its visible part, so its body leaves the simulation and cannot
            // keep falling during the wait.
            Rigidbody.Simulated = false;
            Rigidbody.BodyType = RigidbodyType2D.Kinematic;
        }
        float wait = 0f;
        if (destructionParticles != null)
        {
            destructionParticles.Emit(Shards);
            var life = destructionParticles.Main.StartLifetime;
            // For a lifetime picked between two constants, say 0.5 and 1.5, the upper one counts,
            // so the longest-lived shard can finish.
            wait = life.Mode == MinMaxCurveMode.Constant ? life.Constant : life.ConstantMax;
        }
        var source = CrackleSound != null ? CrackleSound.source : null;
        if (source != null && soundBreaking != null)
        {
            // The breaking clip takes over the crackle's source. With a 1.5 second burst and a 2
            // second clip, the object stays for 2 seconds.
            source.Clip = soundBreaking;
            source.Play();
            wait = MathF.Max(wait, soundBreaking.Length);
        }
        yield return Wait.Seconds(wait);
        Destroy(GameObject);
    }
}
