using System.Numerics;
using Engine.PhysicsSystem;

namespace Tarnwick;

/// <summary>
/// Aiming answers for lobbed shots: real roots of polynomials up to degree 4 (doubles), firing velocities for a fixed
/// speed, arcs of a fixed horizontal speed and peak that return the gravity to fly under, and the game's 2D shortcuts
/// that fill a <see cref="LaunchData2D"/>. In the fixed-speed and lateral forms gravity is a downward magnitude;
/// <c>CalculateLaunchData</c> takes the signed world gravity y. Nothing here throws: failures come back as
/// root counts of 0, false, NaN slots or zero vectors.
/// </summary>
public static class Ballistics
{
    /// <summary>What a 2D shooter needs: the launch velocity, where and when it meets the target, and the gravity (scale).</summary>
    public class LaunchData2D
    {
        public Vector2 InitialVelocity;
        public Vector2 PredictedImpact;
        public float TimeToTarget;
        public float Gravity;

        /// <summary>Gravity starts as the physics world's gravity y (signed); 0 without a running world.</summary>
        public LaunchData2D() => Gravity = WorldGravity.Y;

        /// <summary>The barrel angle: the negated elevation, −90 straight up, 0 level, 90 straight down.</summary>
        public float GetAngle() => AngleOf(InitialVelocity);

        public static float AngleOf(Vector2 v)
        {
            float lengths = v.Length();
            if (lengths < 1e-15f) return -90f;
            float cos = Math.Clamp(Vector2.Dot(v, Vector2.UnitY) / lengths, -1f, 1f);
            return MathF.Acos(cos) * 57.29578f - 90f;
        }
    }

    /// <summary>A shooter's tuning of the intercept.</summary>
    public struct Parameters
    {
        public float ArcRelativePeak;
        public float DefaultSpeed;
    }

    static Vector2 WorldGravity
    {
        get
        {
            try
            {
                return Physics2D.Gravity;
            }
            catch (InvalidOperationException)
            {
                return new Vector2(0f, -9.81f);
            }
        }
    }

    // ---- polynomial roots ---------------------------------------------------------------------------

    public static bool IsZero(double d) => d > -1e-9 && d < 1e-9;

    public static double GetCubicRoot(double value)
    {
        if (value > 0.0) return Math.Pow(value, 0.3333333333333333);
        if (value < 0.0) return -Math.Pow(-value, 0.3333333333333333);
        return 0.0;
    }

    /// <summary>Real roots of c0·x² + c1·x + c2.</summary>
    public static int SolveQuadric(double c0, double c1, double c2, out double s0, out double s1)
    {
        s0 = double.NaN;
        s1 = double.NaN;
        double p = c1 / (2 * c0);
        double q = c2 / c0;
        double d = p * p - q;
        if (IsZero(d))
        {
            s0 = -p;
            return 1;
        }
        if (d < 0) return 0;
        double sqrtD = Math.Sqrt(d);
        s0 = sqrtD - p;
        s1 = -sqrtD - p;
        return 2;
    }

    /// <summary>Real roots of c0·x³ + c1·x² + c2·x + c3.</summary>
    public static int SolveCubic(double c0, double c1, double c2, double c3, out double s0, out double s1, out double s2)
    {
        s0 = double.NaN;
        s1 = double.NaN;
        s2 = double.NaN;
        int num;
        double a = c1 / c0, b = c2 / c0, c = c3 / c0;
        double sqA = a * a;
        double p = 1.0 / 3 * (-1.0 / 3 * sqA + b);
        double q = 1.0 / 2 * (2.0 / 27 * a * sqA - 1.0 / 3 * a * b + c);
        double cbP = p * p * p;
        double d = q * q + cbP;
        if (IsZero(d))
        {
            if (IsZero(q))
            {
                s0 = 0;
                num = 1;
            }
            else
            {
                double u = GetCubicRoot(-q);
                s0 = 2 * u;
                s1 = -u;
                num = 2;
            }
        }
        else if (d < 0)
        {
            double phi = 1.0 / 3 * Math.Acos(-q / Math.Sqrt(-cbP));
            double t = 2 * Math.Sqrt(-p);
            s0 = t * Math.Cos(phi);
            s1 = -t * Math.Cos(phi + Math.PI / 3);
            s2 = -t * Math.Cos(phi - Math.PI / 3);
            num = 3;
        }
        else
        {
            double sqrtD = Math.Sqrt(d);
            s0 = GetCubicRoot(sqrtD - q) - GetCubicRoot(sqrtD + q);
            num = 1;
        }
        double sub = 1.0 / 3 * a;
        if (num > 0) s0 -= sub;
        if (num > 1) s1 -= sub;
        if (num > 2) s2 -= sub;
        return num;
    }

