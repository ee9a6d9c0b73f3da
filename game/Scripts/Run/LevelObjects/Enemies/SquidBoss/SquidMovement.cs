using System.Collections;
using System.Numerics;
using Engine;

namespace Vell;

/// <summary>
/// The squid swims in strokes: each stroke event of its swim animation pushes the body, over the stroke's time and
/// shaped by a curve, toward the wobbling target. The rise out of the last pod moves the body straight with a smoothed
/// approach; a side switch aims the strokes at the other column with the long forward curve and brakes on arrival.
/// Strokes and the rise run on the physics step from fields, so a running one costs nothing per step.
/// </summary>
/// <remarks>A stroke toward a goal closer than <see cref="MinDistance"/> has no direction and is skipped.</remarks>
public class SquidMovement : Behaviour
{
    public const float MinDistance = 1e-4f;
    public const float FastMoveArrival = 1f, NearGoal = 4f, SwitchArrival = 0.3f, BrakeDrag = 10f, StoppedSpeed = 0.5f;

    public Rigidbody2D? Rigidbody;
    public SquidBoss? squid;
    public SquidMovementTarget? target;
    public AnimationCurve forwardForce = AnimationCurve.Linear(0f, 1f, 1f, 0f);
    public AnimationCurve pushForce = AnimationCurve.Linear(0f, 1f, 1f, 0f);
    public AnimationCurve suckForce = AnimationCurve.Linear(0f, 1f, 1f, 0f);
    public float slowForceDuration = 0.5f;
    public float forwardForceDuration = 10f;
    public float forceMultiplier = 10f;
    public float falloffDistance = 5f;
    public Vector2 currentVelocity;
    public float smoothValue = 0.2f;
    public float maxSpeed = 10f;
    public Sound? soundPropell;
    public bool executingMovement;
    public bool moving;

    public bool SwitchingSides { get; private set; }

    enum Stroke { None, Force, Fast }

    Stroke stroke;
    AnimationCurve? strokeCurve;
    float strokeDuration, strokeElapsed;
    Vector2 strokeForce;
    Vector2 fastGoal;
    bool fastFollowAfter, fastNear;
    Action? fastCallback;
    bool dead;

    /// <summary>A stroke or the rise is under way.</summary>
    public bool Stroking => stroke != Stroke.None;

    /// <summary>Refused once dead; the body keeps sinking.</summary>
    public bool Dead => dead;

    public void Suck() => moveSlow(true);

    public void Push() => moveSlow(false);

    public void FastPush() => setVolumeAndPlay(1f);

    void setVolumeAndPlay(float volume)
    {
        if (soundPropell == null) return;
        soundPropell.Volume = volume;
        soundPropell.Play();
    }

    void setVolume(float volume)
    {
        if (soundPropell != null) soundPropell.Volume = volume;
    }

    public void SetMoving(bool value)
    {
        if (moving == value) return;
        moving = value;
        if (value) Enabled = true;
    }

    /// <summary>A stroke request from the swim animation: down (<paramref name="suck"/>) or up, or along the side switch.</summary>
    public void moveSlow(bool suck)
    {
        if (executingMovement || !Enabled || dead || Rigidbody == null || target == null) return;
        var goal3 = SwitchingSides ? target.OwnPosition : target.Transform.Position;
        var d = new Vector2(goal3.X, goal3.Y) - Rigidbody.Position;
        if (!(d.Length() >= MinDistance)) return;
        AnimationCurve curve;
        float duration;
        if (SwitchingSides)
        {
            curve = forwardForce;
            duration = forwardForceDuration;
        }
        else if (suck && d.Y < 0f)
        {
            curve = suckForce;
            duration = slowForceDuration;
        }
        else if (!suck && d.Y > 0f)
        {
            curve = pushForce;
            duration = slowForceDuration;
        }
        else return;
        beginStroke(curve, duration, d);
    }

