/*
 * Pays a rope out and reels it in by changing the segment next to the anchor, and carries a
 * payload on the hook at the other end. Extend and Contract only set a target and flags;
 * FixedUpdate then runs extendStep or contractStep until the target is met and Stop clears the
 * flags. Attach or HookCollided connects a payload and Release frees it, while LateUpdate draws
 * the result. Init must come first, since it finds the anchor joints and measures the rope;
 * RopeController calls it directly because a rope kept inactive has not had its Start.
 */
using System.Numerics;
using Engine;
using Engine.PhysicsSystem;
using Engine.Rendering;

namespace Vell;

/// <summary>
/// A rope of hinged segments hanging from an anchor object, whose length changes continuously: each physics step
/// the first segment (next to the anchor) grows or shrinks by <see cref="RopeSpeed"/> × step, and a whole segment
/// is taken from or given back to the pool when it passes <see cref="SegmentSize"/>.y. The anchor's distance joint
/// keeps the last segment within the rope's length, so a heavy payload never stretches it. A line through the
/// segment pivots draws it.
/// </summary>
public class VariableRope2D : Behaviour
{
    public RopeSegment2D? SegmentPrefab;
    public RopeSegment2DCache? Cache;
    public Vector2 SegmentSize = new(1f, 2f);
    /// <summary>
    /// Ordered from the anchor to the hook: index 0 is the one segment of varying length, and the
    /// last one holds the hook. Segments are added and removed at index 0 only.
    /// </summary>
    public List<RopeSegment2D> Segments = new();
    public GameObject? DefaultAnchor;
    public GameObject? CustomAnchor;
    public RopeHook? Hook;
    public Rigidbody2D? Payload;
    public LineRenderer? lineRenderer;
    public float BreakForce = 1f;
    public float SegmentMass = 0.02f;
    public float LinearDrag = 0.05f;
    public float AngularDrag = 0.05f;
    public float RopeSpeed = 1f;
    public LayerMask PayloadLayerMask;
    /// <summary>The longest the rope is asked to get; the point buffer is sized from it.</summary>
    public float MaxLength = 5f;

    HingeJoint2D? currentHingeJoint;
    DistanceJoint2D? currentDistanceJoint;
    RopeAttachment? attachment;
    Vector3[] LinePositions = new Vector3[20];
    /// <summary>
    /// Extend and Contract each clear the other's flag, so extending and contracting are not both
    /// true.
    /// </summary>
    bool extending, contracting, hideWhenContracted, tryingToHook, initialized;
    float targetLength, currentLength, firstSegmentLength;
    Action? hingeBroken;
    /// <summary>
    /// Segments already subscribed to. A segment returned to the pool keeps its subscription, so
    /// this set stops it from being added again when it comes back.
    /// </summary>
    readonly HashSet<RopeSegment2D> listening = new();

    public HingeJoint2D? CurrentHingeJoint => currentHingeJoint;
    public DistanceJoint2D? CurrentDistanceJoint => currentDistanceJoint;
    public bool Hooked => Payload != null;
    public bool TryingToHook => tryingToHook;
    public bool Extending => extending;
    public bool Contracting => contracting;
    public float CurrentLength => currentLength;
    public float TargetLength => targetLength;
    public float FirstSegmentLength => firstSegmentLength;
    public RopeAttachment? Attachment => attachment;
    public int LinePointCapacity => LinePositions.Length;

    /// <summary>The anchor object in use: the custom one when set.</summary>
    public GameObject? Anchor => CustomAnchor != null ? CustomAnchor : DefaultAnchor;

    /// <summary>Points the rope of <paramref name="maxLength"/> needs: a pivot per segment, the hook end and one
    /// for the step in which a segment is added.</summary>
    public static int PointsFor(float maxLength, float segmentLength) =>
        segmentLength > 0f ? (int)MathF.Ceiling(maxLength / segmentLength) + 2 : 2;

    protected override void Start() => Init();