    /// <summary>Real roots of c0·x⁴ + c1·x³ + c2·x² + c3·x + c4.</summary>
    public static int SolveQuartic(double c0, double c1, double c2, double c3, double c4, out double s0, out double s1, out double s2, out double s3)
    {
        s0 = double.NaN;
        s1 = double.NaN;
        s2 = double.NaN;
        s3 = double.NaN;
        Span<double> coeffs = stackalloc double[4];
        double a = c1 / c0, b = c2 / c0, c = c3 / c0, d = c4 / c0;
        double sqA = a * a;
        double p = -3.0 / 8 * sqA + b;
        double q = 1.0 / 8 * sqA * a - 1.0 / 2 * a * b + c;
        double r = -3.0 / 256 * sqA * sqA + 1.0 / 16 * sqA * b - 1.0 / 4 * a * c + d;
        int num;
        if (IsZero(r))
        {
            num = SolveCubic(1, 0, p, q, out s0, out s1, out s2);
            Set(num++, 0, ref s0, ref s1, ref s2, ref s3);
        }
        else
        {
            coeffs[3] = 1.0 / 2 * r * p - 1.0 / 8 * q * q;
            coeffs[2] = -r;
            coeffs[1] = -1.0 / 2 * p;
            coeffs[0] = 1;
            SolveCubic(coeffs[0], coeffs[1], coeffs[2], coeffs[3], out s0, out _, out _);
            double z = s0;
            double u = z * z - r;
            double v = 2 * z - p;
            if (IsZero(u)) u = 0;
            else if (u > 0) u = Math.Sqrt(u);
            else return 0;
            if (IsZero(v)) v = 0;
            else if (v > 0) v = Math.Sqrt(v);
            else return 0;
            num = SolveQuadric(1, q < 0 ? -v : v, z - u, out s0, out s1);
            double t0, t1;
            int second = SolveQuadric(1, q < 0 ? v : -v, z + u, out t0, out t1);
            if (second > 0) Set(num, t0, ref s0, ref s1, ref s2, ref s3);
            if (second > 1) Set(num + 1, t1, ref s0, ref s1, ref s2, ref s3);
            num += second;
        }
        double sub = 1.0 / 4 * a;
        if (num > 0) s0 -= sub;
        if (num > 1) s1 -= sub;
        if (num > 2) s2 -= sub;
        if (num > 3) s3 -= sub;
        return num;
    }

    static void Set(int slot, double value, ref double s0, ref double s1, ref double s2, ref double s3)
    {
        switch (slot)
        {
            case 0: s0 = value; break;
            case 1: s1 = value; break;
            case 2: s2 = value; break;
            case 3: s3 = value; break;
        }
    }

    // ---- fixed speed ------------------------------------------------------------------------------

    /// <summary>Horizontal range of a 45° shot from <paramref name="initial_height"/> above the ground.</summary>
    public static float ballistic_range(float speed, float gravity, float initial_height)
    {
        const float k = 0.70710677f;
        float vx = speed * k, vy = speed * k;
        return vx / gravity * (vy + MathF.Sqrt(vy * vy + 2 * gravity * initial_height));
    }

