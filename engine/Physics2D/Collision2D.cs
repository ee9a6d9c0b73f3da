using System.Numerics;
using Engine.PhysicsSystem.Bodies;
using Engine.PhysicsSystem.Colliders;

namespace Engine.PhysicsSystem;

/// <summary>
/// A solid contact seen from one collider. The engine keeps one instance per side of a touching pair and
/// refreshes it every step, so keep the values you need, not the instance.
/// </summary>
public sealed class Collision2D
{
    ContactPoint2D[] points = new ContactPoint2D[2];
    int count;
    readonly ContactPair pair;

    internal Collision2D(ContactPair pair) => this.pair = pair;

    /// <summary>This side's collider.</summary>
    public Collider2D OtherCollider { get; internal set; } = null!;
    /// <summary>The collider that was hit (the other side).</summary>
    public Collider2D Collider { get; internal set; } = null!;
    public Rigidbody2D? Rigidbody { get; internal set; }
    public Rigidbody2D? OtherRigidbody { get; internal set; }
    /// <summary>The other side's object and transform.</summary>
    public GameObject GameObject => Collider.Owner;
    public Transform Transform => Collider.Owner.TransformUnchecked;
    /// <summary>The other body's velocity minus this one's; for an enter, as it was before the step resolved the hit.</summary>
    public Vector2 RelativeVelocity { get; internal set; }
    public int ContactCount
    {
        get
        {
            pair.EnsurePoints();
            return count;
        }
    }

    public ContactPoint2D GetContact(int index)
    {
        pair.EnsurePoints();
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return points[index];
    }

    /// <summary>Copies up to the array's length and returns how many were copied.</summary>
    public int GetContacts(ContactPoint2D[] results)
    {
        pair.EnsurePoints();
        int n = Math.Min(results.Length, count);
        Array.Copy(points, results, n);
        return n;
    }

    /// <summary>A new array of the contact points (allocates; use <see cref="GetContacts"/> in hot code).</summary>
    public ContactPoint2D[] Contacts
    {
        get
        {
            pair.EnsurePoints();
            return points[..count];
        }
    }

    /// <summary>Forgets the points, and the colliders and bodies they name.</summary>
    internal void ClearPoints()
    {
        Array.Clear(points, 0, count);
        count = 0;
    }

    /// <summary>For a pair going back to the pool: nothing of the objects it joined is kept.</summary>
    internal void Release()
    {
        ClearPoints();
        OtherCollider = Collider = null!;
        Rigidbody = OtherRigidbody = null;
    }

    internal void AddPoint(in ContactPoint2D p)
    {
        if (count == points.Length) Array.Resize(ref points, count * 2);
        points[count++] = p;
    }
}