    public void Init()
    {
        if (initialized) return;
        initialized = true;
        // 20 points hold 19 segments; a longer rope gets the buffer it needs, once.
        int points = Math.Max(20, PointsFor(MaxLength, SegmentSize.Y));
        // With a MaxLength of 50 and segments of 2, PointsFor gives 25 + 2 = 27 points. MaxLength
        // has to be set before Init, as the buffer is not resized afterwards.
        if (LinePositions.Length < points) LinePositions = new Vector3[points];
        // Assigned before the loop below, because listen does nothing while it is null.
        hingeBroken = HingeJointBroken;
        // The joints are looked up on the default anchor first, whereas Anchor puts the custom one
        // first.
        var anchor = DefaultAnchor != null ? DefaultAnchor : CustomAnchor;
        if (anchor != null)
        {
            currentHingeJoint = anchor.GetComponent<HingeJoint2D>();
            currentDistanceJoint = anchor.GetComponent<DistanceJoint2D>();
        }
        if (lineRenderer == null) lineRenderer = GetComponent<LineRenderer>();
        // The rope never pushes its own pilot.
        Physics2D.IgnoreLayerCollision(Layers.PlayerRope.ToInt(), Layers.Character.ToInt());
        foreach (var segment in Segments) listen(segment);
        setUpHook();
        recomputeLengths();
    }

    void listen(RopeSegment2D segment)
    {
        if (hingeBroken != null && listening.Add(segment)) segment.HingeJointBroken.AddListener(hingeBroken);
    }

    void recomputeLengths()
    {
        if (Segments.Count == 0) return;
        firstSegmentLength = Segments[0].Length;
        // Holds because each segment after the first has full length: three segments of 2 with a
        // first one of 0.5 make 0.5 + 2 × 2 = 4.5. Both step methods keep this sum true as they
        // add and remove segments.
        currentLength = firstSegmentLength + SegmentSize.Y * (Segments.Count - 1);
    }

    void setUpHook()
    {
        if (Hook == null || Segments.Count == 0) return;
        var last = Segments[^1];
        var joint = last.Hinge;
        var hookBody = Hook.Body;
        joint.ConnectedBody = hookBody;
        joint.ConnectedAnchor = Hook.AnchorPoint;
        // Places the hook so that its AnchorPoint falls on the hinge. With a hinge at (0, -2) and
        // an AnchorPoint of (0, 0.1) the hook's origin goes to (0, -2.1), and both then share a
        // rotation, so the joint starts without a gap to close.
        var local = joint.Anchor - Hook.AnchorPoint;
        var world = last.Transform.TransformPoint(new Vector3(local, 0f));
        Hook.Transform.Position = world;
        Hook.Transform.Rotation = last.Transform.Rotation;
        if (hookBody != null)
        {
            hookBody.Position = new Vector2(world.X, world.Y);
            hookBody.Rotation = last.Body.Rotation;
        }
        joint.Enabled = true;
    }

    /// <summary>Puts the last segment and the hook at a pose, moving with the anchor's body.</summary>
    public void InitRopePosition(Vector3 position, Quaternion rotation)
    {
        var p = new Vector2(position.X, position.Y);
        float angle = AetherAngle(rotation);
        var anchorBody = anchorRigidbody();
        // The anchor's velocity is handed on so that the rope's end does not lag behind a moving
        // pilot when it appears.
        var velocity = anchorBody != null ? anchorBody.LinearVelocity : Vector2.Zero;
        if (Segments.Count > 0)
        {
            var last = Segments[^1].Body;
            last.Position = p;
            last.Rotation = angle;
            last.LinearVelocity = velocity;
            last.AngularVelocity = 0f;
        }
        var hook = Hook != null ? Hook.Body : null;
        if (hook != null)
        {
            hook.Position = p;
            hook.Rotation = angle;
            hook.LinearVelocity = velocity;
            hook.AngularVelocity = 0f;
        }
    }

    /// <summary>The body the anchor joints sit on.</summary>
    Rigidbody2D? anchorRigidbody()
    {
        if (currentDistanceJoint != null && currentDistanceJoint.AttachedRigidbody != null) return currentDistanceJoint.AttachedRigidbody;
        var anchor = Anchor;
        return anchor != null ? anchor.GetComponent<Rigidbody2D>() : null;
    }

    /// <summary>
    /// Degrees of a rotation about the z axis: for a quarter turn z and w are both about 0.707,
    /// atan2 gives 45 and doubling gives 90.
    /// </summary>
    static float AetherAngle(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W) * GameMath.Rad2Deg;

