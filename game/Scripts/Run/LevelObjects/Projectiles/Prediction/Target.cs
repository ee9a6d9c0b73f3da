/*
 * ToggleMoving starts or stops the shuttle, nextCorner picks the corner and the velocity toward
 * it, and FixedUpdate carries the body there and feeds each moved step's velocity to
 * predictableTarget. The left flag holds which corner comes next.
 */
using System.Numerics;
using Engine;
using Engine.InputSystem;
using Tarnwick;
using Engine.InputSystem.Devices;

/// <summary>A target that shuttles between the bottom corners of its area (M toggles it), turning as it goes.</summary>
public class Target : Behaviour
{
    public Transform? _aimPos;
    public Rigidbody2D? rigidbody;
    public PredictableTarget? predictableTarget;
    public Collider2D? MovementBounds;
    public Vector2 nextPosition;
    public float MovementTime = 2f;
    public float moveSpeed = 7.5f;
    public bool left;
    public bool StartMoving = true;

    public Transform AimPos => _aimPos != null ? _aimPos : Transform;
    public Vector2 Velocity { get; private set; }
    public bool Moving { get; private set; }

    protected override void Start()
    {
        if (StartMoving) ToggleMoving();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.M)) ToggleMoving();
    }

    public void ToggleMoving()
    {
        Moving = !Moving;
        // Starting picks a new corner instead of resuming the old one; stopping zeroes Velocity
        // for its readers.
        if (Moving) nextCorner();
        else Velocity = Vector2.Zero;
    }

    void nextCorner()
    {
        if (MovementBounds == null || rigidbody == null) return;
        var b = MovementBounds.Bounds;
        nextPosition = left ? new Vector2(b.Min.X, b.Min.Y) : new Vector2(b.Max.X, b.Min.Y);
        left = !left;
        // The speed follows from the distance: 10 units in a MovementTime of 2 s give 5 per
        // second, overwriting the moveSpeed set before.
        Velocity = (nextPosition - rigidbody.Position) / MovementTime;
        moveSpeed = Velocity.Length();
    }

    protected override void FixedUpdate()
    {
        if (!Moving || rigidbody == null) return;
        float dt = Time.FixedDeltaTime;
        // Closer than one step's travel counts as arrived, which avoids overshooting; this step
        // only picks the next corner.
        if (Vector2.Distance(rigidbody.Position, nextPosition) < dt * moveSpeed)
        {
            nextCorner();
            return;
        }
        rigidbody.MoveRotation(rigidbody.Rotation + 30f * dt);
        rigidbody.MovePosition(rigidbody.Position + dt * Velocity);
        if (predictableTarget != null) predictableTarget.AddData(Velocity);
    }
}
