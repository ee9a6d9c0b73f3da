/*
 * Initialize picks the mode and FixedUpdate then advances the body, using up the impulse
 * AddImpulse has gathered. In kinematic mode the velocity is not stored but lies in the gap
 * between the current position and lastPos.
 */
using System.Numerics;
using Engine;

/// <summary>
/// Moves a test projectile either by its own Verlet steps (kinematic) or through the physics body; a pending impulse
/// acts once. Anything that falls below y −5 is removed.
/// </summary>
public class BallisticMotion : Behaviour
{
    public const string ContainerName = "Projectiles";

    public Vector3 lastPos;
    public Vector3 impulse;
    public float gravity;
    public bool kinematic;
    public Rigidbody2D? rigidbody2D;

    protected override void Awake()
    {
        var container = GameObject.Find(ContainerName);
        if (container != null) Transform.SetParent(container.Transform, true);
    }

    public void Initialize(Vector3 pos, float gravityMagnitude, bool isKinematic)
    {
        Transform.Position = pos;
        // Equal positions mean the body starts at rest in kinematic mode.
        lastPos = pos;
        gravity = gravityMagnitude;
        kinematic = isKinematic;
        if (!kinematic && rigidbody2D != null)
        {
            // A gravity of 10 gives scale 1.
            rigidbody2D.GravityScale = gravityMagnitude / 10f;
            rigidbody2D.BodyType = RigidbodyType2D.Dynamic;
        }
    }

    public void AddImpulse(Vector3 extra) => impulse += extra;

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        if (kinematic)
        {
            var p = Transform.Position;
            // From rest with impulse (15, 0, 0), gravity 10 and a step of 0.02 s, x advances by
            // 0.3 and y drops by 0.004; the next step carries that movement on.
            var next = 2f * p - lastPos + dt * impulse - dt * dt * gravity * Vector3.UnitY;
            lastPos = p;
            if (rigidbody2D != null) rigidbody2D.Position = new Vector2(next.X, next.Y);
            else Transform.Position = next;
        }
        else if (impulse.LengthSquared() >= 9.99999944e-11f && rigidbody2D != null)
        {
            rigidbody2D.AddForce(new Vector2(impulse.X, impulse.Y), ForceMode2D.Impulse);
        }
        // Cleared on each step, or the push would act again.
        impulse = Vector3.Zero;
        if (Transform.Position.Y < -5f) Destroy(GameObject);
    }
}
