/*
 * FixedUpdate reads the keys and passes the offset from the stored start to one of three shots.
 * Each works out a launch, does nothing if there is no solution, and otherwise puts the body back
 * at the start and counts in Launches.
 */
using System.Numerics;
using Engine;
using Engine.InputSystem;
using Engine.PhysicsSystem;
using Tarnwick;
using Engine.InputSystem.Devices;

namespace Vell;

/// <summary>
/// Key-driven launches of a test body from its start: Space at the lower angle for a fixed speed, Return with the
/// least throw force raised by <see cref="ForceRatio"/>, keypad Enter along a lateral arc of a fixed peak.
/// </summary>
public class Predictor : Behaviour
{
    public Rigidbody2D? Rigidbody;
    public Transform? target;
    public float gravity = 9.81f;
    public float velocity = 5f;
    public float arcPeak = 5f;
    public Vector3 startPosition;
    public float MaxThrowForce = 5f;
    public float ForceRatio;

    public int Launches { get; private set; }

    protected override void Start() => startPosition = Transform.Position;

    /// <summary>The lower launch angle (radians) for speed <paramref name="v"/> toward the offset, or −1 out of reach.</summary>
    public static float CalculateLaunchAngle(float v, float deltaX, float deltaY)
    {
        float g = Physics2D.Gravity.Length();
        // Negative when the target is out of reach. With speed 5, gravity 9.81 and a level target,
        // a distance of 2 gives about 240, a distance of 3 about -241.
        float disc = v * v * v * v - g * (g * deltaX * deltaX + 2 * deltaY * v * v);
        // Written as a negated test so that NaN also counts as out of reach.
        if (!(disc >= 0f)) return -1f;
        float root = MathF.Sqrt(disc);
        // The two roots are the steep and the flat arc; for the distance of 2 they are about 64
        // and 26 degrees, and the flat one is taken.
        return MathF.Min(MathF.Atan((v * v + root) / (g * deltaX)), MathF.Atan((v * v - root) / (g * deltaX)));
    }

    protected override void FixedUpdate()
    {
        if (Rigidbody == null || target == null) return;
        var to = target.Position - startPosition;
        // Space wins over Return, and Return over keypad Enter. A held key launches again on each
        // physics step.
        if (Input.GetKey(Key.Space)) spaceShot(to);
        else if (Input.GetKey(Key.Enter)) returnShot(to);
        else if (Input.GetKey(Key.NumpadEnter)) lateralShot();
    }

    void launch(Vector2 v)
    {
        Rigidbody!.Simulated = true;
        Rigidbody.LinearVelocity = v;
        Rigidbody.Position = new Vector2(startPosition.X, startPosition.Y);
        Launches++;
    }

    void spaceShot(Vector3 to)
    {
        float angle = CalculateLaunchAngle(velocity, to.X, to.Y);
        if (!(angle >= 0f)) return;
        launch(velocity * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
    }

    void returnShot(Vector3 to)
    {
        float g = MathF.Abs(Physics2D.Gravity.Y);
        float dx = to.X, dy = to.Y;
        // The least speed that reaches the offset: (0.6, 0.8) at gravity 9.81 needs about 4.2.
        // Above MaxThrowForce it is cut to that limit.
        float d = Math.Clamp(MathF.Sqrt(g * (dy + MathF.Sqrt(dx * dx + dy * dy))), 0.01f, MaxThrowForce);
        // ForceRatio moves the speed toward the maximum: 0.5 turns 4.2 into 4.6 when the maximum
        // is 5.
        d += Math.Clamp(ForceRatio, 0f, 1f) * (MaxThrowForce - d);
        float angle = ForceRatio != 0f
            ? MathF.Atan((d * d - MathF.Sqrt(d * d * d * d - g * (2 * dy * d * d + g * dx * dx))) / (g * dx))
            : MathF.PI / 2f - (MathF.PI / 2f - dy / dx) / 2f;
        // A negative value under the root gives NaN, which means no launch.
        if (float.IsNaN(angle)) return;
        launch(d * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
    }

    void lateralShot()
    {
        if (!Ballistics.solve_ballistic_arc_lateral(startPosition, velocity, target!.Position, arcPeak, out var fire, out float g)) return;
        Rigidbody!.GravityScale = g;
        // Old motion is cleared so that it doesn't add to the impulse.
        Rigidbody.LinearVelocity = Vector2.Zero;
        Rigidbody.AddForce(new Vector2(fire.X, fire.Y), ForceMode2D.Impulse);
        Rigidbody.Position = new Vector2(startPosition.X, startPosition.Y);
        Launches++;
    }
}