    /// <summary>Firing velocities of speed <paramref name="proj_speed"/> at a static target (y up): s0 the flat shot, s1 the lob.</summary>
    public static int solve_ballistic_arc(Vector3 proj_pos, float proj_speed, Vector3 target, float gravity, out Vector3 s0, out Vector3 s1)
    {
        s0 = Vector3.Zero;
        s1 = Vector3.Zero;
        var diff = target - proj_pos;
        var diffXZ = new Vector3(diff.X, 0f, diff.Z);
        float groundDist = diffXZ.Length();
        float speed2 = proj_speed * proj_speed;
        float speed4 = speed2 * speed2;
        float y = diff.Y, x = groundDist, gx = gravity * x;
        float root = speed4 - gravity * (gravity * x * x + 2 * y * speed2);
        if (root < 0) return 0;
        root = MathF.Sqrt(root);
        float low = MathF.Atan2(speed2 - root, gx);
        float high = MathF.Atan2(speed2 + root, gx);
        var ground = Normalised(diffXZ);
        s0 = ground * MathF.Cos(low) * proj_speed + Vector3.UnitY * MathF.Sin(low) * proj_speed;
        if (high == low) return 1;
        s1 = ground * MathF.Cos(high) * proj_speed + Vector3.UnitY * MathF.Sin(high) * proj_speed;
        return 2;
    }

    /// <summary>Firing velocities at a moving target, the earliest impact first.</summary>
    public static int solve_ballistic_arc(Vector3 proj_pos, float proj_speed, Vector3 target_pos, Vector3 target_velocity, float gravity, out Vector3 s0, out Vector3 s1)
    {
        s0 = Vector3.Zero;
        s1 = Vector3.Zero;
        double G = gravity;
        double A = proj_pos.X, B = proj_pos.Y, C = proj_pos.Z;
        double M = target_pos.X, N = target_pos.Y, O = target_pos.Z;
        double P = target_velocity.X, Q = target_velocity.Y, R = target_velocity.Z;
        double S = proj_speed;
        double H = M - A, J = O - C, K = N - B;
        double L = -0.5 * G;
        double c0 = L * L;
        double c1 = -2 * Q * L;
        double c2 = Q * Q - 2 * K * L - S * S + P * P + R * R;
        double c3 = 2 * K * Q + 2 * H * P + 2 * J * R;
        double c4 = K * K + H * H + J * J;
        Span<double> times = stackalloc double[4];
        SolveQuartic(c0, c1, c2, c3, c4, out times[0], out times[1], out times[2], out times[3]);
        SortWithNaN(times);
        int found = 0;
        for (int i = 0; i < times.Length && found < 2; i++)
        {
            double t = times[i];
            if (double.IsNaN(t) || t <= 0) continue;
            var v = new Vector3((float)((H + P * t) / t), (float)((K + Q * t - L * t * t) / t), (float)((J + R * t) / t));
            if (found == 0) s0 = v;
            else s1 = v;
            found++;
        }
        return found;
    }

    // Ascending, NaN last.
    static void SortWithNaN(Span<double> values)
    {
        for (int i = 1; i < values.Length; i++)
            for (int j = i; j > 0 && Before(values[j], values[j - 1]); j--)
                (values[j], values[j - 1]) = (values[j - 1], values[j]);
    }

    static bool Before(double a, double b) => !double.IsNaN(a) && (double.IsNaN(b) || a < b);

    // ---- lateral arcs -----------------------------------------------------------------------------

    // Start height a, peak b, end c after T with the peak at T/2: the gravity magnitude and the vertical launch speed.
    static void Peak(float a, float b, float c, float T, out float gravity, out float vy)
    {
        gravity = -4 * (a - 2 * b + c) / (T * T);
        vy = -(3 * a - 4 * b + c) / T;
    }

