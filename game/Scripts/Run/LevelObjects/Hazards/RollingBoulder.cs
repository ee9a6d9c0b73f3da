using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.PhysicsSystem;
using Engine.Audio;
using Tarnwick;

namespace Vell;

/// <summary>
/// A physics ball whose rumble follows its rolling speed, averaged over the last <see cref="smoothingSteps"/> frames
/// (at least one), and which throws dust where it touches: a puff at each impact, a trickle while it rolls fast.
/// </summary>
public class RollingBoulder : Behaviour
{
    public CollisionObserver? collisionObserver;
    public AudioSource? rollingAudio;
    public int smoothingSteps = 10;
    public float rollingVolumeFactor = 0.5f;
    public RandomSound? impactSound;
    public ParticleSystem? particleSystem;
    public Rigidbody2D? rigidbody;

    readonly Queue<float> smoothQueue = new();
    float lastSum;
    int emitTimeout;

    /// <summary>The rumble's volume as this frame set it.</summary>
    public float RumbleVolume { get; private set; }

    protected override void Update()
    {
        int steps = Math.Max(1, smoothingSteps);
        while (smoothQueue.Count >= steps) lastSum -= smoothQueue.Dequeue();
        bool touching = collisionObserver != null && collisionObserver.IsColliding;
        float s = 0f;
        if (rigidbody != null) s = MathF.Min(rigidbody.LinearVelocity.LengthSquared(), 1f);
        float value = touching ? s : 0f;
        smoothQueue.Enqueue(value);
        lastSum += value;
        RumbleVolume = MathF.Max(0f, lastSum / smoothQueue.Count * rollingVolumeFactor);
        if (rollingAudio != null) rollingAudio.Volume = RumbleVolume;
        emitTimeout++;
        if (s > 0.5f && touching && emitTimeout > 5)
        {
            emitTimeout = 0;
            dust(collisionObserver!.Contact, 1);
        }
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        impactSound.OrNull()?.Play();
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : new Vector2(Transform.Position.X, Transform.Position.Y);
        dust(point, 10);
    }

    void dust(Vector2 at, int count)
    {
        if (particleSystem == null) return;
        particleSystem.Transform.Position = new Vector3(at, 0f);
        particleSystem.Emit(count);
    }
}
