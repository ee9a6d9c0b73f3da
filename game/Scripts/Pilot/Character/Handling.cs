using System.Numerics;
using Engine;

namespace Vell;

/// <summary>
/// A handling model: turns steering and thrust into forces and torques on the pilot's main body, once per physics
/// step, and reports the fuel power that took. The stats are read through the jetpack every step, so an equipment
/// change acts on the next step. Forces act for the one step they are added in.
/// </summary>
public abstract class Handling
{
    /// <summary>Degrees; the body rotation last read by a model that reads it.</summary>
    protected float rotation;
    protected readonly Rigidbody2D rigidbody2D;
    protected readonly Transform transform;
    protected float angularVelocity;
    protected readonly JetPack currentJetpack;
    protected float fuelConsumption;

    protected Handling(JetPack jetpack, Rigidbody2D body)
    {
        currentJetpack = jetpack;
        rigidbody2D = body;
        transform = body.Transform;
    }

    /// <summary>The fuel power the last step demanded.</summary>
    public float FuelConsumption => fuelConsumption;

    protected JetPackStats Stats => currentJetpack.AdjustedStats;

    /// <summary>Steering in [−1, 1] (positive is right), thrust values in [0, 1].</summary>
    public abstract void HandleInput(float steering, float thrustUp, float thrustReverse);

    public virtual void HandleNoInput() => fuelConsumption = 0f;

    /// <summary>The body's local z rotation in (−180, 180], negated: positive while leaning clockwise.</summary>
    protected float myAngle => Character.SignedLean(transform.LocalEulerAngles.Z);

    protected Vector2 localVelocity => rigidbody2D.GetVector(rigidbody2D.LinearVelocity);

    /// <summary>The step length as the frame time reports it inside a physics step.</summary>
    protected static float StepLength => Time.DeltaTime;

    /// <summary>
    /// The thrust curve: up rises steeply to <c>MinPower</c> over the first tenth of the input, then linearly to
    /// <c>Power</c>; reverse is negative, half the power at full input.
    /// </summary>
    public static (float Up, float Reverse) getForces(JetPackStats stats, float thrustUp, float thrustReverse)
    {
        float up;
        if (thrustUp > 0.1f) up = stats.MinPower + (thrustUp - 0.1f) / 0.9f * (stats.Power - stats.MinPower);
        else up = thrustUp >= 0f ? thrustUp * 10f * stats.MinPower : 0f;
        float reverse = -0.5f * stats.Power * thrustReverse;
        return (up, reverse);
    }

    protected (float Up, float Reverse) getForces(float thrustUp, float thrustReverse) => getForces(Stats, thrustUp, thrustReverse);
}
