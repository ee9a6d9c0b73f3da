using System.Numerics;
using Engine;
using Engine.PhysicsSystem;
using Tarnwick;
using Vell;

/// <summary>
/// Keeps a hover height and pushes toward the pilot while it sees it; when it loses sight it hovers a little above
/// where it was. The sideways push is scaled by the physics step and the speed capped at <see cref="FollowMaxSpeed"/>.x.
/// </summary>
public class AIEnemy : Killable
{
    public Rigidbody2D? Rigidbody;
    public float HoverForce = 30f;
    public float FollowForce = 20f;
    public float HoverTolerance = 1f;
    public float HoverMaxSpeed = 2f;
    public Vector2 FollowMaxSpeed = new(4f, 3f);
    public LayerMask ObstaclesLayerMask;
    public LayerMask EnemiesLayerMask;
    public Vector3 targetPosition;
    public Transform? targetTransform;
    public bool hadTarget;

    protected override void Start()
    {
        base.Start();
        targetPosition = Transform.Position;
        targetTransform = MainController.Game.OrNull()?.PlayerCharacter.OrNull()?.Transform;
    }

    protected override void Update()
    {
        if (targetTransform == null) return;
        var p = Transform.Position;
        var here = new Vector2(p.X, p.Y);
        var to = new Vector2(targetTransform.Position.X, targetTransform.Position.Y) - here;
        float length = to.Length();
        bool inSight = false;
        if (length > 1e-5f)
        {
            var hit = Physics2D.Raycast(here, to / length, length + 1f, ObstaclesLayerMask | EnemiesLayerMask);
            inSight = hit && EnemiesLayerMask.Contains(hit.Collider!.GameObject.Layer);
        }
        if (inSight)
        {
            targetPosition = targetTransform.Position;
            hadTarget = true;
        }
        else if (hadTarget)
        {
            hadTarget = false;
            targetPosition = p + new Vector3(0f, HoverTolerance / 2f, 0f);
        }
    }

    protected override void FixedUpdate()
    {
        if (Rigidbody == null || Died) return;
        float dt = Time.FixedDeltaTime;
        var here = Rigidbody.Position;
        float side = targetPosition.X >= here.X ? 1f : -1f;
        // The push over this step goes into the velocity at once, so the cap holds after the step too.
        float mass = Rigidbody.Mass > 0f ? Rigidbody.Mass : 1f;
        var v = Rigidbody.LinearVelocity;
        float vx = v.X + dt * FollowForce * side / mass * dt;
        Rigidbody.LinearVelocity = new Vector2(Math.Clamp(vx, -FollowMaxSpeed.X, FollowMaxSpeed.X), v.Y);
        bool push = hadTarget
            ? (here.Y < targetPosition.Y - HoverTolerance && v.Y < FollowMaxSpeed.Y) || (here.Y > targetPosition.Y && v.Y < -FollowMaxSpeed.Y)
            : here.Y < targetPosition.Y - HoverTolerance && v.Y < HoverMaxSpeed;
        if (push) Rigidbody.AddForce(new Vector2(0f, dt * HoverForce), ForceMode2D.Force);
    }
}
