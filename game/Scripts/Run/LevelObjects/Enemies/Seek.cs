/*
 * Steers a physics body through a repeating cycle of search, lock-on, charge and rest, one step
 * per Update. Its gameReady callback fetches the pilot and records the body's damping; without a
 * pilot Update does nothing. The lock-on yields two separate things: the last seen place, near
 * which the charge brakes, and a fixed velocity along which it flies. Collision callbacks keep the
 * staying flag, by which Update notices a blocked charge, and report contacts through hit. Damping
 * is switched off for a charge and must be put back when it ends.
 */
using System.Numerics;
using Engine;
using Engine.PhysicsSystem;
using Tarnwick;

namespace Vell;

/// <summary>
/// Moves a body at the pilot in charges: it looks for the pilot within <see cref="maxDistance"/> (<c>Seeking</c>),
/// locks on for <see cref="targettingDuration"/> while it keeps the last place it saw the pilot (<c>Targetting</c>),
/// charges at <see cref="maxSpeed"/> toward where the pilot is at the end of the lock-on (<c>Moving</c>) until it is
/// within <see cref="brakeProximitySquared"/> of the last seen place or stuck against something for more than
/// <see cref="StuckFrames"/> frames, and rests for <see cref="pauseTime"/> (<c>Pause</c>). Runs on the frame clock.
/// </summary>
public class Seek : Behaviour
{
    public enum State
    {
        Seeking = 0,
        Targetting = 1,
        Moving = 2,
        Pause = 3,
        Dead = 4,
    }

    /// <summary>Charge frames in a row without movement while touching something that end a charge when exceeded.</summary>
    public const int StuckFrames = 8;

    public Rigidbody2D? rigidbody;
    public float maxDistance = 10f;
    public float pauseTime = 2f;
    public float maxSpeed = 10f;
    public float accelerationTime = 1f;
    public float targettingDuration = 2f;
    public float targettingFlashDuration = 2f;
    public TargettingWarning? targettingWarning;
    public LayerMask ObstaclesLayerMask;
    public LayerMask hitLayermask;
    public string[] hitTags = [];
    /// <summary>Compared with the plain distance to the goal, despite its name.</summary>
    public float brakeProximitySquared = 2f;
    public SceneEvent targetFound = new();
    public SceneEvent targetLost = new();
    public Killable.AttackerEvent hit = new();
    public SceneEvent charge = new();
    public float pauseTimer;

    State _currentState = State.Seeking;
    float targettingTimeElapsed;
    Vector2 targetDirectionNomalized;
    Transform? player;
    Character? playerCharacter;
    /// <summary>
    /// The place where the charge brakes. It doesn't set the direction, which comes from the
    /// pilot's position at the end of the lock-on.
    /// </summary>
    Vector2 targetPosition;
    float drag;
    Vector2 lastPosition;
    Vector2 targetVelocity;
    Vector2 currentAcceleration;
    /// <summary>
    /// Whether the body touches something, as last reported by the collision callbacks.
    /// </summary>
    bool staying;
    int stuckFrames;

    public State currentState
    {
        get => _currentState;
        set
        {
            var previous = _currentState;
            _currentState = value;
            // Raised on entry alone, after the state is stored, so listeners already read Moving.
            if (value == State.Moving && previous != State.Moving) charge.Invoke();
        }
    }

    public Vector2 TargetPosition => targetPosition;
    public Vector2 TargetVelocity => targetVelocity;

    protected override void Awake() => GameControllerBase.RunOnGameReady(gameReady);

    void gameReady()
    {
        // The object may have been destroyed before the game became ready.
        if (this == null) return;
        playerCharacter = MainController.Game.OrNull()?.PlayerCharacter;
        player = playerCharacter != null ? playerCharacter.Transform : null;
        // Read before any charge has set the damping to zero, so this is the value to restore.
        if (rigidbody != null) drag = rigidbody.LinearDamping;
        Enabled = true;
    }

    /// <summary>Stops the body and the mover for good.</summary>
    public void Die()
    {
        if (rigidbody != null) rigidbody.Simulated = false;
        Enabled = false;
        // Update has no case for Dead, so the cycle stays stopped.
        currentState = State.Dead;
    }