    /// <summary>A fixed horizontal speed to a static target with the peak at the absolute height <paramref name="max_height"/>.</summary>
    public static bool solve_ballistic_arc_lateral(Vector3 proj_pos, float lateral_speed, Vector3 target_pos, float max_height, out Vector3 fire_velocity, out float gravity)
    {
        fire_velocity = Vector3.Zero;
        gravity = float.NaN;
        var ground = new Vector3(target_pos.X - proj_pos.X, 0f, target_pos.Z - proj_pos.Z);
        float range = ground.Length();
        if (range == 0f) return false;
        float time = range / lateral_speed;
        fire_velocity = Normalised(ground) * lateral_speed;
        Peak(proj_pos.Y, max_height, target_pos.Y, time, out gravity, out float vy);
        fire_velocity.Y = vy;
        return true;
    }

    /// <summary>The 2D form of the static lateral arc.</summary>
    public static bool solve_ballistic_arc_lateral2D(Vector2 proj_pos, float lateral_speed, Vector2 target_pos, float max_height, out Vector2 fire_velocity, out float gravity)
    {
        fire_velocity = Vector2.Zero;
        gravity = float.NaN;
        float dx = target_pos.X - proj_pos.X;
        if (dx == 0f) return false;
        float time = MathF.Abs(dx) / lateral_speed;
        fire_velocity.X = dx > 0 ? lateral_speed : -lateral_speed;
        Peak(proj_pos.Y, max_height, target_pos.Y, time, out gravity, out float vy);
        fire_velocity.Y = vy;
        return true;
    }

    /// <summary>A fixed horizontal speed to a moving target, the peak <paramref name="max_height_offset"/> above the higher end.</summary>
    public static bool solve_ballistic_arc_lateral(Vector3 proj_pos, float lateral_speed, Vector3 target, Vector3 target_velocity, float max_height_offset,
        out Vector3 fire_velocity, out float gravity, out Vector3 impact_point)
    {
        fire_velocity = Vector3.Zero;
        gravity = 0f;
        impact_point = Vector3.Zero;
        var v = new Vector3(target_velocity.X, 0f, target_velocity.Z);
        var g = new Vector3(target.X - proj_pos.X, 0f, target.Z - proj_pos.Z);
        int n = SolveQuadric(Vector3.Dot(v, v) - lateral_speed * lateral_speed, 2 * Vector3.Dot(g, v), Vector3.Dot(g, g), out double t0, out double t1);
        if (!SmallestPositive(n, t0, t1, out float t)) return false;
        impact_point = target + target_velocity * t;
        var dir = new Vector3(impact_point.X - proj_pos.X, 0f, impact_point.Z - proj_pos.Z);
        fire_velocity = Normalised(dir) * lateral_speed;
        float peak = MathF.Max(proj_pos.Y, impact_point.Y) + max_height_offset;
        Peak(proj_pos.Y, peak, impact_point.Y, t, out gravity, out float vy);
        fire_velocity.Y = vy;
        return true;
    }

    static bool SmallestPositive(int n, double t0, double t1, out float t)
    {
        bool valid0 = n > 0 && t0 > 0, valid1 = n > 1 && t1 > 0;
        t = 0f;
        if (!valid0 && !valid1) return false;
        if (valid0 && valid1) t = MathF.Min((float)t0, (float)t1);
        else t = valid0 ? (float)t0 : (float)t1;
        return true;
    }

    // ---- the game's 2D shortcuts ------------------------------------------------------------------

