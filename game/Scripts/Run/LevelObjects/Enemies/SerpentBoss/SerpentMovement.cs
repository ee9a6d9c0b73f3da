using System.Numerics;
using Engine;
using Engine.Particles;

namespace Vell;

/// <summary>
/// Pulls the serpent's body towards its target each physics step: in proportion to the distance up to 10 units, none
/// while it already races towards the target faster than <see cref="topSpeed"/>, and half as hard again upwards. The
/// pull's strength drives the body's particles.
/// </summary>
public class SerpentMovement : Behaviour
{
    /// <summary>Cosine of the largest angle between the heading and the target at which a fast serpent gets no pull (about 75.5°).</summary>
    public const float HeadingCosine = 0.25f;
    /// <summary>Distances and speeds below this give no direction: no pull, or no heading test.</summary>
    public const float Epsilon = 1e-4f;

    public Rigidbody2D? Rigidbody;
    public Transform? target;
    public float topSpeed = 6f;
    public float maxForce = 60f;
    public ParticleSystem? particleSystem;
    public AnimationCurve? particleForceToSpeed;
    public AnimationCurve? particleForceToRate;
    public float currentForce;

    /// <summary>
    /// The pull on a body at <paramref name="toTarget"/> from its target moving at <paramref name="velocity"/>: false when
    /// none is added (racing towards it, or sitting on it); <paramref name="force"/> keeps its value then.
    /// </summary>
    public static bool Pull(Vector2 toTarget, Vector2 velocity, float topSpeed, float maxForce, ref float force, out Vector2 pull)
    {
        pull = Vector2.Zero;
        float dist = toTarget.Length();
        if (dist < Epsilon) return false;
        var dir = toTarget / dist;
        float speed = velocity.Length();
        if (speed > Epsilon && Vector2.Dot(dir, velocity / speed) > HeadingCosine && speed > topSpeed) return false;
        force = MathF.Min(dist / 10f, 1f);
        pull = dir * force * maxForce;
        if (pull.Y > 0f) pull.Y *= 1.5f;
        return true;
    }

    protected override void FixedUpdate()
    {
        if (Rigidbody == null || target == null) return;
        var t = target.Position;
        if (Pull(new Vector2(t.X, t.Y) - Rigidbody.Position, Rigidbody.LinearVelocity, topSpeed, maxForce, ref currentForce, out var pull))
            Rigidbody.AddForce(pull);
    }

    protected override void Update()
    {
        if (particleSystem == null) return;
        if (particleForceToRate != null) particleSystem.Emission.RateOverTimeMultiplier = particleForceToRate.Evaluate(currentForce);
        if (particleForceToSpeed != null) particleSystem.Main.StartSpeed.Multiplier = particleForceToSpeed.Evaluate(currentForce);
    }

    /// <summary>The dead serpent sinks: heavy gravity, no more pull.</summary>
    public void OnDead()
    {
        if (Rigidbody != null) Rigidbody.GravityScale = 5f;
        Enabled = false;
    }
}