    public void Extend(float targetLength)
    {
        // Cleared before Stop, which would otherwise carry out a pending hide and deactivate the
        // rope that is about to be let out.
        hideWhenContracted = false;
        Stop();
        if (targetLength <= currentLength) return;
        this.targetLength = targetLength;
        tryingToHook = true;
        extending = true;
        contracting = false;
    }

    public void Contract(float targetLength, bool hideWhenContracted)
    {
        // Stop has to run before the new hide flag is stored, or it would hide the rope at once
        // instead of when the target length is reached.
        Stop();
        if (targetLength >= currentLength) return;
        this.targetLength = targetLength;
        tryingToHook = false;
        extending = false;
        this.hideWhenContracted = hideWhenContracted;
        contracting = true;
    }

    public void Stop()
    {
        // A hide asked for by Contract is carried out here, when contractStep reaches its target
        // and calls Stop. The anchor's joints sit on another object, so they are switched off
        // separately from the rope's own object.
        if (hideWhenContracted)
        {
            hideWhenContracted = false;
            if (currentHingeJoint != null) currentHingeJoint.Enabled = false;
            if (currentDistanceJoint != null) currentDistanceJoint.Enabled = false;
            GameObject.SetActive(false);
        }
        extending = false;
        contracting = false;
    }

    /// <summary>
    /// A broken hinge ends the paying out, but a contraction under way goes on and can still reel
    /// the rope in.
    /// </summary>
    public void HingeJointBroken() => extending = false;

    public void ApplySegmentSettings(RopeSegment2D segment)
    {
        segment.Hinge.BreakForce = BreakForce;
        var body = segment.Body;
        body.Mass = SegmentMass;
        body.LinearDamping = LinearDrag;
        body.AngularDamping = AngularDrag;
    }

    protected override void FixedUpdate()
    {
        if (extending) extendStep(Time.DeltaTime);
        else if (contracting) contractStep(Time.DeltaTime);
    }

    void extendStep(float dt)
    {
        float d = RopeSpeed * dt;
        currentLength += d;
        if (currentLength > targetLength)
        {
            // Trims the step to land exactly on the target: from 4.99 a step of 0.02 towards 5
            // overshoots by 0.01, so d becomes 0.01. Stop only clears the flags, and the trimmed
            // step is still applied below.
            d -= currentLength - targetLength;
            currentLength = targetLength;
            Stop();
        }
        firstSegmentLength += d;
        var (first, rotation) = shiftChain(d);
        if (first == null) return;
        // A first segment grown to 2.01 with a size of 2 is fixed at 2, and a new one of 0.01 goes
        // in above it, so the total is unchanged. Without a Cache the first segment simply keeps
        // growing.
        if (firstSegmentLength > SegmentSize.Y && Cache != null)
        {
            firstSegmentLength -= SegmentSize.Y;
            var segment = Cache.GetObject();
            var hinge = segment.Hinge;
            // Kept off until its anchors and connected body are set, so that the physics never
            // solves it with values left from an earlier use.
            hinge.Enabled = false;
            Segments.Insert(0, segment);
            listen(segment);
            ApplySegmentSettings(segment);
            if (d > 0f) segment.GameObject.Name = "Segment " + Segments.Count;
            segment.Transform.SetParent(Transform, true);
            segment.Transform.SetAsFirstSibling();
            var anchorHinge = currentHingeJoint;
            if (anchorHinge != null)
            {
                // The anchor lets go of the old first segment before the new one takes its place
                // between them.
                anchorHinge.Enabled = false;
                anchorHinge.ConnectedBody = null;
            }
            first.Length = SegmentSize.Y;
            first.Hinge.Anchor = new Vector2(0f, -SegmentSize.Y);
            segment.Size = new Vector2(SegmentSize.X, firstSegmentLength);
            hinge.AutoConfigureConnectedAnchor = false;
            // The hinge sits at this segment's lower end and holds the next one by its pivot,
            // which is that segment's upper end.
            hinge.Anchor = new Vector2(0f, -firstSegmentLength);
            hinge.ConnectedBody = first.Body;
            hinge.ConnectedAnchor = Vector2.Zero;
            var body = segment.Body;
            var anchorBody = anchorRigidbody();
            var at = anchorPointWorld();
            body.Position = at;
            body.Rotation = AetherAngle(rotation);
            if (anchorBody != null)
            {
                // The anchor body's own rotation and velocity win over the transform's rotation,
                // so the new link starts out at rest relative to the anchor.
                body.Rotation = anchorBody.Rotation;
                body.LinearVelocity = anchorBody.LinearVelocity;
            }
            if (anchorHinge != null)
            {
                anchorHinge.ConnectedBody = body;
                anchorHinge.ConnectedAnchor = Vector2.Zero;
                anchorHinge.Enabled = true;
            }
            hinge.Enabled = true;
        }
        else
        {
            first.Length = firstSegmentLength;
            // Setting Length only resizes the box, so the hinge has to be moved to the new lower
            // end along with it.
            first.Hinge.Anchor = new Vector2(0f, -firstSegmentLength);
        }
        updateDistanceLimit();
    }

