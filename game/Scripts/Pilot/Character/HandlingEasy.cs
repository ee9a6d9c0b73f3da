using System.Numerics;

namespace Vell;

/// <summary>
/// The easy model: the pilot is pushed along the world axes with capped speeds, and its body is turned towards a
/// lean proportional to the horizontal input; without input it rights itself.
/// </summary>
public sealed class HandlingEasy(JetPack jetpack, Rigidbody2D body) : Handling(jetpack, body)
{
    float targetRotation;
    Vector2 currentClampedDirection;

    public float TargetRotation => targetRotation;

    /// <summary>The vertical factor of the last step.</summary>
    public float ClampedVertical => currentClampedDirection.Y;

    public override void HandleInput(float steering, float thrustUp, float thrustReverse)
    {
        var stats = Stats;
        var velocity = rigidbody2D.LinearVelocity;
        float vx = velocity.X, vy = velocity.Y;
        float d = thrustUp - thrustReverse;
        var input = new Vector2(steering, d);
        float length = input.Length();
        var normalised = length > 1e-5f ? input / length : Vector2.Zero;
        var clamped = length <= 1f ? input : normalised;
        float h = stats.CasualHorizontalMaxVelocityFactor, max = stats.MaxVelocity;
        float progress = normalised.X * h * (vx / (h * max)) + normalised.Y * (vy / max);

        float fx = clamped.X * stats.Power;
        if (MathF.Abs(vx) > h * max || (vy > 0f && progress > 1f)) fx = 0f;
        if ((steering > 0f && vx < 0f) || (steering < 0f && vx > 0f)) fx *= stats.CasualCounterSteerAid;

        var (up, reverse) = getForces(thrustUp, thrustReverse);
        float v = up - reverse;
        if (v < -d) v = -d;
        else if (v > d) v = d;
        currentClampedDirection.Y = v;

        float fy = v * stats.Power;
        if ((vy > normalised.Y * max && fy > 0f) || (vy < normalised.Y * max && fy < 0f)) fy = 0f;

        fuelConsumption = MathF.Sqrt((up + reverse) * (up + reverse) + clamped.X * clamped.X);
        addTorque(clamped, false);
        float step = StepLength;
        rigidbody2D.AddForce(new Vector2(fx * step, fy * step));
    }

    public override void HandleNoInput()
    {
        fuelConsumption = 0f;
        addTorque(Vector2.Zero, true);
    }

    /// <summary>Turns the body towards the lean of the horizontal direction (positive steering leans clockwise).</summary>
    void addTorque(Vector2 direction, bool noInput)
    {
        _ = noInput;
        var stats = Stats;
        targetRotation = -direction.X * stats.CasualMaxRotation;
        rotation = rigidbody2D.Rotation;
        float delta = rotation - targetRotation;
        bool idle = direction.X == 0f;
        float cap = idle ? stats.CasualMaxRotation : 1.5f * stats.CasualMaxRotation;
        float exponent = idle ? stats.CasualTorqueFactorNoInput : stats.CasualTorqueFactor;
        float magnitude = MathF.Min(MathF.Abs(delta), cap);
        float sign = delta >= 0f ? 1f : -1f;
        rigidbody2D.AddTorque(MathF.Pow(magnitude, exponent) * sign / -30f);
    }
}
