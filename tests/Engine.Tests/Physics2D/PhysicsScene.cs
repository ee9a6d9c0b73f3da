/*
 * Builds ground, boxes and static colliders for the physics tests and records the contact
 * callbacks they cause. The builders add components to live objects, so a test game must be
 * running first. ContactLog goes on one of those objects; its callbacks store the collision's
 * numbers, append a line to Events and then call OnEvent, so a handler sees both already updated.
 */
using System.Numerics;
using Engine.PhysicsSystem;

namespace Engine.Tests.Physics;

/// <summary>Small builders for physics fixtures: live objects made in code, in the running test game.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// y is the centre of a box 1 high, so the surface lies at y + 0.5: Ground(-0.5f) puts it at 0.
    /// </summary>
    public static GameObject Ground(float y = 0, float width = 20, string name = "Ground")
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0, y, 0);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(width, 1);
        return go;
    }

    public static Rigidbody2D Box(string name, float x, float y, RigidbodyType2D type = RigidbodyType2D.Dynamic, float size = 1)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, y, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.BodyType = type;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(size, size);
        return rb;
    }

    /// <summary>
    /// Adds no rigidbody. The configure action runs after the collider has been added, so it
    /// changes a live component.
    /// </summary>
    public static T Static<T>(string name, float x, float y, Action<T>? configure = null) where T : Collider2D
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, y, 0);
        var c = go.AddComponent<T>();
        configure?.Invoke(c);
        return c;
    }

    /// <summary>
    /// Needs a running world; with Current null this throws.
    /// </summary>
    public static int Steps => PhysicsWorld2D.Current!.StepCount;
}

/// <summary>Writes every contact callback as "Kind:Other" and keeps the last collision's numbers.</summary>
public class ContactLog : Behaviour
{
    public readonly List<string> Events = new();
    public Vector2 LastNormal, LastRelativeVelocity, LastPoint;
    public int LastContactCount;
    public Action<ContactLog, string>? OnEvent;

    /// <summary>
    /// The colon makes the kind match whole: "Collision" does not count "CollisionEnter:Ground".
    /// </summary>
    public int Count(string kind) => Events.Count(e => e.StartsWith(kind + ":", StringComparison.Ordinal));

    void Note(string kind, Collider2D? other)
    {
        Events.Add($"{kind}:{(other == null ? "(none)" : other!.Owner.Name)}");
        OnEvent?.Invoke(this, kind);
    }

    void Keep(Collision2D c)
    {
        LastRelativeVelocity = c.RelativeVelocity;
        LastContactCount = c.ContactCount;
        // Without contact points the last normal and point stay as they were, while
        // LastContactCount becomes 0.
        if (c.ContactCount > 0)
        {
            LastNormal = c.GetContact(0).Normal;
            LastPoint = c.GetContact(0).Point;
        }
    }

    protected override void OnCollisionEnter2D(Collision2D c) { Keep(c); Note("CollisionEnter", c.Collider); }
    protected override void OnCollisionStay2D(Collision2D c) { Keep(c); Note("CollisionStay", c.Collider); }
    /// <summary>
    /// Exit skips Keep, so the numbers of the last enter or stay remain readable.
    /// </summary>
    protected override void OnCollisionExit2D(Collision2D c) => Note("CollisionExit", c.Collider);
    protected override void OnTriggerEnter2D(Collider2D other) => Note("TriggerEnter", other);
    protected override void OnTriggerStay2D(Collider2D other) => Note("TriggerStay", other);
    protected override void OnTriggerExit2D(Collider2D other) => Note("TriggerExit", other);
    protected override void OnJointBreak2D(Joint2D joint) => Note("JointBreak", null);
}
