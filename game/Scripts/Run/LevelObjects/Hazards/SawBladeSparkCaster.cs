using System.Numerics;
using Engine;
using Engine.PhysicsSystem;

namespace Vell;

/// <summary>One probe of a blade's rim: a ray along <see cref="castDirection"/> of the blade's radius.</summary>
public class SawBladeSparkCaster : Behaviour
{
    public Vector2 castDirection = -Vector2.UnitY;
    public bool perpendicularLeft;
    public LayerMask LayerMask;
    public float castLength;

    /// <summary>The cast direction turned a quarter clockwise, or anticlockwise when <see cref="perpendicularLeft"/>.</summary>
    public Vector2 PerpendicularDirection { get; private set; }

    protected override void Start() =>
        PerpendicularDirection = perpendicularLeft ? new Vector2(-castDirection.Y, castDirection.X) : new Vector2(castDirection.Y, -castDirection.X);

    public bool Cast(out RaycastHit2D hit)
    {
        var p = Transform.Position;
        hit = Physics2D.Raycast(new Vector2(p.X, p.Y), castDirection, castLength, LayerMask);
        return hit;
    }
}