    protected override void Update()
    {
        if (rigidbody == null || player == null || playerCharacter == null) return;
        var body = rigidbody.Position;
        var pilot = new Vector2(player.Position.X, player.Position.Y);
        switch (_currentState)
        {
            case State.Seeking:
            {
                float d = Vector2.Distance(body, pilot);
                if (d > maxDistance) return;
                // A pilot in range still has to be in view and enabled before the lock-on begins.
                if (inSight(body, pilot, d) && playerCharacter.Enabled)
                {
                    currentState = State.Targetting;
                    targetFound.Invoke();
                    if (targettingWarning != null) targettingWarning.AquireTarget(player, targettingDuration, targettingFlashDuration);
                    targettingTimeElapsed = 0f;
                }
                return;
            }
            case State.Targetting:
                // Behind cover the last seen place is kept. Losing sight doesn't break off the
                // lock-on, and the charge follows anyway.
                if (inSight(body, pilot, Vector2.Distance(body, pilot))) targetPosition = pilot;
                targettingTimeElapsed += Time.DeltaTime;
                if (targettingTimeElapsed < targettingDuration) return;
                currentState = State.Moving;
                // Without damping the speed during the charge is left to the smoothing below.
                rigidbody.LinearDamping = 0f;
                var toPilot = pilot - body;
                float length = toPilot.Length();
                // Fixed for the whole charge: a pilot 3 to the right and 4 up is 5 away, giving
                // (0.6, 0.8) and, at a speed of 10, a velocity of (6, 8). A distance of zero gives
                // no direction instead of a division by zero.
                targetDirectionNomalized = length > 0f ? toPilot / length : Vector2.Zero;
                targetVelocity = targetDirectionNomalized * maxSpeed;
                return;
            case State.Moving:
            {
                // Contact alone isn't enough, as the body may slide along a wall; one frame with
                // movement or without contact starts the count again.
                if (staying && approximately(body, lastPosition)) stuckFrames++;
                else stuckFrames = 0;
                lastPosition = body;
                // The charge ends on the ninth blocked frame in a row, so the time this takes
                // depends on the frame rate.
                if (Vector2.Distance(body, targetPosition) <= brakeProximitySquared || stuckFrames > StuckFrames)
                {
                    // The velocity is left as it is; the restored damping is what slows the body
                    // during the pause.
                    rigidbody.LinearDamping = drag;
                    stuckFrames = 0;
                    pauseTimer = 0f;
                    currentState = State.Pause;
                    return;
                }
                var velocity = rigidbody.LinearVelocity;
                if (approximately(velocity, targetVelocity)) return;
                // Eases toward the fixed velocity with accelerationTime as the smoothing time and
                // no limit on the change.
                rigidbody.LinearVelocity = velocity.SmoothDamp(targetVelocity, ref currentAcceleration, accelerationTime, float.PositiveInfinity, Time.DeltaTime);
                return;
            }
            case State.Pause:
                pauseTimer += Time.DeltaTime;
                // Listeners hear this once per frame for as long as the pause lasts.
                targetLost.Invoke();
                if (pauseTimer >= pauseTime) currentState = State.Seeking;
                return;
        }
    }

    bool inSight(Vector2 from, Vector2 to, float distance)
    {
        var direction = to - from;
        float length = direction.Length();
        // At the same spot there is no direction to cast along, and the pilot counts as seen.
        if (length <= 0f) return true;
        return !Physics2D.Raycast(from, direction / length, distance, ObstaclesLayerMask);
    }

    static bool approximately(Vector2 a, Vector2 b) => GameMath.Approximately(a.X, b.X) && GameMath.Approximately(a.Y, b.Y);

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        staying = true;
        var other = collision.GameObject;
        // A matching layer is enough; the tags are tried only when it fails, and hit is raised at
        // most once per contact.
        bool hits = hitLayermask.Contains(other.Layer);
        if (!hits)
            foreach (var tag in hitTags)
                if (other.CompareTag(tag))
                {
                    hits = true;
                    break;
                }
        if (hits) hit.Invoke(other);
    }

    /// <summary>
    /// Sets the flag again when one contact has ended while another still holds.
    /// </summary>
    protected override void OnCollisionStay2D(Collision2D collision) => staying = true;

    protected override void OnCollisionExit2D(Collision2D collision) => staying = false;
}
