/*
 * Pushes the body along the world axes, sideways by steering and upwards by the shared thrust
 * curve, so the lean never redirects the thrust. Both input handlers end in the same lean step,
 * which rights the body when input stops.
 */
using System.Numerics;

namespace Vell;

/// <summary>The gentlest model of the family: horizontal push, upward thrust only, and a lean towards the steering.</summary>
public sealed class HandlingEasiest(JetPack jetpack, Rigidbody2D body) : Handling(jetpack, body)
{
    float targetRotation;

    public override void HandleInput(float steering, float thrustUp, float thrustReverse)
    {
        var stats = Stats;
        var velocity = rigidbody2D.LinearVelocity;
        float fx = steering * stats.CasualHorizontalPower;
        // Steering against the motion is scaled, not capped; with the motion, the push drops to 0
        // once the limit is reached.
        if ((steering > 0f && velocity.X < 0f) || (steering < 0f && velocity.X > 0f)) fx *= stats.CasualCounterSteerAid;
        else if ((fx < 0f && velocity.X <= -stats.MaxVelocity) || (fx > 0f && velocity.X >= stats.MaxVelocity)) fx = 0f;
        float fy = 0f;
        if (velocity.Y < stats.MaxVelocity)
        {
            fy = getForces(thrustUp, thrustReverse).Up;
            fuelConsumption = MathF.Sqrt(fy * fy + fx * fx);
        }
        lean(steering, false);
        float step = StepLength;
        rigidbody2D.AddForce(new Vector2(fx * step, fy * step));
    }

    public override void HandleNoInput()
    {
        fuelConsumption = 0f;
        lean(0f, true);
    }

    void lean(float steering, bool noInput)
    {
        var stats = Stats;
        targetRotation = -steering * stats.CasualMaxRotation;
        rotation = rigidbody2D.Rotation;
        angularVelocity = rigidbody2D.AngularVelocity;
        float delta = rotation - targetRotation;
        // The torque outgrows the error: 30 degrees at exponent 1.7 give about 324 / 30 = 10.8, at
        // 1.3 only about 2.8.
        float a = MathF.Pow(MathF.Abs(delta), noInput ? stats.CasualTorqueFactorNoInput : stats.CasualTorqueFactor);
        rigidbody2D.AddTorque(delta < 0f ? a / 30f : -a / 30f);
    }
}
