using System.Numerics;
using Engine;
using Engine.Particles;
using Tarnwick;

namespace Vell;

/// <summary>
/// The burst of one pickup kind, one emitter per kind (<typeparamref name="T"/> is the kind's subclass, its own
/// singleton): each of its systems emits a count from its first emission burst (minimum included, maximum excluded),
/// at the pickup or, with <see cref="moveToPosition"/>, from the emitter moved there; a system with a velocity
/// influence sends its particles along the impact times that factor, and a given colour tints them.
/// </summary>
public abstract class CollectParticles<T> : SingletonBehaviour<T> where T : CollectParticles<T>
{
    /// <summary>Each needs at least one emission burst.</summary>
    public ParticleSystem?[] particleSystems = [];
    public bool moveToPosition;
    /// <summary>Per system: the factor on the impact velocity; missing or 0 keeps the system's own velocities.</summary>
    public float[] velocityInfluence = [];

    (int Min, int Max)[] bursts = [];
    Transform? myTransform;

    /// <summary>Per system, the (minimum, maximum) count of its first burst, read when the emitter starts.</summary>
    public IReadOnlyList<(int Min, int Max)> Bursts => bursts;

    // Room for every particle now: the first pickup of the kind emits without growing the buffers.
    protected override void Start()
    {
        bursts = new (int, int)[particleSystems.Length];
        for (int i = 0; i < particleSystems.Length; i++)
        {
            var system = particleSystems[i];
            if (system == null) continue;
            var emission = system.Emission;
            if (emission.BurstCount > 0)
            {
                var first = emission.GetBurst(0);
                bursts[i] = (first.MinCount, first.MaxCount);
            }
            system.ReserveMaxParticles();
        }
    }

    public void EmitAtPosition(Vector3 position, Vector2 impactVelocity, Color? color = null)
    {
        var at = position;
        if (moveToPosition)
        {
            myTransform ??= Transform;
            myTransform.Position = new Vector3(position.X, position.Y, myTransform.Position.Z);
            at = Vector3.Zero;
        }
        for (int i = 0; i < particleSystems.Length; i++)
        {
            var system = particleSystems[i];
            if (system == null || i >= bursts.Length) continue;
            var parameters = new EmitParams { Position = at, ApplyShapeToPosition = true };
            if (color is { } c) parameters.StartColor = (Color32)c;
            if (i < velocityInfluence.Length && velocityInfluence[i] != 0f)
            {
                float f = velocityInfluence[i];
                parameters.Velocity = new Vector3(f * impactVelocity.X, f * impactVelocity.Y, 0f);
            }
            var (min, max) = bursts[i];
            int count = max > min ? Rng.Range(min, max) : min;
            system.Emit(parameters, count);
        }
    }
}
