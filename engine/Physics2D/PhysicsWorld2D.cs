using System.Numerics;
using Engine.PhysicsSystem.Bodies;
using Engine.PhysicsSystem.Colliders;
using Engine.PhysicsSystem.Joints;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Engine.PhysicsSystem;

/// <summary>
/// The one Aether world of all loaded scenes, and its step. Per fixed step: attachments and joints are settled,
/// code-moved transforms pushed to bodies, forces applied, the world stepped (locked: Aether's callbacks only
/// record), broken joints reported, poses written back, solid contacts read from the contact list and triggers
/// found by our own overlap pass, then enter/stay/exit go out in key order (instance ids of the two colliders).
/// Bodies, colliders and joints are kept in creation order; nothing here iterates a hash set.
/// </summary>
internal sealed partial class PhysicsWorld2D : IEngineSubsystem, ISelectiveSubsystem
{
    FrameCalls ISelectiveSubsystem.Calls => FrameCalls.FixedStep;

    public static PhysicsWorld2D? Current { get; private set; }

    public readonly World World;
    readonly List<Rigidbody2D> bodies = new();
    readonly List<Collider2D> colliders = new();
    readonly List<Joint2D> joints = new();
    readonly List<Joint2D> broken = new();
    readonly HashSet<long> ignoredPairs = new();
    readonly ShapeSink sink = new();
    // Room for the shapes near a trigger in a crowded spot, so the trigger pass does not grow it in play.
    readonly List<Fixture> candidates = new(64);
    readonly List<Behaviour> receivers = new();
    readonly List<(Contact Contact, Vector2 Relative)> began = new();
    readonly QueryReportFixtureDelegate collectCandidate;
    readonly Action<Joint, float> onJointBroke;
    readonly uint[] matrix = new uint[ProjectSettings.LayerCount];
    SolverIterations iterations;
    Body? worldAnchor;
    bool attachmentsDirty, jointsDirty, stepping, dispatching;
    ulong syncedGlobalStamp = ulong.MaxValue;

    public readonly PairTable Contacts = new();
    public readonly PairTable Triggers = new();

    public SimulationMode2D SimulationMode = SimulationMode2D.FixedUpdate;
    public bool QueriesHitTriggers;
    public bool QueriesStartInColliders;

    /// <summary>1 / the last step's delta, for joint reactions.</summary>
    public float InverseStep { get; private set; } = 50f;

    /// <summary>Bytes allocated inside Aether's own step since install (measured around each step).</summary>
    public long AetherAllocatedBytes { get; private set; }

    public int StepCount { get; private set; }

    PhysicsWorld2D()
    {
        var s = ProjectSettings.Current;
        World = new World(s.Gravity.ToAether());
        World.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        World.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        World.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        World.ContactManager.ContactFilter = SolidFilter;
        World.ContactManager.BeginContact = RecordBegin;
        Array.Copy(s.CollisionMatrix, matrix, matrix.Length);
        iterations = new SolverIterations
        {
            VelocityIterations = s.VelocityIterations,
            PositionIterations = s.PositionIterations,
            TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
            TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
            AutoClearForces = true,
        };
        QueriesHitTriggers = s.QueriesHitTriggers;
        QueriesStartInColliders = s.QueriesStartInColliders;
        collectCandidate = f => { candidates.Add(f); return true; };
        onJointBroke = (j, _) => { if (j.Tag is Joint2D jc && !jc.Broken) { jc.Broken = true; broken.Add(jc); } };
    }

    public static PhysicsWorld2D Install()
    {
        var w = new PhysicsWorld2D();
        Current = w;
        EngineLoop.AddSubsystem(w);
        return w;
    }

    public void OnFixedStep()
    {
        if (SimulationMode == SimulationMode2D.FixedUpdate) Simulate(Time.FixedDeltaTime);
    }

    public void OnFrame(FramePhase phase) { }

    public void OnRender() { }

    public void OnReset()
    {
        if (Current == this) Current = null;
        Contacts.Clear();
        Triggers.Clear();
        World.Clear();
    }

    public Vector2 Gravity
    {
        get => World.Gravity.ToNumerics();
        set => World.Gravity = value.ToAether();
    }

    // ---- the step -------------------------------------------------------------------------------

    public bool Simulate(float dt)
    {
        if (stepping || dispatching)
        {
            EngineLog.Error("Physics2D.Simulate was called from inside a physics step or its callbacks; the call is ignored.");
            return false;
        }
        if (dt <= 0) return false;
        EnsureSynced();
        var gravity = Gravity;
        foreach (var rb in bodies) rb.BeforeStep(dt, gravity);

        stepping = true;
        long before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            // An empty world has nothing to step (and the step would still read the clock for its own timings).
            if (World.BodyList.Count > 0) World.Step(dt, ref iterations);
        }
        finally
        {
            AetherAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            stepping = false;
        }
        StepCount++;
        InverseStep = 1f / dt;

