using System.Numerics;
using Engine;
using Engine.Particles;
using Tarnwick;

namespace Vell;

/// <summary>
/// The burst of one collectable kind, one emitter per kind (<typeparamref name="T"/> is the kind's subclass): each of
/// its systems emits between its burst minimum and maximum, moving with the impact times its velocity influence.
/// </summary>
public abstract class CollectParticles<T> : SingletonBehaviour<T> where T : CollectParticles<T>
{
    [Serializable]
    public class Emitter
    {
        public ParticleSystem? System;
        public int BurstMin = 4;
        public int BurstMax = 8;
        public float VelocityInfluence = 0.5f;
    }

    public Emitter[] Emitters = [];

    // Room for every particle now: the first pickup of the kind emits without growing the buffers.
    protected override void Start()
    {
        foreach (var emitter in Emitters)
            if (emitter.System != null) emitter.System.ReserveMaxParticles();
    }

    public void EmitAtPosition(Vector3 position, Vector2 impactVelocity, Color? color = null)
    {
        foreach (var emitter in Emitters)
        {
            var system = emitter.System;
            if (system == null) continue;
            var parameters = new EmitParams
            {
                Position = position,
                Velocity = new Vector3(impactVelocity * emitter.VelocityInfluence, 0f),
                ApplyShapeToPosition = true,
            };
            if (color is { } c) parameters.StartColor = c;
            int count = Rng.Range(Math.Min(emitter.BurstMin, emitter.BurstMax), Math.Max(emitter.BurstMin, emitter.BurstMax) + 1);
            system.Emit(parameters, count);
        }
    }
}
