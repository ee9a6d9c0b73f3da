using System.Numerics;
using Engine.PhysicsSystem;

namespace Engine.Particles;

/// <summary>
/// Emits <see cref="Count"/> particles of <see cref="System"/> where its object's body starts touching something,
/// when the two meet faster than <see cref="MinRelativeSpeed"/>; the burst flies off along the contact's normal.
/// </summary>
public sealed class ContactBurst : Behaviour
{
    [Serialize("System")] ParticleSystem? system;
    [Serialize("Count")] int count = 12;
    [Serialize("MinRelativeSpeed")] float minRelativeSpeed = 1f;
    [Serialize("Speed")] float speed = 3f;

    public ParticleSystem? System { get => system; set => system = value; }
    public int Count { get => count; set => count = value; }
    public float MinRelativeSpeed { get => minRelativeSpeed; set => minRelativeSpeed = value; }

    /// <summary>Bursts so far.</summary>
    public int Bursts { get; private set; }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (system == null || collision.ContactCount == 0 || collision.RelativeVelocity.Length() < minRelativeSpeed) return;
        var contact = collision.GetContact(0);
        // The burst leaves the surface towards this body, a hair above it.
        var normal = contact.Normal;
        var self = new Vector2(Transform.Position.X, Transform.Position.Y);
        if (Vector2.Dot(normal, self - contact.Point) < 0) normal = -normal;
        var point = new Vector3(contact.Point + normal * 0.05f, Transform.Position.Z);
        bool local = system!.Main.SimulationSpace == ParticleSystemSimulationSpace.Local;
        var parameters = new EmitParams { Position = local ? system.Transform.InverseTransformPoint(point) : point };
        for (int i = 0; i < count; i++)
        {
            // Spread over the half circle away from the surface.
            var direction = normal.Rotated(Rng.Range(-80f, 80f));
            var velocity = new Vector3(direction * speed * Rng.Range(0.5f, 1f), 0);
            parameters.Velocity = local ? system.Transform.InverseTransformDirection(velocity) : velocity;
            system.Emit(parameters, 1);
        }
        Bursts++;
    }
}
