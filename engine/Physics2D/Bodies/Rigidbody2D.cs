using System.Numerics;
using Engine.PhysicsSystem.Colliders;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.PhysicsSystem.Bodies;

/// <summary>
/// A body in the 2D world. Timing, per fixed step: code moves of the transform are pushed to the body, forces
/// and <see cref="MovePosition"/> apply, the world steps, then the body's x, y and z rotation are written back to
/// the transform (its z and other rotation axes are kept). Angles are degrees; Aether works in radians.
/// Colliders on this object and below it (down to the next body) become this body's shapes.
/// </summary>
public sealed class Rigidbody2D : Component
{
    [Serialize("BodyType")] RigidbodyType2D bodyType;
    [Serialize("Simulated")] bool simulated = true;
    [Serialize("Mass")] float mass = 1f;
    [Serialize("UseAutoMass")] bool useAutoMass;
    [Serialize("GravityScale")] float gravityScale = 1f;
    [Serialize("LinearDamping")] float linearDamping;
    [Serialize("AngularDamping")] float angularDamping = 0.05f;
    [Serialize("Constraints")] RigidbodyConstraints2D constraints;
    [Serialize("CollisionDetection")] CollisionDetectionMode2D collisionDetection;
    [Serialize("SharedMaterial")] PhysicsMaterial2D? sharedMaterial;
    [Serialize("SleepingAllowed")] bool sleepingAllowed = true;

    // World bookkeeping, owned by PhysicsWorld2D.
    internal PhysicsWorld2D? World;
    internal Body? Body;
    // The body kept while this is out of the world, taken up again when it comes back (nothing made anew).
    internal Body? ParkedBody;
    internal PhysicsWorld2D? ParkedIn;
    internal ulong LastStamp;
    internal readonly List<Collider2D> Colliders = new();

    // Velocity set before the body exists is kept for it.
    Vector2 pendingVelocity;
    float pendingAngularVelocity;

