using System.Numerics;
using Engine;

namespace Vell;

/// <summary>
/// The pilot's end of the grappling rope: <see cref="Perform"/> lets the rope out from <see cref="AnchorPoint"/> (or
/// drops the payload), <see cref="Cancel"/> reels it in and hides it unless something hangs on it. Only when the saved
/// progress has the rope unlocked. Without a rope in the scene it makes one from <see cref="RopeTemplate"/>, anchored
/// on this object.
/// </summary>
[ExecutionOrder(1)]
public class RopeController : Behaviour
{
    public VariableRope2D? rope;
    public GameObject? RopeTemplate;
    public float RopeLength = 5f;
    public float MinLength = 0.1f;
    public Transform? AnchorPoint;
    Action? updateAction;
    bool firstFrame = true;

    public VariableRope2D? Rope => rope;

    static bool Unlocked => MainController.Progress?.CurrentProgress?.HookUnlocked == true;

    Transform AnchorTransform => AnchorPoint != null ? AnchorPoint : Transform;

    protected override void Start()
    {
        if (rope == null && RopeTemplate != null)
        {
            var made = Instantiate(RopeTemplate, null, false);
            made.Name = RopeTemplate.Name;
            rope = made.GetComponent<VariableRope2D>();
            if (rope != null)
            {
                rope.CustomAnchor = GameObject;
                rope.MaxLength = RopeLength;
                made.SetActive(false);
            }
        }
    }

    protected override void Update()
    {
        if (firstFrame)
        {
            firstFrame = false;
            updateAction = static () => { };
            if (rope != null && rope.GameObject.ActiveSelf) positionAtCharacter();
        }
        updateAction?.Invoke();
    }

    /// <summary>Moves the rope to the pilot and hangs it from the anchor point, moving with the pilot.</summary>
    void positionAtCharacter()
    {
        var r = rope!;
        r.Init();
        var hinge = r.CurrentHingeJoint;
        if (hinge != null) hinge.Enabled = false;
        var at = AnchorTransform;
        r.Transform.Position = Transform.Position;
        var anchor = r.Anchor;
        if (anchor != null)
        {
            var local = anchor.Transform.InverseTransformPoint(at.Position);
            var l2 = new Vector2(local.X, local.Y);
            if (hinge != null)
            {
                hinge.AutoConfigureConnectedAnchor = false;
                hinge.Anchor = l2;
                if (r.Segments.Count > 0)
                {
                    hinge.ConnectedBody = r.Segments[0].Body;
                    hinge.ConnectedAnchor = Vector2.Zero;
                }
            }
            var distance = r.CurrentDistanceJoint;
            if (distance != null) distance.Anchor = l2;
        }
        if (hinge != null) hinge.Enabled = true;
        r.InitRopePosition(at.Position, at.Rotation);
    }

    public void Perform()
    {
        if (!Unlocked || rope == null) return;
        var r = rope;
        if (!r.GameObject.ActiveSelf)
        {
            r.GameObject.SetActive(true);
            r.Init();
            positionAtCharacter();
        }
        if (r.Hooked) r.Release();
        else r.Extend(RopeLength);
    }

    public void Cancel(bool force = false)
    {
        if (rope == null) return;
        if (rope.Hooked && !force) return;
        rope.Contract(MinLength, true);
    }

    public void Release(Engine.PhysicsSystem.Bodies.Rigidbody2D rigidbody)
    {
        if (rope == null || !ReferenceEquals(rope.Payload, rigidbody)) return;
        rope.Release();
        rope.Contract(MinLength, true);
    }
}
