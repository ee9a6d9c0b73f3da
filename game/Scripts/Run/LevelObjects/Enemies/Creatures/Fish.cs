/*
 * Drives a fish through a state machine that FixedUpdate steps: swimTo eases it along X, and fly
 * moves it on a parabola over baseY. Trigger contacts reach notice, which starts the leap routine;
 * that passes through PrepareJump to Jump, and fly then switches to Falling and back to the last
 * swim direction. State changes go through changeState, which applies the entry effects of the new
 * state. Start must run first, since it computes the swim limits, jumpStart and baseY.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>
/// Swims back and forth between <see cref="FromX"/> and <see cref="ToX"/> and, when the pilot comes into its trigger,
/// leaps out of the water in a parabola of <see cref="JumpHeight"/> (airborne 2√height / <see cref="jumpSpeed"/> s);
/// the next leap waits <see cref="jumpTimeout"/> s after the landing.
/// </summary>
public class Fish : Killable, IMovingObject
{
    public enum State
    {
        SwimmingLeft = 0,
        SwimmingRight = 1,
        PrepareJump = 2,
        Jump = 3,
        Falling = 4,
        Dead = 5,
    }

    public float FromX, ToX;
    public float JumpHeight = 4f;
    public float jumpSpeed = 5f;
    public float jumpTimeout = 2f;
    public float epsilon = 0.2f;
    public Rigidbody2D? rigidbody;
    public SpriteRenderer? spriteRenderer;
    public float maxSpeed = 2f;
    public float acceleration = 0.8f;

    float leftPosition, rightPosition, currentVelocity, jumpStart, jumpProgress, baseY, timeSinceLastJump;
    State state = State.SwimmingLeft, lastSwimState = State.SwimmingLeft;
    Vector2 velocity;

    public Vector2 Velocity => velocity;
    public State CurrentState => state;

    protected override void Start()
    {
        base.Start();
        rightPosition = MathF.Max(FromX, ToX);
        leftPosition = MathF.Min(FromX, ToX);
        // Height is JumpHeight − jumpProgress², which is zero at ±√JumpHeight. With a height of 4
        // progress runs from −2 to 2, at 5 per second about 0.8 s in the air.
        jumpStart = -MathF.Sqrt(MathF.Max(0f, JumpHeight));
        baseY = Transform.Position.Y;
        changeState(state);
    }

    protected override void FixedUpdate()
    {
        switch (state)
        {
            case State.SwimmingLeft: swimTo(leftPosition); break;
            case State.SwimmingRight: swimTo(rightPosition); break;
            case State.Jump:
            case State.Falling: fly(); break;
        }
    }

    void swimTo(float x)
    {
        // Advances only while swimming, so although Falling resets it, the timeout effectively
        // counts from the landing. It starts at 0, so the first leap waits too.
        timeSinceLastJump += Time.FixedDeltaTime;
        var body = bodyPosition;
        float newX = GameMath.SmoothDamp(body.X, x, ref currentVelocity, acceleration, maxSpeed, Time.FixedDeltaTime);
        // Playback follows the share of top speed, never below 0.4: a velocity of −1 with maxSpeed
        // 2 gives 0.5. The zero test avoids a division by zero.
        if (animator != null) animator.Speed = MathF.Max(0.4f, maxSpeed != 0f ? MathF.Abs(currentVelocity / maxSpeed) : 0f);
        moveTo(new Vector2(newX, body.Y));
        // The damped motion slows as it nears the limit, so the turn comes within epsilon of it
        // instead of waiting for an exact match.
        if (MathF.Abs(newX - x) < epsilon) changeState(state == State.SwimmingLeft ? State.SwimmingRight : State.SwimmingLeft);
    }

    void fly()
    {
        jumpProgress += Time.FixedDeltaTime * jumpSpeed;
        float h = JumpHeight - jumpProgress * jumpProgress;
        // Height is rebuilt from baseY on each step, so small landing offsets do not add up over
        // several leaps.
        moveTo(new Vector2(bodyPosition.X, baseY + h));
        velocity = new Vector2(0f, -2f * jumpProgress);
        // With the defaults Falling begins just before the top, at progress −0.45, and ends near
        // 1.95. One step of progress must be shorter than the window around the top (about 0.89
        // wide), or the switch to Falling is missed.
        if (state == State.Jump && h > JumpHeight - epsilon) changeState(State.Falling);
        else if (state == State.Falling && h < epsilon) changeState(lastSwimState);
    }

    Vector2 bodyPosition => rigidbody != null ? rigidbody.Position : new Vector2(Transform.Position.X, Transform.Position.Y);

    void moveTo(Vector2 at)
    {
        if (rigidbody != null) rigidbody.MovePosition(at);
        else Transform.Position = new Vector3(at, Transform.Position.Z);
    }

    protected override void OnTriggerEnter2D(Collider2D other) => notice(other);

    /// <summary>
    /// Lets a pilot who entered during the timeout or a leap still set off the next one by staying.
    /// </summary>
    protected override void OnTriggerStay2D(Collider2D other) => notice(other);

    void notice(Collider2D other)
    {
        if (!other.GameObject.IsInLayer(Layers.Character)) return;
        if (timeSinceLastJump < jumpTimeout) return;
        if (state != State.SwimmingLeft && state != State.SwimmingRight) return;
        StartRoutine(leap());
    }

    IEnumerator leap()
    {
        changeState(State.PrepareJump);
        if (animator != null && animator.HasState(0, Animator.Hash("charge")))
            yield return AnimatorHelper.PlayAndWaitForStateToFinish(animator, "charge");
        // The state may have changed during the charge animation; only a fish still preparing goes
        // on to jump.
        if (state == State.PrepareJump) changeState(State.Jump);
    }

    void changeState(State next)
    {
        switch (next)
        {
            case State.SwimmingLeft:
            case State.SwimmingRight:
                play("swim");
                if (spriteRenderer != null)
                {
                    spriteRenderer.Transform.LocalRotation = Quaternion.Identity;
                    spriteRenderer.FlipX = next == State.SwimmingRight;
                }
                break;
            case State.PrepareJump:
                // Reads the old state, which works because state is assigned only after the
                // switch; fly returns to this direction on landing.
                lastSwimState = state;
                if (animator != null) animator.Speed = 1f;
                break;
            case State.Jump:
                play("snap");
                jumpProgress = jumpStart;
                if (animator != null) animator.Speed = 1f;
                if (spriteRenderer != null)
                {
                    // The unflipped picture faces left, so a quarter turn clockwise points it up;
                    // Falling flips it to point down.
                    spriteRenderer.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
                    spriteRenderer.FlipX = false;
                }
                break;
            case State.Falling:
                timeSinceLastJump = 0f;
                if (spriteRenderer != null) spriteRenderer.FlipX = true;
                break;
            case State.Dead:
                // FixedUpdate has no case for Dead, so from here physics alone moves the body.
                if (rigidbody != null) rigidbody.BodyType = RigidbodyType2D.Dynamic;
                if (animator != null) animator.Speed = 0f;
                break;
        }
        state = next;
    }

    void play(string name)
    {
        if (animator != null && animator.HasState(0, Animator.Hash(name))) animator.Play(name, 0);
    }

    protected override void OnDie(object? killer)
    {
        // Ends a pending leap first, so it cannot resume and overwrite Dead.
        StopAllRoutines();
        changeState(State.Dead);
        velocity = Vector2.Zero;
        base.OnDie(killer);
    }
}
