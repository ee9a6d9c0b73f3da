using System.Numerics;
using Engine.PhysicsSystem.Bodies;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.PhysicsSystem.Colliders;

/// <summary>
/// A shape in the 2D world. It joins the nearest enabled <see cref="Rigidbody2D"/> on its object or an ancestor
/// (or a static body of its own) when it is enabled, and leaves when disabled, deactivated or destroyed; its
/// contacts end at the next dispatch then. The shape is built in the body's space from <see cref="Offset"/>, the
/// transform's pose relative to the body and its scale, and rebuilt when any of them changes.
/// </summary>
public abstract class Collider2D : Behaviour
{
    [Serialize("IsTrigger")] bool isTrigger;
    [Serialize("Offset")] Vector2 offset;
    [Serialize("SharedMaterial")] PhysicsMaterial2D? sharedMaterial;
    [Serialize("UsedByComposite")] bool usedByComposite;
    [Serialize("Density")] float density = 1f;

    // World bookkeeping, owned by PhysicsWorld2D.
    internal PhysicsWorld2D? World;
    internal Rigidbody2D? Attached;
    internal Body? Body;
    internal Body? OwnBody;
    internal List<Fixture> Fixtures = new();
    internal ulong LastStamp;
    internal Matrix3x2 BuiltRelative;
    internal CompositeCollider2D? Composite;
    // The fixtures (and own static body) kept while the collider is out of the world; taken up again when it
    // comes back onto the same body in the same place, with nothing about its shape changed meanwhile.
    internal List<Fixture> Parked = new();
    internal Body? ParkedOn;
    internal Body? ParkedOwnBody;
    internal Matrix3x2 ParkedRelative;
    internal PhysicsWorld2D? ParkedIn;

    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; ShapeChanged(); } }
    }

    public Vector2 Offset
    {
        get => offset;
        set { if (offset != value) { offset = value; ShapeChanged(); } }
    }

    public PhysicsMaterial2D? SharedMaterial
    {
        get => sharedMaterial;
        set { sharedMaterial = value; World?.RefreshMaterial(this); }
    }

    /// <summary>The shape goes into the <see cref="CompositeCollider2D"/> on the body's object instead of standing alone.</summary>
    public bool UsedByComposite
    {
        get => usedByComposite;
        set { if (usedByComposite != value) { usedByComposite = value; World?.AttachmentsChanged(); } }
    }

    /// <summary>Mass per unit area, used when the body's mass is automatic.</summary>
    public float Density
    {
        get => density;
        set { if (density != value) { density = value; ShapeChanged(); } }
    }

    public Rigidbody2D? AttachedRigidbody => World is null ? null : Attached;

    /// <summary>The world bounds of the built shape (empty when the collider is not in the world).</summary>
    public Bounds Bounds => PhysicsQueries.BoundsOf(this);

    /// <summary>The collider's object layer seen as Aether categories.</summary>
    internal int LayerIndex => Owner.Layer;

    /// <summary>Called by a shape property: rebuilds the fixtures when the collider is in the world, else forgets the kept ones.</summary>
    protected void ShapeChanged()
    {
        if (World is not null) World.Rebuild(this);
        else DropParked();
    }

    internal void DropParked()
    {
        Parked.Clear();
        ParkedOn = null;
        ParkedOwnBody = null;
        ParkedIn = null;
    }

    /// <summary>Its shapes come only from its own settings (each change goes through <see cref="ShapeChanged"/>),
    /// so the built ones can be kept while it is off.</summary>
    internal virtual bool KeepsShapesWhileOff => false;

    /// <summary>The collider's shapes in the space given by the matrix (its local space mapped by it).</summary>
    internal abstract void BuildShapes(ShapeSink sink, in Matrix3x2 toBody);

    /// <summary>Closed outlines for a composite, in the space the matrix maps into; none by default.</summary>
    internal virtual void AppendOutlines(List<Vector2[]> outlines, in Matrix3x2 toTarget) { }

    internal override void EngineEnable() => PhysicsWorld2D.Current?.AddCollider(this);
    internal override void EngineDisable() => World?.RemoveCollider(this);
    internal override void EngineParentChanged() => World?.AttachmentsChanged();
    internal override void EngineLayerChanged() => World?.RefreshFilter(this);

    // ---- queries on this collider ---------------------------------------------------------------

    public bool OverlapPoint(Vector2 point) => PhysicsQueries.ColliderContains(this, point);

    /// <summary>The point of this collider nearest to the given one (the point itself when inside).</summary>
    public Vector2 ClosestPoint(Vector2 point) => ShapeDistance.ClosestPoint(this, point);

    public ColliderDistance2D Distance(Collider2D other) => ShapeDistance.Between(this, other);

    public bool IsTouching(Collider2D other) => PhysicsWorld2D.Current?.IsTouching(this, other) ?? false;

    public bool IsTouching(ContactFilter2D filter) => PhysicsWorld2D.Current?.IsTouching(this, filter) ?? false;

    public bool IsTouchingLayers(int layerMask = ~0) =>
        PhysicsWorld2D.Current?.IsTouching(this, new ContactFilter2D { UseTriggers = true }.SetLayerMask(layerMask)) ?? false;

    /// <summary>Colliders overlapping this one, into the array (up to its length); returns the count.</summary>
    public int OverlapCollider(ContactFilter2D filter, Collider2D[] results) => PhysicsQueries.OverlapCollider(this, filter, results);

    public int OverlapCollider(ContactFilter2D filter, List<Collider2D> results) => PhysicsQueries.OverlapCollider(this, filter, results);

    /// <summary>The contact points of this collider's touching solid contacts, up to the array's length.</summary>
    public int GetContacts(ContactPoint2D[] results) => PhysicsWorld2D.Current?.GetContacts(this, results) ?? 0;

    /// <summary>The colliders this one touches (solid contacts and trigger overlaps), up to the array's length.</summary>
    public int GetContacts(Collider2D[] results) => PhysicsWorld2D.Current?.GetContacts(this, results) ?? 0;
}
