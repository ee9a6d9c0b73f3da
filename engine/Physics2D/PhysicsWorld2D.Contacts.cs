/*
 * Ties the engine's joints to Aether joints, turns touching contacts and trigger overlaps into
 * tracked pairs, and calls the behaviours concerned. Adding or recreating a joint marks
 * jointsDirty and leaves the building to MakeJoints. CollectContacts and TriggerPass each fill a
 * pair table between BeginStep and EndStep; Dispatch then sends one callback per side according to
 * the pair's phase and removes exited pairs. Dispatch and ReportBrokenJoints both deliver through
 * Call with dispatching set. The contact queries at the end read the same tables and skip pairs in
 * the Exit phase.
 */
using System.Numerics;
using Engine.PhysicsSystem.Bodies;
using Engine.PhysicsSystem.Colliders;
using Engine.PhysicsSystem.Joints;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AXf = nkast.Aether.Physics2D.Common.Transform;
using Complex = nkast.Aether.Physics2D.Common.Complex;

namespace Engine.PhysicsSystem;

internal sealed partial class PhysicsWorld2D
{
    // ---- joints ---------------------------------------------------------------------------------

    public void AddJoint(Joint2D j)
    {
        // A joint that already belongs to a world, this one or another, is left alone.
        if (j.World is not null) return;
        j.World = this;
        CreationOrder.Insert(joints, j);
        jointsDirty = true;
    }

    /// <summary>
    /// The ownership test makes a second call, or a call for another world's joint, do nothing.
    /// </summary>
    public void RemoveJoint(Joint2D j)
    {
        if (j.World != this) return;
        DropJoint(j);
        joints.Remove(j);
        j.World = null;
    }

    /// <summary>
    /// The joint stays in the list without an Aether joint, which is what MakeJoints looks for, so
    /// it is rebuilt with its current settings. A broken joint is not rebuilt.
    /// </summary>
    public void RecreateJoint(Joint2D j)
    {
        if (j.World != this) return;
        DropJoint(j);
        jointsDirty = true;
    }

    void DropJoint(Joint2D j)
    {
        if (j.AetherJoint is { } aj)
        {
            // Unsubscribing comes first so that this joint can no longer reach the handler. The
            // World check is needed because Aether takes a body's joints out along with the body,
            // and removing one twice is an error.
            aj.Broke -= onJointBroke;
            if (aj.World is not null) World.Remove(aj);
        }
        j.AetherJoint = null;
        j.OwnBody = null;
        j.MadeWith = null;
        jointsDirty = true;
    }

    void MakeJoints()
    {
        // A joint skipped below for want of a body does not set the flag again, so it waits until
        // something else marks the joints dirty.
        jointsDirty = false;
        foreach (var j in joints)
        {
            if (j.AetherJoint is not null || j.Broken) continue;
            var own = FindOwnBody(j);
            if (own?.Body is null) continue;
            var other = j.ConnectedBody;
            Body otherBody;
            // Joints without a connected body share one static body at the origin, created the
            // first time it is needed.
            if (other == null) otherBody = worldAnchor ??= World.CreateBody(AVec.Zero, 0, BodyType.Static);
            else if (other!.Body is null) continue;
            else otherBody = other.Body;
            var aj = j.Create(own.Body, otherBody, other == null);
            // Limits, tag and handler are set before World.Add, so they already hold when the
            // joint is first simulated.
            aj.CollideConnected = j.EnableCollision;
            aj.Breakpoint = Joint2D.Breakpoint(j.BreakForce);
            aj.Tag = j;
            aj.Broke += onJointBroke;
            World.Add(aj);
            // Records which bodies the Aether joint was built with; DropJoint clears both.
            j.OwnBody = own;
            j.MadeWith = other == null ? null : other;
        }
    }

    /// <summary>
    /// Takes the first rigidbody, in component order, that has an Aether body. Null makes
    /// MakeJoints skip the joint.
    /// </summary>
    static Rigidbody2D? FindOwnBody(Joint2D j)
    {
        foreach (var c in j.Owner.ComponentList)
            if (c is Rigidbody2D { Body: not null } rb) return rb;
        return null;
    }

