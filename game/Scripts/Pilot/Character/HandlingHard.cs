/*
 * Steering only turns the body, and thrust follows wherever its up axis points, so the pilot has
 * to lean to travel sideways. Without input the base class just zeroes the fuel demand and nothing
 * rights the body.
 */
using System.Numerics;

namespace Vell;

/// <summary>The hard model: steering turns the pilot by torque and thrust pushes along its own up axis.</summary>
public sealed class HandlingHard(JetPack jetpack, Rigidbody2D body) : Handling(jetpack, body)
{
    public override void HandleInput(float steering, float thrustUp, float thrustReverse)
    {
        var stats = Stats;
        float torque = steering * 0.017f * stats.Steer;
        float counter = 0f;
        float angle = myAngle;
        if ((steering < 0f && angle > 0f) || (steering > 0f && angle < 0f))
        {
            torque *= stats.CounterSteerAid;
            counter = (0f + rigidbody2D.LinearVelocity.X * -0.017f * stats.CounterForceAid) * 0.71f;
        }
        var (up, reverse) = getForces(thrustUp, thrustReverse);
        rigidbody2D.AddTorque(-torque);
        float upward = localVelocity.Y;
        // The limit applies per direction along the body's own axis, so thrust against excess
        // speed still works.
        if ((thrustUp > 0f && upward < stats.MaxVelocity) || (thrustReverse > 0f && upward > -stats.MaxVelocity))
            rigidbody2D.AddRelativeForce(new Vector2(0f, (up + reverse) * 0.017f));
        // Reverse is negative, so subtracting adds the magnitudes: 800 up with -400 reverse pushes
        // 400 but costs 1200.
        fuelConsumption = MathF.Abs(up - reverse);
        rigidbody2D.AddForce(new Vector2(counter, counter));
    }
}