    void contractStep(float dt)
    {
        float d = -RopeSpeed * dt;
        currentLength += d;
        if (currentLength < targetLength)
        {
            // Here d is negative: from 0.11 a step of -0.02 towards 0.1 undershoots by 0.01, so d
            // becomes -0.01.
            d += targetLength - currentLength;
            currentLength = targetLength;
            Stop();
        }
        firstSegmentLength += d;
        var (first, _) = shiftChain(d);
        if (first == null) return;
        // A first segment at -0.01 is used up, so it goes back to the pool and the next one, until
        // now 2 long, becomes the first at 1.99. The last remaining segment is never returned, as
        // it carries the hook.
        if (firstSegmentLength < 0f && Segments.Count > 1 && Cache != null)
        {
            firstSegmentLength += SegmentSize.Y;
            var anchorHinge = currentHingeJoint;
            if (anchorHinge != null)
            {
                // Released before the segment goes to the pool, so the anchor does not keep hold
                // of a pooled body.
                anchorHinge.Enabled = false;
                anchorHinge.ConnectedBody = null;
            }
            Segments.RemoveAt(0);
            Cache.ReturnObject(first);
            var next = Segments[0];
            next.Length = firstSegmentLength;
            next.Hinge.Anchor = new Vector2(0f, -firstSegmentLength);
            if (anchorHinge != null)
            {
                anchorHinge.ConnectedBody = next.Body;
                anchorHinge.ConnectedAnchor = Vector2.Zero;
                anchorHinge.Enabled = true;
            }
        }
        else
        {
            first.Length = firstSegmentLength;
            first.Hinge.Anchor = new Vector2(0f, -firstSegmentLength);
        }
        updateDistanceLimit();
    }