    /// <summary>Where and when a shot of a heuristic horizontal speed meets a moving target; false when it never does.</summary>
    public static bool PredictImpact(Parameters parameters, Vector2 projectileOrigin, Vector2 targetPosition, Vector2 targetVelocity, LaunchData2D launchData, out float maxHeightOffset)
    {
        maxHeightOffset = parameters.ArcRelativePeak;
        float dx = targetPosition.X - projectileOrigin.X;
        float vx = targetVelocity.X, vy = targetVelocity.Y;
        float a = MathF.Abs(dx) * parameters.DefaultSpeed / 10f;
        if (Sign(dx) == Sign(vx)) a += MathF.Abs(vx);
        int n = SolveQuadric(vx * vx - a * a, 2 * dx * vx, dx * dx, out double t0, out double t1);
        if (!SmallestPositive(n, t0, t1, out float t)) return false;
        float impactY = targetPosition.Y + t * vy;
        maxHeightOffset = 2f - MathF.Abs(impactY - projectileOrigin.Y) * 0.333333f;
        launchData.PredictedImpact = new Vector2(targetPosition.X + t * vx, impactY);
        launchData.TimeToTarget = t;
        launchData.InitialVelocity.X = launchData.PredictedImpact.X - projectileOrigin.X >= 0f ? a : -a;
        return true;
    }

    static float Sign(float v) => v >= 0f ? 1f : -1f;

    /// <summary>The vertical speed and gravity of the record's predicted flight, the peak <paramref name="maxHeightOffset"/> above the higher end.</summary>
    public static void SolveBallisticArcLateral2D(Vector2 projectileOrigin, float maxHeightOffset, LaunchData2D launchData)
    {
        float b = MathF.Max(projectileOrigin.Y, launchData.PredictedImpact.Y) + maxHeightOffset;
        Peak(projectileOrigin.Y, b, launchData.PredictedImpact.Y, launchData.TimeToTarget, out float gravity, out float vy);
        launchData.InitialVelocity.Y = vy;
        launchData.Gravity = gravity;
    }

    public static bool PredictAndSolve(Parameters parameters, Vector2 projectileOrigin, Vector2 targetPosition, Vector2 targetVelocity, out LaunchData2D launchData)
    {
        launchData = new LaunchData2D();
        if (!PredictImpact(parameters, projectileOrigin, targetPosition, targetVelocity, launchData, out float offset)) return false;
        SolveBallisticArcLateral2D(projectileOrigin, offset, launchData);
        return true;
    }

    /// <summary>
    /// A lob at a point under the signed world gravity y. A target straight above or below, or a cap below the height
    /// difference, has no flight: its time and velocity come out NaN, so shooters test <see cref="LaunchData2D.TimeToTarget"/>.
    /// </summary>
    public static LaunchData2D CalculateLaunchData(Vector2 origin, Vector2 target, float gravity, float drag, float maxHeight) =>
        CalculateLaunchData(origin, target, gravity, drag, maxHeight, new LaunchData2D());

    /// <summary>The same lob written into <paramref name="data"/>, for shooters that aim every frame.</summary>
    public static LaunchData2D CalculateLaunchData(Vector2 origin, Vector2 target, float gravity, float drag, float maxHeight, LaunchData2D data)
    {
        float dx = target.X - origin.X;
        float dy = target.Y - origin.Y;
        float h = PeakHeight(dx, dy);
        h = MathF.Min(h, maxHeight);
        data.TimeToTarget = MathF.Sqrt(-2 * h / gravity) + MathF.Sqrt(2 * (dy - h) / gravity);
        data.InitialVelocity.X = (1 + dx * dx * drag) * dx / data.TimeToTarget;
        data.InitialVelocity.Y = -Sign(gravity) * MathF.Sqrt(-2 * gravity * h);
        return data;
    }

    public static float PeakHeight(float dx, float dy)
    {
        float h = MathF.Abs(dx) * 0.25f;
        if (dy >= 0) h = MathF.Max(h, dy * 1.2f);
        else h += (0.2f * h - h) * MathF.Min(MathF.Abs(dy / dx), 1f);
        return h;
    }

    static Vector3 Normalised(Vector3 v)
    {
        float length = v.Length();
        return length <= 1e-5f ? Vector3.Zero : v / length;
    }
}
