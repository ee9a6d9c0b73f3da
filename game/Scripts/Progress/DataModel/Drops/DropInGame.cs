using System.Numerics;
using Engine;

namespace Vell;

/// <summary>Creates one pickup from <see cref="DropPrefab"/> and launches it.</summary>
[Serializable]
public class DropInGame
{
    public float maxOutwardVelocity;
    public Vector2 dropVelocityModifier;
    public Rigidbody2D? DropPrefab;

    /// <summary>The pickup at the origin's x and y (the template's depth kept), flying at the velocity plus the modifier.</summary>
    public Rigidbody2D? DoDrop(Vector3 origin, Vector2 velocity)
    {
        if (DropPrefab == null) return null;
        var parent = LevelBase.SpawnsContainer;
        var made = parent != null ? EngineObject.Instantiate(DropPrefab, parent, false) : EngineObject.Instantiate(DropPrefab);
        var t = made.Transform;
        t.Position = new Vector3(origin.X, origin.Y, t.Position.Z);
        made.Position = new Vector2(origin.X, origin.Y);
        if (dropVelocityModifier.LengthSquared() >= 1e-10f) velocity += dropVelocityModifier;
        made.LinearVelocity = velocity;
        return made;
    }
}