    /// <summary>The anchor hinge's point in the world.</summary>
    Vector2 anchorPointWorld()
    {
        var anchor = Anchor;
        // Follows the hinge's local anchor, which RopeController moves to the pilot's anchor
        // point. The body's pose is preferred to the transform's when the anchor has a body.
        var local = currentHingeJoint != null ? currentHingeJoint.Anchor : Vector2.Zero;
        if (anchor == null) return local;
        var body = anchor.GetComponent<Rigidbody2D>();
        if (body != null) return body.GetRelativePoint(local);
        var w = anchor.Transform.TransformPoint(new Vector3(local, 0f));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>Moves every segment but the first, and the hook, by <paramref name="d"/> along the anchor's down axis.</summary>
    (RopeSegment2D? First, Quaternion Rotation) shiftChain(float d)
    {
        var anchor = Anchor;
        var q = anchor != null ? anchor.Transform.Rotation : Quaternion.Identity;
        if (Segments.Count == 0) return (null, q);
        var down3 = Vector3.Transform(new Vector3(0f, -1f, 0f), q);
        var step = new Vector2(down3.X, down3.Y) * d;
        // Starts at 1 because the first segment is pinned to the anchor and takes up the change in
        // its own length. The others and the hook move by that same amount, so the hinges are not
        // pulled apart: with an upright anchor, 0.02 moves them by (0, -0.02).
        for (int i = 1; i < Segments.Count; i++)
        {
            var body = Segments[i].Body;
            body.Position += step;
        }
        var hook = Hook != null ? Hook.Body : null;
        if (hook != null) hook.Position += step;
        return (Segments[0], q);
    }

    void updateDistanceLimit()
    {
        var joint = currentDistanceJoint;
        if (joint == null) return;
        // A lone segment is already held by the anchor's hinge, so there is nothing further down
        // to limit.
        if (Segments.Count < 2)
        {
            joint.Enabled = false;
            return;
        }
        joint.Distance = currentLength;
        var body = Segments[^1].Body;
        if (!ReferenceEquals(joint.ConnectedBody, body)) joint.ConnectedBody = body;
        if (joint.ConnectedAnchor != Vector2.Zero) joint.ConnectedAnchor = Vector2.Zero;
        joint.Enabled = true;
    }

    // ---- payload ----

    public void Attach(RopeAttachment ropeAttachment)
    {
        attachment = ropeAttachment;
        // Stops RopeAttachment from pulling and locking again on its next trigger callback.
        tryingToHook = false;
        var transportable = ropeAttachment.Transportable;
        if (transportable != null) connect(transportable);
        Stop();
    }

    /// <summary>A direct hook contact with a body on <see cref="PayloadLayerMask"/> takes it as payload.</summary>
    public void HookCollided(Collision2D collision)
    {
        if (Hooked || !tryingToHook) return;
        // Tests the object's layer as one bit of the mask: layer 9 is 1 << 9 = 512.
        if ((PayloadLayerMask.Value & (1 << collision.GameObject.Layer)) == 0) return;
        var transportable = collision.GameObject.GetComponentInParent<Transportable>();
        if (transportable == null) return;
        tryingToHook = false;
        // Remembered because no RopeAttachment is involved in this case, so Release has to tell
        // the transportable itself.
        direct = transportable;
        connect(transportable);
    }

    void connect(Transportable transportable)
    {
        transportable.ChangeConnection(true);
        if (Hook == null) return;
        Hook.Hook();
        var joint = Hook.AttachementJoint;
        var body = transportable.Body;
        if (joint == null || body == null) return;
        var hookBody = Hook.Body;
        var world = hookBody != null ? hookBody.GetRelativePoint(joint.Anchor) : joint.Anchor;
        joint.ConnectedBody = body;
        // Takes the hook joint's point in the payload's own space as the payload lies now, so it
        // hangs from where it was caught instead of being jerked into place.
        joint.ConnectedAnchor = body.GetPoint(world);
        joint.Enabled = true;
        // Set last, so Hooked becomes true only once a joint really holds a body.
        Payload = body;
    }

    public void Release()
    {
        if (Hook != null)
        {
            var joint = Hook.AttachementJoint;
            if (joint != null)
            {
                joint.ConnectedBody = null;
                joint.Enabled = false;
            }
            Hook.UnHook();
        }
        // Cleared before the detach calls, so whatever they trigger already sees Hooked as false.
        Payload = null;
        // An attachment tells its own transportable and plays its opening animation; a payload
        // taken by direct contact has none and goes through detachDirect.
        if (attachment != null) attachment.Detach();
        else detachDirect();
        attachment = null;
    }

    Transportable? direct;

    void detachDirect()
    {
        if (direct != null) direct.ChangeConnection(false);
        direct = null;
    }

    // ---- drawing ----

    protected override void LateUpdate()
    {
        var line = lineRenderer;
        if (line == null || !line.Enabled || Segments.Count == 0) return;
        // One point is kept for the hook end. If there are more segments than the buffer holds,
        // those nearest the anchor are left undrawn.
        int n = Math.Min(Segments.Count, LinePositions.Length - 1);
        var last = Segments[^1];
        Vector3 end;
        if (Hook != null)
        {
            var hb = Hook.Body;
            var w = hb != null ? hb.GetRelativePoint(Hook.AnchorPoint) : new Vector2(Hook.Transform.Position.X, Hook.Transform.Position.Y);
            end = new Vector3(w, 0f);
        }
        else end = last.Transform.Position + Vector3.Transform(new Vector3(0f, -SegmentSize.Y, 0f), last.Transform.Rotation);
        LinePositions[0] = end;
        // Runs from the hook up to the anchor: three segments give four points, namely the hook
        // end and then the pivots of segments 2, 1 and 0.
        for (int i = 0; i < n; i++)
            LinePositions[i + 1] = Segments[Segments.Count - 1 - i].Transform.Position;
        line.PositionCount = n + 1;
        line.SetPositions(LinePositions.AsSpan(0, n + 1));
    }
}