    bool hasMovePosition, hasMoveRotation, moveApplied;
    Vector2 moveTarget;
    float moveRotationTarget;
    Vector2 velocityBeforeMove;
    float angularBeforeMove;
    Vector2 frozenPosition;

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            bodyType = value;
            if (Body is null) return;
            Body.BodyType = ToAether(value);
            ApplyMass();
        }
    }

    /// <summary>An unsimulated body keeps its shapes but takes part in nothing: no contacts, no triggers, no queries.</summary>
    public bool Simulated
    {
        get => simulated;
        set
        {
            if (simulated == value) return;
            simulated = value;
            if (Body is not null) Body.Enabled = value;
        }
    }

    public bool IsKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    public float Mass
    {
        get => Body is not null && useAutoMass ? Body.Mass : mass;
        set
        {
            if (!FiniteGuard.Ok(value))
            {
                FiniteGuard.Refuse(this, "Rigidbody2D.Mass", value, mass);
                return;
            }
            if (value <= 0) throw new ArgumentOutOfRangeException(nameof(value), "A mass is positive.");
            mass = value;
            ApplyMass();
        }
    }

    /// <summary>The mass comes from the colliders' areas and densities.</summary>
    public bool UseAutoMass
    {
        get => useAutoMass;
        set { useAutoMass = value; ApplyMass(); }
    }

    public float GravityScale
    {
        get => gravityScale;
        set
        {
            if (!FiniteGuard.Ok(value))
            {
                FiniteGuard.Refuse(this, "Rigidbody2D.GravityScale", value, gravityScale);
                return;
            }
            gravityScale = value;
            if (Body is null) return;
            Body.IgnoreGravity = value != 1f;
            Body.Awake = true;
        }
    }

    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            if (!FiniteGuard.Ok(value))
            {
                FiniteGuard.Refuse(this, "Rigidbody2D.LinearDamping", value, linearDamping);
                return;
            }
            linearDamping = value;
            if (Body is not null) Body.LinearDamping = value;
        }
    }

    public float AngularDamping
    {
        get => angularDamping;
        set
        {
            if (!FiniteGuard.Ok(value))
            {
                FiniteGuard.Refuse(this, "Rigidbody2D.AngularDamping", value, angularDamping);
                return;
            }
            angularDamping = value;
            if (Body is not null) Body.AngularDamping = value;
        }
    }

    public RigidbodyConstraints2D Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (Body is null) return;
            Body.FixedRotation = (value & RigidbodyConstraints2D.FreezeRotation) != 0;
            frozenPosition = Body.Position.ToNumerics();
        }
    }

    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        set => Constraints = value ? constraints | RigidbodyConstraints2D.FreezeRotation : constraints & ~RigidbodyConstraints2D.FreezeRotation;
    }

    public CollisionDetectionMode2D CollisionDetection
    {
        get => collisionDetection;
        set { collisionDetection = value; if (Body is not null) Body.IsBullet = value == CollisionDetectionMode2D.Continuous; }
    }

    public PhysicsMaterial2D? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            if (World is null) return;
            foreach (var c in Colliders) World.RefreshMaterial(c);
        }
    }

    public bool SleepingAllowed
    {
        get => sleepingAllowed;
        set { sleepingAllowed = value; if (Body is not null) Body.SleepingAllowed = value; }
    }

    // ---- state ----------------------------------------------------------------------------------

    public Vector2 LinearVelocity
    {
        get => Body is not null ? Body.LinearVelocity.ToNumerics() : pendingVelocity;
        set
        {
            if (!FiniteGuard.Ok(value))
            {
                FiniteGuard.Refuse(this, "Rigidbody2D.LinearVelocity", value, LinearVelocity);
                return;
            }
            pendingVelocity = value;
            if (Body is null) return;
            Body.LinearVelocity = value.ToAether();
            if (value != Vector2.Zero) Body.Awake = true;
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body is not null ? Body.AngularVelocity * GameMath.Rad2Deg : pendingAngularVelocity;
        set
        {
            if (!FiniteGuard.Ok(value))
            {
                FiniteGuard.Refuse(this, "Rigidbody2D.AngularVelocity", value, AngularVelocity);
                return;
            }
            pendingAngularVelocity = value;
            if (Body is null) return;
            Body.AngularVelocity = value * GameMath.Deg2Rad;
            if (value != 0) Body.Awake = true;
        }
    }

    /// <summary>The body's position; setting it moves body and transform at once.</summary>
    public Vector2 Position
    {
        get
        {
            if (Body is not null) return Body.Position.ToNumerics();
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            if (!FiniteGuard.Ok(value))
            {
                FiniteGuard.Refuse(this, "Rigidbody2D.Position", value, Position);
                return;
            }
            var t = Transform;
            var p = t.Position;
            t.Position = new Vector3(value.X, value.Y, p.Z);
            World?.PushNow(this);
        }
    }

    /// <summary>The body's angle in degrees; setting it turns body and transform at once.</summary>
    public float Rotation
    {
        get => Body is not null ? Body.Rotation * GameMath.Rad2Deg : AetherMath.Angle(Transform.Rotation) * GameMath.Rad2Deg;
        set
        {
            if (!FiniteGuard.Ok(value))
            {
                FiniteGuard.Refuse(this, "Rigidbody2D.Rotation", value, Rotation);
                return;
            }
            var t = Transform;
            var e = t.EulerAngles;
            t.EulerAngles = new Vector3(e.X, e.Y, value);
            World?.PushNow(this);
        }
    }

    /// <summary>Centre of mass in the body's local space.</summary>
    public Vector2 CenterOfMass => Body is not null ? Body.LocalCenter.ToNumerics() : Vector2.Zero;

    public Vector2 WorldCenterOfMass => Body is not null ? Body.WorldCenter.ToNumerics() : Position;

    /// <summary>Rotational inertia about the centre of mass.</summary>
    public float Inertia
    {
        get
        {
            if (Body is null) return 0;
            var c = Body.LocalCenter;
            return Body.Inertia - Body.Mass * (c.X * c.X + c.Y * c.Y);
        }
    }

    public bool IsAwake() => Body is not null && Body.Awake;
    public bool IsSleeping() => Body is not null && !Body.Awake;
    public void WakeUp() { if (Body is not null) Body.Awake = true; }
    public void Sleep() { if (Body is not null) Body.Awake = false; }

    /// <summary>Whether the body takes part in the world now (active, simulated).</summary>
    public bool IsSimulatedNow => Body is not null && Body.Enabled;

    // ---- forces ---------------------------------------------------------------------------------

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!FiniteGuard.Ok(force))
        {
            FiniteGuard.Refuse(this, "Rigidbody2D.AddForce", force, Vector2.Zero);
            return;
        }
        if (Body is null || bodyType != RigidbodyType2D.Dynamic) return;
        var f = force.ToAether();
        if (mode == ForceMode2D.Force) Body.ApplyForce(ref f);
        else Body.ApplyLinearImpulse(ref f);
    }

    /// <summary>A force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector2 relativeForce, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body is null) return;
        AddForce(Body.GetWorldVector(relativeForce.ToAether()).ToNumerics(), mode);
    }

    /// <summary>A force at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!FiniteGuard.Ok(force) || !FiniteGuard.Ok(position))
        {
            FiniteGuard.Refuse(this, "Rigidbody2D.AddForceAtPosition", (force, position), (Vector2.Zero, position));
            return;
        }
        if (Body is null || bodyType != RigidbodyType2D.Dynamic) return;
        var f = force.ToAether();
        var p = position.ToAether();
        if (mode == ForceMode2D.Force) Body.ApplyForce(ref f, ref p);
        else Body.ApplyLinearImpulse(ref f, ref p);
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!FiniteGuard.Ok(torque))
        {
            FiniteGuard.Refuse(this, "Rigidbody2D.AddTorque", torque, 0f);
            return;
        }
        if (Body is null || bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Force) Body.ApplyTorque(torque);
        else Body.ApplyAngularImpulse(torque);
    }

    /// <summary>Moves the body to the point during the next step, with the velocity that takes it there, so it
    /// pushes what is in the way (a kinematic body pushes dynamic ones). The velocity is put back after the step.</summary>
    public void MovePosition(Vector2 position)
    {
        if (!FiniteGuard.Ok(position))
        {
            FiniteGuard.Refuse(this, "Rigidbody2D.MovePosition", position, Position);
            return;
        }
        moveTarget = position;
        hasMovePosition = true;
    }

    /// <summary>Turns the body to the angle (degrees) during the next step.</summary>
    public void MoveRotation(float angle)
    {
        if (!FiniteGuard.Ok(angle))
        {
            FiniteGuard.Refuse(this, "Rigidbody2D.MoveRotation", angle, Rotation);
            return;
        }
        moveRotationTarget = angle;
        hasMoveRotation = true;
    }

    // ---- points ---------------------------------------------------------------------------------

    /// <summary>A world point in the body's local space.</summary>
    public Vector2 GetPoint(Vector2 worldPoint) => Body is not null ? Body.GetLocalPoint(worldPoint.ToAether()).ToNumerics() : worldPoint - Position;

    /// <summary>A local point of the body in world space.</summary>
    public Vector2 GetRelativePoint(Vector2 localPoint) => Body is not null ? Body.GetWorldPoint(localPoint.ToAether()).ToNumerics() : localPoint + Position;

    public Vector2 GetVector(Vector2 worldVector) => Body is not null ? Body.GetLocalVector(worldVector.ToAether()).ToNumerics() : worldVector;

    public Vector2 GetRelativeVector(Vector2 localVector) => Body is not null ? Body.GetWorldVector(localVector.ToAether()).ToNumerics() : localVector;

    public Vector2 GetPointVelocity(Vector2 worldPoint) =>
        Body is not null ? Body.GetLinearVelocityFromWorldPoint(worldPoint.ToAether()).ToNumerics() : Vector2.Zero;

    /// <summary>The colliders that are this body's shapes now; returns the count.</summary>
    public int GetAttachedColliders(List<Collider2D> results)
    {
        results.Clear();
        foreach (var c in Colliders)
            if (!c.IsDestroyed) results.Add(c);
        return results.Count;
    }

    // ---- engine side ----------------------------------------------------------------------------

    internal override void EngineEnable() => PhysicsWorld2D.Current?.AddBody(this);
    internal override void EngineDisable() => World?.RemoveBody(this);
    internal override void EngineParentChanged() => World?.AttachmentsChanged();

    internal static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    /// <summary>Applies the serialized settings to a freshly made body.</summary>
    internal void Configure(Body b)
    {
        b.Tag = this;
        b.Enabled = simulated;
        b.LinearDamping = linearDamping;
        b.AngularDamping = angularDamping;
        b.FixedRotation = (constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        b.IsBullet = collisionDetection == CollisionDetectionMode2D.Continuous;
        b.IgnoreGravity = gravityScale != 1f;
        b.SleepingAllowed = sleepingAllowed;
        b.LinearVelocity = pendingVelocity.ToAether();
        b.AngularVelocity = pendingAngularVelocity * GameMath.Deg2Rad;
        frozenPosition = b.Position.ToNumerics();
    }

    /// <summary>A fixed mass keeps the shapes' distribution: inertia scales with it.</summary>
    internal void ApplyMass()
    {
        if (Body is null || bodyType != RigidbodyType2D.Dynamic) return;
        Body.ResetMassData();
        if (useAutoMass) return;
        float auto = Body.Mass;
        if (auto <= 0 || auto == mass) { if (auto <= 0) Body.Mass = mass; return; }
        float inertia = Body.Inertia;
        Body.Mass = mass;
        if (!Body.FixedRotation) Body.Inertia = inertia * (mass / auto);
    }

    /// <summary>Before the step: moves, scaled gravity, frozen axes.</summary>
    internal void BeforeStep(float dt, Vector2 gravity)
    {
        var b = Body!;
        if (!b.Enabled) return;
        if (hasMovePosition || hasMoveRotation)
        {
            velocityBeforeMove = b.LinearVelocity.ToNumerics();
            angularBeforeMove = b.AngularVelocity;
            if (hasMovePosition) b.LinearVelocity = ((moveTarget - b.Position.ToNumerics()) / dt).ToAether();
            if (hasMoveRotation)
            {
                float delta = GameMath.DeltaAngle(b.Rotation * GameMath.Rad2Deg, moveRotationTarget) * GameMath.Deg2Rad;
                b.AngularVelocity = delta / dt;
            }
            b.Awake = true;
            moveApplied = true;
        }
        if (bodyType == RigidbodyType2D.Dynamic && gravityScale != 1f && gravityScale != 0f && b.Awake)
        {
            var g = (gravity * gravityScale * b.Mass).ToAether();
            b.ApplyForce(ref g);
        }
        if ((constraints & RigidbodyConstraints2D.FreezePosition) != 0)
        {
            var v = b.LinearVelocity;
            if ((constraints & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0;
            if ((constraints & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0;
            b.LinearVelocity = v;
        }
    }

    internal void AfterStep()
    {
        var b = Body!;
        if (moveApplied)
        {
            if (hasMovePosition)
            {
                // Land exactly on the target and keep the velocity the body had.
                if (bodyType != RigidbodyType2D.Dynamic) b.SetTransform(moveTarget.ToAether(), b.Rotation);
                b.LinearVelocity = velocityBeforeMove.ToAether();
            }
            if (hasMoveRotation) b.AngularVelocity = angularBeforeMove;
            hasMovePosition = hasMoveRotation = moveApplied = false;
        }
        if ((constraints & RigidbodyConstraints2D.FreezePosition) != 0)
        {
            var p = b.Position;
            bool fx = (constraints & RigidbodyConstraints2D.FreezePositionX) != 0, fy = (constraints & RigidbodyConstraints2D.FreezePositionY) != 0;
            if (fx) p.X = frozenPosition.X;
            if (fy) p.Y = frozenPosition.Y;
            if (p != b.Position) b.SetTransform(p, b.Rotation);
        }
    }

    /// <summary>After a code move, the frozen axes hold the new place.</summary>
    internal void Pushed() { if (Body is not null) frozenPosition = Body.Position.ToNumerics(); }
}
