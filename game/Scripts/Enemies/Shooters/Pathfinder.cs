using System.Numerics;
using Engine;
using Engine.Pathfinding;
using Engine.PhysicsSystem;
using Tarnwick;

namespace Vell;

/// <summary>
/// The pathfinding drone: it waits until the pilot is in sight inside its detection area, flies a path around the
/// walls toward it until within the agent's end-reached distance, then turns its gun onto the lead point and fires
/// one shot whenever the gun is within 5° of it and <see cref="shootInterval"/> has passed. Losing sight while
/// following, it flies on to where it last saw the pilot. Its death is an exploder's blast.
/// </summary>
public class Pathfinder : ExploderBase
{
    public enum State
    {
        Waiting = 0,
        Following = 1,
        LostSight = 2,
        Shooting = 3,
    }

    public const float AimTolerance = 5f;

    public PathAgent? path;
    public float shootInterval = 1f;
    public ProjectileCache? bulletCache;
    public float bulletSpeed = 4f;
    public int bulletDamage = 20;
    public string targetAcquiredAnimationParameter = "target_acquired";
    public LayerMask ObstaclesLayerMask;
    public Aimer? aimer;
    public State currentState;
    public float nextShotTime;
    public Vector2 targetDirection;
    public float targetDistance;
    public CollisionObserver? collisionObserver;
    public Sound? shootSound;
    Action? stateUpdate;

    /// <summary>Shots fired so far.</summary>
    public int Fired { get; private set; }

    float EndReached => path != null ? path.EndReachedDistance : 0f;

    Vector2 Position2D
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    protected override void Start() => setState(State.Waiting);

    protected override void Update()
    {
        if (Died) return;
        stateUpdate?.Invoke();
    }

    void setState(State state)
    {
        if (state == State.Following && currentState == State.Waiting && animator != null && !string.IsNullOrEmpty(targetAcquiredAnimationParameter))
            animator.SetBool(targetAcquiredAnimationParameter, true);
        currentState = state;
        stateUpdate = state switch
        {
            State.Following => following,
            State.LostSight => lostSight,
            State.Shooting => shooting,
            _ => waiting,
        };
    }

    /// <summary>Measures the way to the contact; true when nothing of <see cref="ObstaclesLayerMask"/> is between.</summary>
    bool targetInSight()
    {
        if (collisionObserver == null || !collisionObserver.IsColliding || collisionObserver.Target == null) return false;
        var p = collisionObserver.Target.Position;
        targetDirection = new Vector2(p.X, p.Y) - Position2D;
        targetDistance = targetDirection.Length();
        if (targetDistance <= 0f) return true;
        return !Physics2D.Raycast(Position2D, targetDirection / targetDistance, targetDistance, ObstaclesLayerMask);
    }

    void follow()
    {
        if (path != null && collisionObserver != null && collisionObserver.Target != null) path.Destination = collisionObserver.Target.Position;
    }

    void waiting()
    {
        if (!targetInSight()) return;
        if (targetDistance > EndReached)
        {
            follow();
            setState(State.Following);
        }
        else
        {
            if (path != null) path.IsStopped = true;
            setState(State.Shooting);
        }
    }

    void following()
    {
        if (targetDistance <= EndReached)
        {
            setState(State.Shooting);
            return;
        }
        if (!targetInSight())
        {
            setState(State.LostSight);
            return;
        }
        if (path != null) path.IsStopped = false;
        follow();
        if (aimer != null && collisionObserver != null && collisionObserver.Target != null) aimer.UpdateAim(collisionObserver.Target);
    }

    void lostSight()
    {
        if (!targetInSight()) return;
        follow();
        setState(State.Following);
    }

    void shooting()
    {
        if (!targetInSight())
        {
            setState(State.Waiting);
            return;
        }
        if (aimer == null) return;
        aimer.UpdateAim(collisionObserver != null ? collisionObserver.PredictableTarget : null, bulletSpeed, targetDirection);
        if (Time.GameTime < nextShotTime || aimer.angleDistance > AimTolerance) return;
        fire();
        nextShotTime = Time.GameTime + shootInterval;
        setState(State.Waiting);
    }

    void fire()
    {
        if (bulletCache == null || aimer == null) return;
        var bullet = bulletCache.GetObject();
        var outlet = aimer.Outlet != null ? aimer.Outlet : aimer.Transform;
        bullet.SpawnTransform = outlet;
        if (shootSound != null) shootSound.Play();
        var o = outlet.Position;
        bullet.Shoot(new Vector3(o.X, o.Y, o.Z - 0.1f), aimer.currentDirection, bulletSpeed, Vector3.UnitY);
        bullet.Damage = bulletDamage;
        Fired++;
    }
}
