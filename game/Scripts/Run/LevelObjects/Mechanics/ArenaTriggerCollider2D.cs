using Engine;

namespace Vell;

/// <summary>An arena trigger that fires when a body of <see cref="colliderMask"/> enters its area.</summary>
public class ArenaTriggerCollider2D : ArenaTrigger
{
    public LayerMask colliderMask;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if ((colliderMask.Value & (1 << other.GameObject.Layer)) != 0) Trigger();
    }
}