        CheckBreakTorque();
        foreach (var rb in bodies) rb.AfterStep();
        ReportBrokenJoints();
        WriteBack();
        CollectContacts();
        TriggerPass();
        Dispatch();
        return true;
    }

    /// <summary>Settles attachments, joints and code moves, so queries and the step see the scene as it is.</summary>
    public void EnsureSynced()
    {
        if (attachmentsDirty) ResolveAttachments();
        if (jointsDirty) MakeJoints();
        if (Transform.GlobalPoseStamp != syncedGlobalStamp) PushTransforms();
    }

    void PushTransforms()
    {
        foreach (var rb in bodies)
        {
            if (rb.Body is null) continue;
            ulong stamp = rb.Owner.TransformUnchecked.PoseStamp;
            if (stamp == rb.LastStamp) continue;
            rb.LastStamp = stamp;
            PushNow(rb);
        }
        foreach (var c in colliders)
        {
            if (c.Body is null && c.Composite is null) continue;
            var t = c.Owner.TransformUnchecked;
            ulong stamp = t.PoseStamp;
            if (stamp == c.LastStamp) continue;
            c.LastStamp = stamp;
            if (c.Composite is { } composite)
            {
                // A part that moved against its composite changes the composite's outlines.
                if (!AetherMath.NearlyEqual(CompositeCollider2D.PartToLocal(c, composite), c.BuiltRelative)) Rebuild(composite);
            }
            else if (c.OwnBody is not null)
            {
                AetherMath.Frame(t, out var p, out float a);
                MoveBody(c.OwnBody, p, a);
                if (!AetherMath.NearlyEqual(AetherMath.LocalToBody(t, p, a), c.BuiltRelative)) Rebuild(c);
            }
            else if (c.Attached is { } rb)
            {
                AetherMath.Frame(rb.Owner.TransformUnchecked, out var p, out float a);
                var relative = AetherMath.LocalToBody(t, p, a);
                if (!AetherMath.NearlyEqual(relative, c.BuiltRelative) && !TryShiftInPlace(c, relative)) Rebuild(c);
            }
        }
        syncedGlobalStamp = Transform.GlobalPoseStamp;
    }

    /// <summary>Moves the body to its transform now (a code move).</summary>
    public void PushNow(Rigidbody2D rb)
    {
        if (rb.Body is null) return;
        var t = rb.Owner.TransformUnchecked;
        AetherMath.Frame(t, out var p, out float a);
        MoveBody(rb.Body, p, a);
        if (rb.BodyType == RigidbodyType2D.Dynamic) rb.Body.Awake = true;
        rb.LastStamp = t.PoseStamp;
        rb.Pushed();
    }

    /// <summary>Sets a body's pose. The library may grow its broad phase doing so; those bytes count as its own, as in the step.</summary>
    void MoveBody(Body body, Vector2 position, float angle)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        body.SetTransform(position.ToAether(), angle);
        AetherAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    void WriteBack()
    {
        foreach (var rb in bodies)
        {
            var b = rb.Body;
            if (b is null || !b.Enabled || rb.BodyType == RigidbodyType2D.Static) continue;
            var t = rb.Owner.TransformUnchecked;
            if (rb.LastStamp == t.PoseStamp && !b.Awake) continue;
            var p = b.Position;
            float a = b.Rotation;
            var pos = t.Position;
            if (pos.X != p.X || pos.Y != p.Y) t.Position = new Vector3(p.X, p.Y, pos.Z);
            var q = t.Rotation;
            if (q.X == 0 && q.Y == 0)
            {
                var target = new Quaternion(0, 0, MathF.Sin(a * 0.5f), MathF.Cos(a * 0.5f));
                if (q != target) t.Rotation = target;
            }
            else
            {
                var e = q.EulerAngles();
                t.Rotation = Quat.Euler(new Vector3(e.X, e.Y, a * GameMath.Rad2Deg));
            }
            rb.LastStamp = t.PoseStamp;
            // Colliders on the body's own transform move with it; no rebuild check needed.
            foreach (var c in rb.Colliders)
                if (ReferenceEquals(c.Owner.TransformUnchecked, t)) c.LastStamp = rb.LastStamp;
        }
        syncedGlobalStamp = ulong.MaxValue;
    }

    // ---- bodies ---------------------------------------------------------------------------------

    public void AddBody(Rigidbody2D rb)
    {
        if (rb.World is not null) return;
        rb.World = this;
        var t = rb.Owner.TransformUnchecked;
        AetherMath.Frame(t, out var p, out float a);
        var type = Rigidbody2D.ToAether(rb.BodyType);
        Body body;
        if (rb.ParkedBody is { World: null } parked && ReferenceEquals(rb.ParkedIn, this))
        {
            body = parked;
            body.ResetDynamics();
            World.Add(body);
            body.SetTransform(p.ToAether(), a);
            if (body.BodyType != type) body.BodyType = type;
            if (type != BodyType.Static) body.Awake = true;
        }
        else body = World.CreateBody(p.ToAether(), a, type);
        rb.ParkedBody = null;
        rb.ParkedIn = null;
        rb.Body = body;
        rb.Configure(body);
        rb.LastStamp = t.PoseStamp;
        CreationOrder.Insert(bodies, rb);
        AttachmentsChanged();
        jointsDirty = true;
    }

    public void RemoveBody(Rigidbody2D rb)
    {
        if (rb.World != this) return;
        bodies.Remove(rb);
        // Detaching takes each collider off the list; in list order, without a copy of it.
        for (int i = 0; i < rb.Colliders.Count;)
        {
            int count = rb.Colliders.Count;
            DetachFixtures(rb.Colliders[i], park: true);
            if (rb.Colliders.Count == count) i++;
        }
        rb.Colliders.Clear();
        foreach (var j in joints)
            if (ReferenceEquals(j.OwnBody, rb) || ReferenceEquals(j.MadeWith, rb)) DropJoint(j);
        if (rb.Body is not null) World.Remove(rb.Body);
        bool keep = rb.Body is not null && !rb.IsDestroyed;
        rb.ParkedBody = keep ? rb.Body : null;
        rb.ParkedIn = keep ? this : null;
        rb.Body = null;
        rb.World = null;
        AttachmentsChanged();
    }

    public void AttachmentsChanged()
    {
        attachmentsDirty = true;
        jointsDirty = true;
    }

    // ---- colliders ------------------------------------------------------------------------------

    public void AddCollider(Collider2D c)
    {
        if (c.World is not null) return;
        c.World = this;
        CreationOrder.Insert(colliders, c);
        Attach(c);
        // Which callbacks the behaviours that will hear of its contacts take is looked up now (by reflection, once
        // per type), not in the step of a first contact.
        LearnReceivers(c.Owner);
        if (c.Attached is { } rb && !ReferenceEquals(rb.Owner, c.Owner)) LearnReceivers(rb.Owner);
    }

    static void LearnReceivers(GameObject go)
    {
        foreach (var comp in go.ComponentList)
            if (comp is Behaviour b) FlagsOf(b);
    }

    public void RemoveCollider(Collider2D c)
    {
        if (c.World != this) return;
        colliders.Remove(c);
        DetachFixtures(c, park: true);
        if (c.Composite is { } comp)
        {
            comp.Parts.Remove(c);
            c.Composite = null;
            Rebuild(comp);
        }
        if (c is CompositeCollider2D self)
        {
            foreach (var part in self.Parts) part.Composite = null;
            self.Parts.Clear();
            attachmentsDirty = true;
        }
        c.World = null;
    }

    static Rigidbody2D? FindBody(Transform t)
    {
        for (var x = t; x is not null; x = x.ParentInternal)
            foreach (var comp in x.Owner.ComponentList)
                if (comp is Rigidbody2D { World: not null } rb) return rb;
        return null;
    }

    /// <summary>The composite a part goes into: the nearest one on its object or above it, below the part's body.</summary>
    static CompositeCollider2D? FindComposite(Collider2D part)
    {
        for (var x = part.Owner.TransformUnchecked; x is not null; x = x.ParentInternal)
        {
            foreach (var comp in x.Owner.ComponentList)
            {
                if (comp is CompositeCollider2D { World: not null } cc && !ReferenceEquals(cc, part)) return cc;
            }
            foreach (var comp in x.Owner.ComponentList)
                if (comp is Rigidbody2D { World: not null }) return null;
        }
        return null;
    }

    void ResolveAttachments()
    {
        attachmentsDirty = false;
        foreach (var c in colliders)
        {
            var composite = c.UsedByComposite && c is not CompositeCollider2D ? FindComposite(c) : null;
            if (!ReferenceEquals(composite, c.Composite))
            {
                Attach(c);
                continue;
            }
            if (composite is null && (c.Body is null || !ReferenceEquals(FindBody(c.Owner.TransformUnchecked), c.Attached))) Attach(c);
        }
    }

    /// <summary>Puts the collider on its body (or into its composite), building its fixtures.</summary>
    void Attach(Collider2D c)
    {
        DetachFixtures(c);
        if (c.Composite is { } oldComposite)
        {
            oldComposite.Parts.Remove(c);
            c.Composite = null;
            Rebuild(oldComposite);
        }
        if (c.UsedByComposite && c is not CompositeCollider2D)
        {
            var composite = FindComposite(c);
            if (composite is not null)
            {
                c.Composite = composite;
                CreationOrder.Insert(composite.Parts, c);
                c.LastStamp = c.Owner.TransformUnchecked.PoseStamp;
                Rebuild(composite);
                return;
            }
        }
        BuildFixtures(c);
    }

    public void Rebuild(Collider2D c)
    {
        if (c.World != this) return;
        if (c.Composite is { } composite)
        {
            Rebuild(composite);
            return;
        }
        DetachFixtures(c);
        BuildFixtures(c);
    }

    /// <summary>
    /// A collider that only slid against its body keeps its fixtures (and their contacts): the built shapes move by
    /// the difference. False when it also turned or scaled, or holds a shape that cannot move in place.
    /// </summary>
    static bool TryShiftInPlace(Collider2D c, in Matrix3x2 relative)
    {
        var built = c.BuiltRelative;
        var linear = relative with { M31 = built.M31, M32 = built.M32 };
        if (!AetherMath.NearlyEqual(linear, built)) return false;
        foreach (var f in c.Fixtures)
            if (f.Shape is not PolygonShape and not CircleShape) return false;
        var d = new nkast.Aether.Physics2D.Common.Vector2(relative.M31 - built.M31, relative.M32 - built.M32);
        foreach (var f in c.Fixtures)
        {
            if (f.Shape is PolygonShape polygon)
            {
                var v = polygon.Vertices;
                for (int i = 0; i < v.Count; i++) v[i] += d;
                // Setting the density recomputes centroid and inertia from the moved vertices.
                polygon.Density = polygon.Density;
            }
            else if (f.Shape is CircleShape circle) circle.Position += d;
        }
        c.BuiltRelative = relative;
        if (c.Attached is { } rb)
        {
            rb.ApplyMass();
            if (rb.Body is { BodyType: not BodyType.Static } body) body.Awake = true;
        }
        return true;
    }

    void BuildFixtures(Collider2D c)
    {
        var t = c.Owner.TransformUnchecked;
        var rb = FindBody(t);
        Body body;
        Vector2 framePos;
        float frameAngle;
        if (rb is not null)
        {
            body = rb.Body!;
            AetherMath.Frame(rb.Owner.TransformUnchecked, out framePos, out frameAngle);
            c.Attached = rb;
            rb.Colliders.Add(c);
        }
        else
        {
            AetherMath.Frame(t, out framePos, out frameAngle);
            if (c.OwnBody is null && c.ParkedOwnBody is { World: null } own && ReferenceEquals(c.ParkedIn, this))
            {
                World.Add(own);
                c.OwnBody = own;
            }
            body = c.OwnBody ??= World.CreateBody(framePos.ToAether(), frameAngle, BodyType.Static);
            body.SetTransform(framePos.ToAether(), frameAngle);
            c.Attached = null;
        }
        c.Body = body;
        c.LastStamp = t.PoseStamp;
        c.BuiltRelative = AetherMath.LocalToBody(t, framePos, frameAngle);
        if (c.Parked.Count > 0 && ReferenceEquals(c.ParkedOn, body) && ReferenceEquals(c.ParkedIn, this)
            && AetherMath.NearlyEqual(c.BuiltRelative, c.ParkedRelative))
        {
            // Back unchanged: the kept fixtures go on again (their contacts start anew, as built ones would).
            c.BuiltRelative = c.ParkedRelative;
            (c.Fixtures, c.Parked) = (c.Parked, c.Fixtures);
            foreach (var f in c.Fixtures) body.Add(f);
        }
        else
        {
            if (c is CompositeCollider2D composite) composite.CollectOutlines();
            sink.Clear();
            sink.Density = c.Density;
            c.BuildShapes(sink, c.BuiltRelative);
            foreach (var shape in sink.Shapes)
            {
                var f = body.CreateFixture(shape);
                f.Tag = new FixtureTag(c, f);
                c.Fixtures.Add(f);
            }
            sink.Clear();
        }
        c.DropParked();
        RefreshFilter(c);
        RefreshMaterial(c);
        rb?.ApplyMass();
    }

    /// <summary>Takes the collider's fixtures off its body; <paramref name="park"/> (it leaves the world) keeps
    /// them on the collider when its shapes allow.</summary>
    void DetachFixtures(Collider2D c, bool park = false)
    {
        bool keep = park && c.KeepsShapesWhileOff && c.Composite is null && c.Body is not null && c.Fixtures.Count > 0 && !c.IsDestroyed;
        if (c.Body is not null)
        {
            foreach (var f in c.Fixtures) c.Body.Remove(f);
        }
        if (keep)
        {
            // The lists trade places: nothing is copied or grown.
            c.DropParked();
            (c.Fixtures, c.Parked) = (c.Parked, c.Fixtures);
            c.ParkedOn = c.Body;
            c.ParkedRelative = c.BuiltRelative;
            c.ParkedIn = this;
        }
        c.Fixtures.Clear();
        if (c.Attached is { } rb)
        {
            rb.Colliders.Remove(c);
            rb.ApplyMass();
        }
        c.Attached = null;
        c.Body = null;
        if (c.OwnBody is not null && (c.World != this || c.IsDestroyed || !c.IsActiveAndEnabled || FindBody(c.Owner.TransformUnchecked) is not null))
        {
            World.Remove(c.OwnBody);
            if (keep && ReferenceEquals(c.ParkedOn, c.OwnBody)) c.ParkedOwnBody = c.OwnBody;
            c.OwnBody = null;
        }
    }

    public void RefreshFilter(Collider2D c)
    {
        if (c.World != this) return;
        int layer = c.LayerIndex;
        var category = (Category)unchecked((int)(1u << layer));
        var collidesWith = (Category)unchecked((int)matrix[layer]);
        foreach (var f in c.Fixtures)
        {
            f.IsSensor = c.IsTrigger;
            f.CollisionCategories = category;
            f.CollidesWith = collidesWith;
        }
        if (c is CompositeCollider2D comp) foreach (var p in comp.Parts) p.LastStamp = p.Owner.TransformUnchecked.PoseStamp;
    }

    public void RefreshMaterial(Collider2D c)
    {
        // A destroyed material counts as none, like any engine object.
        var m = c.SharedMaterial;
        if (m == null && c.Attached != null) m = c.Attached!.SharedMaterial;
        bool has = m != null;
        float friction = has ? m!.Friction : PhysicsMaterial2D.DefaultFriction;
        float bounciness = has ? m!.Bounciness : 0f;
        foreach (var f in c.Fixtures)
        {
            f.Friction = friction;
            f.Restitution = bounciness;
        }
    }

    // ---- layers and ignored pairs ---------------------------------------------------------------

    public uint LayerMask(int layer) => matrix[layer];

    public void SetLayerCollision(int a, int b, bool collide)
    {
        if (collide) { matrix[a] |= 1u << b; matrix[b] |= 1u << a; }
        else { matrix[a] &= ~(1u << b); matrix[b] &= ~(1u << a); }
        foreach (var c in colliders)
            if (c.LayerIndex == a || c.LayerIndex == b) RefreshFilter(c);
    }

    public bool LayersCollide(int a, int b) => (matrix[a] & (1u << b)) != 0;

    public void IgnoreCollision(Collider2D a, Collider2D b, bool ignore)
    {
        long key = PairTable.KeyOf(a, b);
        bool changed = ignore ? ignoredPairs.Add(key) : ignoredPairs.Remove(key);
        if (!changed) return;
        // Aether filters again only when a fixture's categories change: toggle them to refilter the pair.
        foreach (var f in a.Fixtures)
        {
            var cat = f.CollisionCategories;
            f.CollisionCategories = cat == Category.None ? Category.Cat1 : Category.None;
            f.CollisionCategories = cat;
        }
    }

    public bool IsIgnored(Collider2D a, Collider2D b) => ignoredPairs.Count > 0 && ignoredPairs.Contains(PairTable.KeyOf(a, b));

    bool SolidFilter(Fixture a, Fixture b)
    {
        if (a.IsSensor || b.IsSensor) return false;
        if (FixtureTag.ColliderOf(a) is { } ca && FixtureTag.ColliderOf(b) is { } cb)
        {
            if (ReferenceEquals(ca, cb)) return false;
            if (IsIgnored(ca, cb)) return false;
        }
        return true;
    }

    bool RecordBegin(Contact contact)
    {
        var ba = contact.FixtureA.Body;
        var bb = contact.FixtureB.Body;
        began.Add((contact, (bb.LinearVelocity - ba.LinearVelocity).ToNumerics()));
        return true;
    }
}
