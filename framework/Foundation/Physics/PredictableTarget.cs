using System.Numerics;
using Engine;
using Engine.PhysicsSystem;

namespace Tarnwick;

/// <summary>
/// Keeps a sliding history of its body's velocity and forecasts where a projectile must be aimed to meet it,
/// pulled short of walls between the target and the meeting point.
/// </summary>
public class PredictableTarget : Behaviour
{
    public struct Prediction
    {
        public Vector2 position;
        public Vector2 directionNormalized;
        public float distance;
    }

    [Serialize] Rigidbody2D? rigidbody;
    public int bufferDepth = 20;
    readonly Queue<Vector2> velocityBuffer = new();
    Vector2 velocitySum;
    public LayerMask blockingMask;

    public Rigidbody2D? Rigidbody
    {
        get => rigidbody;
        set => rigidbody = value;
    }

    public Vector2 Position => rigidbody!.Position;

    public Vector2 VelocityAverage => velocityBuffer.Count == 0 ? Vector2.Zero : velocitySum / velocityBuffer.Count;

    protected override void FixedUpdate()
    {
        if (rigidbody && rigidbody!.BodyType == RigidbodyType2D.Dynamic) AddData(rigidbody.LinearVelocity);
    }

    public void AddData(Vector2 velocity)
    {
        while (velocityBuffer.Count >= bufferDepth && velocityBuffer.Count > 0) velocitySum -= velocityBuffer.Dequeue();
        velocityBuffer.Enqueue(velocity);
        velocitySum += velocity;
    }

    /// <summary>The forecast for this target; a wall between the target and the meeting point pulls the aim 0.5 units back along the path.</summary>
    public bool GetShootDirectionForecast(Vector2 origin, float projectileSpeed, out Prediction prediction)
    {
        var target = Position;
        if (!GetShootDirectionForecast(origin, target, VelocityAverage, projectileSpeed, out prediction)) return false;
        var path = prediction.position - target;
        float length = path.Length();
        if (length <= 0.00001f) return true;
        var u = path / length;
        var hit = Physics2D.Raycast(target, u, length, blockingMask);
        if (!hit) return true;
        var aim = hit.Point - 0.5f * u;
        return Aim(origin, aim, out prediction);
    }

    /// <summary>
    /// The meeting point of a projectile fired from <paramref name="origin"/> with a target moving steadily: false when
    /// there is none, or when it is the origin itself (no direction). A projectile as fast as the target takes the
    /// linear solution.
    /// </summary>
    public static bool GetShootDirectionForecast(Vector2 origin, Vector2 targetPosition, Vector2 targetVelocity, float projectileSpeed, out Prediction prediction)
    {
        prediction = default;
        var d = targetPosition - origin;
        float a = Vector2.Dot(targetVelocity, targetVelocity) - projectileSpeed * projectileSpeed;
        float b = 2f * Vector2.Dot(d, targetVelocity);
        float c = Vector2.Dot(d, d);
        float t;
        if (MathF.Abs(a) < 1e-6f)
        {
            if (b >= 0f) return false;
            t = -c / b;
        }
        else
        {
            float disc = b * b - 4f * a * c;
            if (disc < 0f) return false;
            float root = MathF.Sqrt(disc);
            float t1 = (root - b) / (2f * a), t2 = (-b - root) / (2f * a);
            t = MathF.Min(t1, t2);
            if (t < 0f) t = MathF.Max(t1, t2);
            if (t < 0f) return false;
        }
        return Aim(origin, targetPosition + t * targetVelocity, out prediction);
    }

    static bool Aim(Vector2 origin, Vector2 point, out Prediction prediction)
    {
        prediction = default;
        prediction.position = point;
        float distance = Vector2.Distance(point, origin);
        prediction.distance = distance;
        if (distance <= 0f) return false;
        prediction.directionNormalized = (point - origin) / distance;
        return true;
    }
}
