using System.Numerics;
using Engine;
using Engine.Animation;

/// <summary>
/// A fog puff that gives way: whatever passes through its trigger pushes it aside, mostly across its own path, and
/// the puff dissolves as it drifts from where it was (its animator's "DissappearAnimationPosition" runs from 0 to 1),
/// then switches itself off.
/// </summary>
public class FogParticle : Behaviour
{
    static readonly int idleHash = Animator.Hash("Idle");
    static readonly int disappearHash = Animator.Hash("Disappear");
    static readonly int disappearPositionHash = Animator.Hash("DissappearAnimationPosition");

    public Animator? animator;
    public Collider2D? trigger;
    public float Damping = 0.5f;
    /// <summary>Distance moved (summed per axis) at which the puff is gone.</summary>
    public float DisappearDistance = 5f;
    public float DisappearTime = 5f;
    public float TimerMinDistance = 2f;
    public float disappearTime;
    public bool disappearing;
    public Vector3 startPosition;
    public Vector2 moveSpeed;

    protected override void Start()
    {
        // Out of step with its neighbours.
        if (animator != null) animator.Play(idleHash, 0, Rng.Value);
        startPosition = Transform.Position;
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (!disappearing)
        {
            disappearing = true;
            if (animator != null) animator.SetTrigger(disappearHash);
        }
        var body = other.AttachedRigidbody;
        var v = body != null ? body.LinearVelocity : Vector2.Zero;
        // The way from the puff to the intruder stands for the normal of their shortest distance: the distance query
        // allocates in the physics library on every call, and this runs every step something stays.
        var n = pushDirection(other);
        float s = v.X * n.Y - v.Y * n.X >= 0f ? -1f : 1f;
        float dt = Time.FixedDeltaTime;
        moveSpeed.X += s * (0.2f * v.X - v.Y) * dt;
        moveSpeed.Y += s * (v.X + 0.2f * v.Y) * dt;
    }

    Vector2 pushDirection(Collider2D other)
    {
        var from = trigger != null ? trigger.Bounds.Center : Transform.Position;
        var d = other.Bounds.Center - from;
        var flat = new Vector2(d.X, d.Y);
        float length = flat.Length();
        return length > 1e-6f ? flat / length : Vector2.Zero;
    }

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        Transform.Translate(new Vector3(moveSpeed.X * dt, moveSpeed.Y * dt, 0f), relativeToSelf: true);
        moveSpeed *= Damping;
    }

    protected override void Update()
    {
        if (!disappearing) return;
        var p = Transform.Position;
        float d = MathF.Abs(p.X - startPosition.X) + MathF.Abs(p.Y - startPosition.Y);
        float r = d / DisappearDistance;
        float q = 0f;
        if (r > TimerMinDistance)
        {
            disappearTime += Time.DeltaTime;
            q = disappearTime / DisappearTime;
        }
        float position = MathF.Max(r, q);
        if (animator != null) animator.SetFloat(disappearPositionHash, position);
        if (position >= 1f) GameObject.SetActive(false);
    }
}
