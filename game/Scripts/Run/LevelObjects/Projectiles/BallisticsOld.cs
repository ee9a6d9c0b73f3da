/*
 * Works out the launch velocity and flight time of a lob from origin to target, by way of a peak
 * height.
 */
using System.Numerics;

namespace Vell;

/// <summary>The earlier lob at a point, without a height cap, kept beside the solver's.</summary>
public static class BallisticsOld
{
    public readonly struct LaunchData2D(Vector2 initialVelocity, float timeToTarget)
    {
        public Vector2 InitialVelocity { get; } = initialVelocity;
        public float TimeToTarget { get; } = timeToTarget;

        public float GetAngle() => Tarnwick.Ballistics.LaunchData2D.AngleOf(InitialVelocity);
    }

    public static LaunchData2D CalculateLaunchData(Vector2 origin, Vector2 target, float gravity, float drag)
    {
        float dx = target.X - origin.X;
        float dy = target.Y - origin.Y;
        float h = Tarnwick.Ballistics.PeakHeight(dx, dy);
        // Time to the peak plus time from there to the target; with gravity -10, h 5 and dy 0 that
        // is 1 + 1 = 2 s, and vy is 10.
        float time = MathF.Sqrt(-2 * h / gravity) + MathF.Sqrt(2 * (dy - h) / gravity);
        float vx = (1 + dx * dx * drag) * dx / time;
        float vy = -(gravity >= 0f ? 1f : -1f) * MathF.Sqrt(-2 * gravity * h);
        return new LaunchData2D(new Vector2(vx, vy), time);
    }
}