    /// <summary>
    /// Aether's Breakpoint covers force, so torque is checked here. InverseStep turns the step's
    /// impulse into a torque. The comparison is strict: a torque of 10 against a limit of 10 holds,
    /// and an infinite limit is skipped.
    /// </summary>
    void CheckBreakTorque()
    {
        foreach (var j in joints)
        {
            if (j.AetherJoint is not { } aj || j.Broken || float.IsPositiveInfinity(j.BreakTorque)) continue;
            if (MathF.Abs(aj.GetReactionTorque(InverseStep)) > j.BreakTorque)
            {
                // Broken keeps the joint from being queued again, and disabling it stops its
                // effect at once. Its removal is left to ReportBrokenJoints.
                j.Broken = true;
                aj.Enabled = false;
                broken.Add(j);
            }
        }
    }

    void ReportBrokenJoints()
    {
        if (broken.Count == 0) return;
        broken.Sort(static (a, b) => a.InstanceId.CompareTo(b.InstanceId));
        dispatching = true;
        try
        {
            for (int i = 0; i < broken.Count; i++)
            {
                var j = broken[i];
                // The Aether joint goes before the callback and the component after it, so
                // behaviours receive a joint that is not yet destroyed. A joint destroyed in the
                // meantime, for instance by an earlier callback here, is dropped without a call.
                DropJoint(j);
                if (j.IsDestroyed) continue;
                var go = j.Owner;
                Call(go, ContactCallbacks.JointBreak, null, null, j);
                EngineObject.Destroy(j);
            }
        }
        finally
        {
            broken.Clear();
            dispatching = false;
        }
    }

    // ---- solid contacts -------------------------------------------------------------------------

