using System.Numerics;

namespace Engine.PhysicsSystem.Colliders;

/// <summary>One closed outline of a polygon collider, in the collider's local space.</summary>
[Serializable]
public sealed class ColliderPath
{
    public Vector2[] Points = Array.Empty<Vector2>();

    public ColliderPath() { }

    public ColliderPath(Vector2[] points) => Points = points;
}