    void beginStroke(AnimationCurve curve, float duration, Vector2 d)
    {
        executingMovement = true;
        soundPropell.OrNull()?.Play();
        float length = d.Length();
        strokeCurve = curve;
        strokeDuration = duration;
        strokeElapsed = 0f;
        strokeForce = d / length * forceMultiplier * (MathF.Min(length, falloffDistance) / falloffDistance) * Rigidbody!.Mass;
        stroke = Stroke.Force;
    }

    /// <summary>The rise out of the last pod: straight to the wobbler's present position, then the target follows the pilot.</summary>
    public void FastMove(Action? callback)
    {
        if (!moving)
        {
            moving = true;
            Enabled = true;
        }
        var goal = target != null ? target.Transform.Position : Transform.Position;
        executingMovement = true;
        setVolume(1f);
        fastGoal = new Vector2(goal.X, goal.Y);
        fastFollowAfter = true;
        fastCallback = callback;
        fastNear = false;
        currentVelocity = Vector2.Zero;
        stroke = Stroke.Fast;
    }

    /// <summary>Stops the stroke or rise under way (the side switch's arrival).</summary>
    public void StopStroke() => stroke = Stroke.None;

    protected override void FixedUpdate()
    {
        var body = Rigidbody;
        if (body == null) return;
        switch (stroke)
        {
            case Stroke.Force:
                strokeElapsed += Time.FixedDeltaTime;
                if (strokeElapsed >= strokeDuration)
                {
                    executingMovement = false;
                    stroke = Stroke.None;
                    if (dead) Enabled = false;
                    return;
                }
                if (body.LinearVelocity.Length() < maxSpeed) body.AddForce(strokeForce * strokeCurve!.Evaluate(strokeElapsed / strokeDuration));
                break;
            case Stroke.Fast:
                var next = body.Position.SmoothDamp(fastGoal, ref currentVelocity, smoothValue, maxSpeed, Time.FixedDeltaTime);
                body.MovePosition(next);
                var gap = fastGoal - next;
                if (MathF.Abs(gap.X) < FastMoveArrival && MathF.Abs(gap.Y) < FastMoveArrival)
                {
                    executingMovement = false;
                    stroke = Stroke.None;
                    if (fastFollowAfter) target.OrNull()?.Follow();
                    var done = fastCallback;
                    fastCallback = null;
                    done?.Invoke();
                    setVolume(0.5f);
                }
                else if (!fastNear && MathF.Abs(gap.X) < NearGoal && MathF.Abs(gap.Y) < NearGoal)
                {
                    fastNear = true;
                    squid.OrNull()?.TriggerAnimation(SquidBoss.AnimationFlyUp_Idle);
                }
                break;
        }
    }

    /// <summary>The side switch for the caller to wait on.</summary>
    public IEnumerator SwitchSides(bool left)
    {
        var body = Rigidbody;
        if (body == null || target == null) yield break;
        setVolume(0.8f);
        target.SwitchSide(left, body.Position.Y);
        var goal3 = target.OwnPosition;
        var goal = new Vector2(goal3.X, goal3.Y);
        squid.OrNull()?.TriggerAnimation(SquidBoss.AnimationIdle_flyForward);
        SwitchingSides = true;
        bool near = false;
        while (true)
        {
            var gap = goal - body.Position;
            if (MathF.Abs(gap.X) < SwitchArrival && MathF.Abs(gap.Y) < SwitchArrival) break;
            if (!near && MathF.Abs(gap.X) < NearGoal && MathF.Abs(gap.Y) < NearGoal)
            {
                near = true;
                squid.OrNull()?.TriggerAnimation(SquidBoss.AnimationFlyForward_Idle);
            }
            yield return null;
        }
        StopStroke();
        float drag = body.LinearDamping;
        body.LinearDamping = BrakeDrag;
        while (body.LinearVelocity.Length() >= StoppedSpeed) yield return null;
        body.LinearDamping = drag;
        SwitchingSides = false;
        executingMovement = false;
        setVolume(0.5f);
    }

    /// <summary>The squid died: it sinks, and no new stroke starts; one under way runs to its end.</summary>
    public void OnDead()
    {
        if (Rigidbody != null) Rigidbody.GravityScale = 5f;
        dead = true;
        if (stroke != Stroke.Force) Enabled = false;
    }
}
