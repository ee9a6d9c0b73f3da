/*
 * Moves a plate between two modes, with Enabled as the flag: worn, when Update keeps it at a fixed
 * offset from its attachment point, and thrown, when the physics body carries it. The offset, rest
 * position and sorting order are measured once, before the first change of mode, and Push restores
 * the plate from them.
 */
using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Rendering;

namespace Vell;

/// <summary>
/// One armour plate of the serpent: while worn it follows its attachment point on the body; <see cref="Pop"/> throws
/// it off (simulated, spun, with debris) and <see cref="Push"/> snaps it back. The serpent's template names the
/// component by this type name.
/// </summary>
public class SerpentArmorPiece : Behaviour
{
    public SpriteRenderer? renderer;
    public int sortingOrderOnPop = 6;
    public Rigidbody2D? rigidbody;
    public Transform? attachementPoint;
    public ParticleSystem? particleSystem;
    public Vector2 localPositionStart, offset;
    public int sortingOrderBeforePop;

    bool measured;

    public bool Worn => Enabled;

    protected override void Awake() => measure();

    void measure()
    {
        // Runs from Awake or the first Pop or Push, whichever comes first. Measuring again after a
        // Pop would record the flying plate's place as its rest position.
        if (measured) return;
        measured = true;
        var local = Transform.LocalPosition;
        localPositionStart = new Vector2(local.X, local.Y);
        if (attachementPoint != null)
        {
            var d = attachementPoint.Position - Transform.Position;
            offset = new Vector2(d.X, d.Y);
        }
        if (renderer != null) sortingOrderBeforePop = renderer.SortingOrder;
    }

    protected override void Update()
    {
        if (attachementPoint == null) return;
        var a = attachementPoint.Position;
        // With the attachment at (5, 3) and the plate at (4, 1), the offset is (1, 2); an
        // attachment moved to (6, 3) puts the plate at (5, 1).
        Transform.Position = new Vector3(a.X - offset.X, a.Y - offset.Y, a.Z);
    }

    public void Pop()
    {
        measure();
        Enabled = false;
        if (rigidbody != null)
        {
            rigidbody.BodyType = RigidbodyType2D.Dynamic;
            rigidbody.Simulated = true;
            // One random number drives both throw and spin, with opposite signs: r = 0.5 gives 7.5
            // sideways and a torque of -10. The upward part is never negative.
            float r = Rng.Range(-1f, 1f), v = Rng.Range(0f, 1f);
            rigidbody.AddForce(new Vector2(15f * r, 15f * v), ForceMode2D.Impulse);
            rigidbody.AddTorque(-20f * r, ForceMode2D.Force);
        }
        if (renderer != null) renderer.SortingOrder = sortingOrderOnPop;
        if (particleSystem != null)
        {
            particleSystem.Transform.Position = Transform.Position;
            particleSystem.Emit(15);
        }
    }

    public void Push()
    {
        measure();
        Enabled = true;
        if (rigidbody != null)
        {
            // Clears the motion of the last throw, so that it can't carry over into the next Pop.
            rigidbody.LinearVelocity = Vector2.Zero;
            rigidbody.AngularVelocity = 0f;
            rigidbody.Simulated = false;
        }
        Transform.LocalPosition = new Vector3(localPositionStart, 0f);
        Transform.LocalRotation = Quaternion.Identity;
        if (renderer != null) renderer.SortingOrder = sortingOrderBeforePop;
    }
}