    void CollectContacts()
    {
        Contacts.BeginStep();
        // The list is a ring whose head is a marker, not a contact: the walk starts after it and
        // ends on reaching it again. An empty list has head.Next equal to head.
        var head = World.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            // Aether keeps a contact as soon as the bounding boxes overlap, so the shapes may
            // still be apart.
            if (!c.IsTouching || !c.Enabled) continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            if (FixtureTag.ColliderOf(fa) is not { } ca || FixtureTag.ColliderOf(fb) is not { } cb || ReferenceEquals(ca, cb)) continue;
            // One pair can have several contacts, because colliders may own several fixtures; the
            // first resets the pair and the others just append. The pair may hold the colliders in
            // the opposite order to the fixtures, which aIsFixtureA records.
            var pair = Contacts.Touch(ca, cb, out bool first);
            bool aIsFixtureA = ReferenceEquals(pair.A, ca);
            if (first)
            {
                var va = fa.Body.LinearVelocity.ToNumerics();
                var vb = fb.Body.LinearVelocity.ToNumerics();
                // With fixture A's body moving at (3, 0) towards a resting B this is (-3, 0). The
                // view of A's collider gets (-3, 0) and that of B's (3, 0), whichever of them the
                // pair calls A.
                var relative = vb - va;
                // For a new pair the velocity stored in began wins, because the one read now may
                // already include the collision's response.
                if (pair.IsNew)
                    foreach (var (contact, rel) in began)
                        if (ReferenceEquals(contact, c)) { relative = rel; break; }
                // relative is fixture B's body minus fixture A's; each side sees the other minus itself.
                SetupView(pair.ViewA, pair.A, pair.B, pair.BodyA, pair.BodyB, aIsFixtureA ? relative : -relative);
                SetupView(pair.ViewB, pair.B, pair.A, pair.BodyB, pair.BodyA, aIsFixtureA ? -relative : relative);
                // Drops the contacts of an earlier step and marks the points stale. They are
                // worked out on demand, as GetContacts does through EnsurePoints.
                pair.AetherContacts.Clear();
                pair.PointsReady = false;
            }
            pair.AetherContacts.Add(c);
        }
        began.Clear();
        Contacts.EndStep();
    }

    /// <summary>
    /// Mind the naming: Collider and Rigidbody are what was hit, while OtherCollider and
    /// OtherRigidbody belong to the receiving side.
    /// </summary>
    static void SetupView(Collision2D view, Collider2D self, Collider2D other, Rigidbody2D? selfBody, Rigidbody2D? otherBody, Vector2 relative)
    {
        view.OtherCollider = self;
        view.Collider = other;
        view.OtherRigidbody = selfBody;
        view.Rigidbody = otherBody;
        view.RelativeVelocity = relative;
        view.ClearPoints();
    }

    /// <summary>World points, normal (fixture A to B) and separations of a contact's manifold.</summary>
    internal static void AddPoints(Contact c, ContactPair pair)
    {
        var fa = c.FixtureA;
        var fb = c.FixtureB;
        // A contact destroyed since the step (a body removed in a callback) has nothing to tell.
        if (fa is null || fb is null || fa.Body is null || fb.Body is null) return;
        var ca = FixtureTag.ColliderOf(fa);
        // The contact must still concern this pair: fixture A's collider has to be one of its two.
        if (ca is null || !(ReferenceEquals(ca, pair.A) || ReferenceEquals(ca, pair.B))) return;
        bool aIsFixtureA = ReferenceEquals(pair.A, ca);
        ref var m = ref c.Manifold;
        int count = m.PointCount;
        if (count == 0) return;
        fa.Body.GetTransform(out AXf xfA);
        fb.Body.GetTransform(out AXf xfB);
        float rA = fa.Shape.Radius, rB = fb.Shape.Radius;
        Vector2 normal;
        // A 2D manifold has at most two points, so two slots are enough.
        Span<Vector2> points = stackalloc Vector2[2];
        Span<float> separations = stackalloc float[2];
        switch (m.Type)
        {
            case ManifoldType.Circles:
            {
                // Here the manifold's local points are the two circle centres. Centres (0, 0) and
                // (3, 0) with radii 2 and 1.5 give surface points (2, 0) and (1.5, 0), so the
                // contact lies at (1.75, 0) with separation -0.5; negative means overlap.
                var lp = m.LocalPoint;
                var pA = AXf.Multiply(ref lp, ref xfA).ToNumerics();
                var lq = m.Points[0].LocalPoint;
                var pB = AXf.Multiply(ref lq, ref xfB).ToNumerics();
                // Fallback for coinciding centres, where normalising a zero vector would give NaN.
                normal = Vector2.UnitX;
                if (Vector2.DistanceSquared(pA, pB) > 1e-12f) normal = Vector2.Normalize(pB - pA);
                var cA = pA + rA * normal;
                var cB = pB - rB * normal;
                points[0] = 0.5f * (cA + cB);
                separations[0] = Vector2.Dot(cB - cA, normal);
                count = 1;
                break;
            }
            case ManifoldType.FaceA:
                FacePoints(ref m, xfA, xfB, rA, rB, points, separations, out normal);
                break;
            default:
                // The reference face is on B, so transforms and radii go in swapped. The normal
                // then points from B to A and is negated to keep the A-to-B rule.
                FacePoints(ref m, xfB, xfA, rB, rA, points, separations, out normal);
                normal = -normal;
                break;
        }
        // Picks the views by fixture rather than by pair order, so the signs below hold in both
        // cases.
        var viewOfA = aIsFixtureA ? pair.ViewA : pair.ViewB;
        var viewOfB = aIsFixtureA ? pair.ViewB : pair.ViewA;
        for (int i = 0; i < count; i++)
        {
            var p = points[i].ToAether();
            // Velocity at the contact point includes the body's spin, unlike the pair's relative
            // velocity, which uses linear velocity alone.
            var vA = fa.Body.GetLinearVelocityFromWorldPoint(ref p).ToNumerics();
            var vB = fb.Body.GetLinearVelocityFromWorldPoint(ref p).ToNumerics();
            var mp = m.Points[i];
            // Fixture A's side: the normal points away from B; fixture B's side: away from A.
            viewOfA.AddPoint(new ContactPoint2D
            {
                Point = points[i], Normal = -normal, Separation = separations[i],
                NormalImpulse = mp.NormalImpulse, TangentImpulse = mp.TangentImpulse, RelativeVelocity = vB - vA,
                Collider = viewOfA.Collider, OtherCollider = viewOfA.OtherCollider,
                Rigidbody = viewOfA.Rigidbody, OtherRigidbody = viewOfA.OtherRigidbody,
            });
            viewOfB.AddPoint(new ContactPoint2D
            {
                Point = points[i], Normal = normal, Separation = separations[i],
                NormalImpulse = mp.NormalImpulse, TangentImpulse = mp.TangentImpulse, RelativeVelocity = vA - vB,
                Collider = viewOfB.Collider, OtherCollider = viewOfB.OtherCollider,
                Rigidbody = viewOfB.Rigidbody, OtherRigidbody = viewOfB.OtherRigidbody,
            });
        }
    }

    /// <summary>Points on a reference face (of the shape whose transform comes first) against the other shape's clip points.</summary>
    static void FacePoints(ref Manifold m, AXf xfRef, AXf xfInc, float rRef, float rInc, Span<Vector2> points, Span<float> separations, out Vector2 normal)
    {
        var ln = m.LocalNormal;
        // A direction is rotated only, while the plane point below also takes the translation.
        normal = Complex.Multiply(ref ln, ref xfRef.q).ToNumerics();
        var lp = m.LocalPoint;
        var plane = AXf.Multiply(ref lp, ref xfRef).ToNumerics();
        for (int i = 0; i < m.PointCount; i++)
        {
            var lq = m.Points[i].LocalPoint;
            var clip = AXf.Multiply(ref lq, ref xfInc).ToNumerics();
            // Both points lie on the surfaces, radii included. With normal (0, 1), the plane at y
            // = 0, radii of 0.01 and a clip point at y = 0.005, onRef is at 0.01 and onInc at
            // -0.005: the contact is at 0.0025 and the separation is -0.015.
            var onRef = clip + (rRef - Vector2.Dot(clip - plane, normal)) * normal;
            var onInc = clip - rInc * normal;
            points[i] = 0.5f * (onRef + onInc);
            separations[i] = Vector2.Dot(onInc - onRef, normal);
        }
    }

    // ---- triggers -------------------------------------------------------------------------------

    /// <summary>
    /// Every enabled trigger looks for what overlaps it (broad phase, then an exact shape test). A pair counts
    /// when the bodies differ, one of them is not static and the layers collide; trigger–trigger pairs count once.
    /// </summary>
    void TriggerPass()
    {
        Triggers.BeginStep();
        foreach (var t in colliders)
        {
            // A disabled trigger searches for nothing, though another enabled trigger can still
            // find it unless its body is disabled too.
            if (!t.IsTrigger || t.Body is null || !t.Body.Enabled) continue;
            foreach (var f in t.Fixtures)
            {
                var tagA = (FixtureTag)f.Tag;
                f.Body.GetTransform(out AXf xfA);
                for (int child = 0; child < f.Shape.ChildCount; child++)
                {
                    f.Shape.ComputeAABB(out AABB box, ref xfA, child);
                    candidates.Clear();
                    World.QueryAABB(collectCandidate, ref box);
                    foreach (var g in candidates)
                    {
                        if (g.Tag is not FixtureTag tagB || ReferenceEquals(tagB.Collider, t)) continue;
                        var other = tagB.Collider;
                        var gb = g.Body;
                        if (ReferenceEquals(gb, f.Body) || !gb.Enabled) continue;
                        if (gb.BodyType == BodyType.Static && f.Body.BodyType == BodyType.Static) continue;
                        // Both masks must accept the other's category; consent from one side is
                        // not enough.
                        if ((f.CollidesWith & g.CollisionCategories) == 0 || (g.CollidesWith & f.CollisionCategories) == 0) continue;
                        // A pair already touched through another child, another fixture or the
                        // other trigger's own search is skipped. This saves exact tests and is
                        // what makes two triggers count once.
                        if (Triggers.SeenThisStep(t, other) || IsIgnored(t, other)) continue;
                        gb.GetTransform(out AXf xfB);
                        for (int gc = 0; gc < g.Shape.ChildCount; gc++)
                        {
                            if (FixtureTag.Overlap(tagA.Proxies[child], xfA, tagB.Proxies[gc], xfB))
                            {
                                Triggers.Touch(t, other, out _);
                                // One overlapping child is enough. This leaves just the innermost
                                // loop; SeenThisStep stops the remaining fixtures and children.
                                break;
                            }
                        }
                    }
                }
            }
        }
        candidates.Clear();
        Triggers.EndStep();
    }

    // ---- dispatch -------------------------------------------------------------------------------

    void Dispatch()
    {
        dispatching = true;
        try
        {
            // Solid pairs are sent before trigger pairs, and within a pair side A comes before
            // side B.
            var pairs = Contacts.Pairs;
            for (int i = 0; i < pairs.Count; i++)
            {
                var p = pairs[i];
                var flag = p.Phase switch
                {
                    PairPhase.Enter => ContactCallbacks.CollisionEnter,
                    PairPhase.Stay => ContactCallbacks.CollisionStay,
                    _ => ContactCallbacks.CollisionExit,
                };
                Send(p.A, p.BodyA, flag, p.ViewA, null);
                Send(p.B, p.BodyB, flag, p.ViewB, null);
            }
            pairs = Triggers.Pairs;
            for (int i = 0; i < pairs.Count; i++)
            {
                var p = pairs[i];
                var flag = p.Phase switch
                {
                    PairPhase.Enter => ContactCallbacks.TriggerEnter,
                    PairPhase.Stay => ContactCallbacks.TriggerStay,
                    _ => ContactCallbacks.TriggerExit,
                };
                Send(p.A, p.BodyA, flag, null, p.B);
                Send(p.B, p.BodyB, flag, null, p.A);
            }
        }
        finally
        {
            // Exited pairs stay in the tables until their callbacks have run, and the finally
            // block removes them even if something throws.
            dispatching = false;
            Contacts.RemoveExited();
            Triggers.RemoveExited();
        }
    }

    /// <summary>To the behaviours on the collider's object and, when elsewhere, on its body's object.</summary>
    void Send(Collider2D self, Rigidbody2D? body, ContactCallbacks flag, Collision2D? collision, Collider2D? other)
    {
        if (self.IsDestroyed) return;
        var go = self.Owner;
        Call(go, flag, collision, other, null);
        // The body is checked after the first Call because a callback there may have destroyed it.
        // Comparing owners prevents a double delivery when body and collider sit on one object.
        if (body is not null && !body.IsDestroyed && !ReferenceEquals(body.Owner, go)) Call(body.Owner, flag, collision, other, null);
    }

    /// <summary>
    /// A negative value means not looked up yet. Zero is a valid stored answer, no callbacks, so
    /// the lookup by type happens once per behaviour unless the field is reset.
    /// </summary>
    internal static ContactCallbacks FlagsOf(Behaviour b)
    {
        if (b.ContactCallbackFlags < 0) b.ContactCallbackFlags = (int)ContactCallbackCache.Of(b.GetType());
        return (ContactCallbacks)b.ContactCallbackFlags;
    }

    void Call(GameObject go, ContactCallbacks flag, Collision2D? collision, Collider2D? other, Joint2D? joint)
    {
        // The receivers list works as a stack. A nested Call from inside a callback appends above
        // the outer range and trims back to its own start: with two outer receivers it begins at 2
        // and leaves 2 behind. Collecting first also lets callbacks change the component list
        // without breaking the enumeration.
        int start = receivers.Count;
        foreach (var c in go.ComponentList)
            if (c is Behaviour b && (FlagsOf(b) & flag) != 0) receivers.Add(b);
        // Most objects have no receiver: look at the hierarchy only for those that do.
        if (receivers.Count == start) return;
        if (!go.ActiveInHierarchy)
        {
            receivers.RemoveRange(start, receivers.Count - start);
            return;
        }
        for (int i = start; i < receivers.Count; i++)
        {
            var b = receivers[i];
            // Checked again for each receiver, since an earlier one may have destroyed or
            // deactivated it.
            if (b.IsDestroyed || !b.Owner.ActiveInHierarchy) continue;
            try
            {
                switch (flag)
                {
                    case ContactCallbacks.CollisionEnter: b.CallOnCollisionEnter2D(collision!); break;
                    case ContactCallbacks.CollisionStay: b.CallOnCollisionStay2D(collision!); break;
                    case ContactCallbacks.CollisionExit: b.CallOnCollisionExit2D(collision!); break;
                    case ContactCallbacks.TriggerEnter: b.CallOnTriggerEnter2D(other!); break;
                    case ContactCallbacks.TriggerStay: b.CallOnTriggerStay2D(other!); break;
                    case ContactCallbacks.TriggerExit: b.CallOnTriggerExit2D(other!); break;
                    case ContactCallbacks.JointBreak: b.CallOnJointBreak2D(joint!); break;
                }
            }
            catch (Exception ex)
            {
                // Logged and not rethrown, so the remaining receivers still get their call and the
                // list is trimmed below.
                EngineLog.Exception(ex, b);
            }
        }
        receivers.RemoveRange(start, receivers.Count - start);
    }

    // ---- contact queries ------------------------------------------------------------------------

    public bool IsTouching(Collider2D a, Collider2D b)
    {
        // A pair with at least one trigger is tracked in Triggers, other pairs in Contacts. The
        // phase check matters because exited pairs stay listed while callbacks run.
        var table = a.IsTrigger || b.IsTrigger ? Triggers : Contacts;
        return table.TryGet(a, b, out var p) && p.Phase != PairPhase.Exit;
    }

    public bool IsTouching(Collider2D c, ContactFilter2D filter)
    {
        for (int k = 0; k < 2; k++)
            foreach (var p in (k == 0 ? Contacts : Triggers).Pairs)
            {
                if (p.Phase == PairPhase.Exit) continue;
                // The collider may be on either side of a pair; null means that the pair does not
                // involve it.
                var other = ReferenceEquals(p.A, c) ? p.B : ReferenceEquals(p.B, c) ? p.A : null;
                if (other is not null && !other.IsDestroyed && filter.Passes(other)) return true;
            }
        return false;
    }

    public int GetContacts(Collider2D c, ContactPoint2D[] results)
    {
        int n = 0;
        foreach (var p in Contacts.Pairs)
        {
            if (p.Phase == PairPhase.Exit) continue;
            var view = ReferenceEquals(p.A, c) ? p.ViewA : ReferenceEquals(p.B, c) ? p.ViewB : null;
            if (view is null) continue;
            // Must come before ContactCount is read, as the points may not have been worked out
            // yet.
            p.EnsurePoints();
            // Points beyond the array's length are dropped, and the return value is the number
            // written.
            for (int i = 0; i < view.ContactCount && n < results.Length; i++) results[n++] = view.GetContact(i);
        }
        return n;
    }

    public int GetContacts(Collider2D c, Collider2D[] results)
    {
        int n = 0;
        // Solid contacts fill the array first, then triggers take what room is left.
        for (int k = 0; k < 2; k++)
            foreach (var p in (k == 0 ? Contacts : Triggers).Pairs)
            {
                if (p.Phase == PairPhase.Exit || n >= results.Length) continue;
                var other = ReferenceEquals(p.A, c) ? p.B : ReferenceEquals(p.B, c) ? p.A : null;
                if (other != null) results[n++] = other!;
            }
        return n;
    }

    /// <summary>Every live collider, in creation order (queries walk Aether's tree; this serves tests and tools).</summary>
    public IReadOnlyList<Collider2D> Colliders => colliders;

    /// <summary>
    /// This is the world's own list, not a copy, so code walking it must not add or remove bodies
    /// meanwhile.
    /// </summary>
    public IReadOnlyList<Rigidbody2D> Bodies => bodies;
}
