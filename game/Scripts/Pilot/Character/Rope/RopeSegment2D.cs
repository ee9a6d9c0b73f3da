using System.Numerics;
using Engine;

namespace Vell;

/// <summary>One link of a rope: its pivot is its upper end and its box hangs below it; its own hinge sits at the
/// lower end. Setting the size rewrites the box.</summary>
public class RopeSegment2D : Behaviour
{
    public Vector2 size = new(1f, 2f);
    public HingeJoint2D? hingeJoint;
    public Rigidbody2D? rigidbody;
    public BoxCollider2D? boxCollider;
    public SceneEvent HingeJointBroken = new();

    public float Length
    {
        get => size.Y;
        set { size.Y = value; ApplySize(); }
    }

    public float Width
    {
        get => size.X;
        set { size.X = value; ApplySize(); }
    }

    public Vector2 Size
    {
        get => size;
        set { size = value; ApplySize(); }
    }

    /// <summary>The hinge at the lower end, made again when a break destroyed it.</summary>
    public HingeJoint2D Hinge
    {
        get
        {
            if (hingeJoint == null)
            {
                hingeJoint = GetComponent<HingeJoint2D>();
                if (hingeJoint == null) hingeJoint = GameObject.AddComponent<HingeJoint2D>();
                hingeJoint.AutoConfigureConnectedAnchor = false;
            }
            return hingeJoint;
        }
    }

    public Rigidbody2D Body
    {
        get
        {
            if (rigidbody == null) rigidbody = GetComponent<Rigidbody2D>();
            return rigidbody!;
        }
    }

    void ApplySize()
    {
        if (boxCollider == null) boxCollider = GetComponent<BoxCollider2D>();
        if (boxCollider == null) return;
        // A box of no length is refused by the physics; the shortest link keeps a sliver.
        float length = MathF.Max(size.Y, 0.01f);
        boxCollider.Size = new Vector2(size.X, length);
        boxCollider.Offset = new Vector2(0f, -length / 2f);
    }

    protected override void OnJointBreak2D(Joint2D joint)
    {
        if (!ReferenceEquals(joint, hingeJoint)) return;
        hingeJoint = null;
        HingeJointBroken.Invoke();
    }
}
