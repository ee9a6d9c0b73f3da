/*
 * PopNearTarget arms the shell and borrows a marker; Update then watches the distance and triggers
 * the inherited Hit. OnHit sprays the droplets through LavaDrop, disarms the shell and gives the
 * marker back, whichever way the burst came about.
 */
using System.Numerics;
using Engine;
using Tarnwick;

namespace Vell;

/// <summary>A lobbed lava shell with a marker at its burst point: near the point it bursts upward, else on contact.</summary>
public class LavaShell : LavaDrop
{
    public TransformGameObjectCache? indicatorCache;
    public Transform? targetIndicator;
    public bool popNearTarget;
    public Vector2 popTarget;

    public void PopNearTarget(Vector2 target, TransformGameObjectCache? markers)
    {
        indicatorCache = markers;
        popTarget = target;
        popNearTarget = true;
        targetIndicator = markers != null ? markers.GetObject() : null;
        if (targetIndicator != null) targetIndicator.Position = new Vector3(target, 0f);
    }

    public void CloudFinished() => Remove();

    protected override void Update()
    {
        base.Update();
        if (!popNearTarget || Rigidbody == null || !GameObject.ActiveSelf) return;
        // The limit is on the squared distance, so the shell bursts within about 0.32 units of the
        // point.
        if (Vector2.DistanceSquared(popTarget, Rigidbody.Position) < 0.1f)
        {
            // Disarmed before the hit, so a later Update can't burst it again.
            popNearTarget = false;
            var p = Transform.Position;
            Hit(null, new Vector2(p.X, p.Y), Vector2.UnitY);
        }
    }

    public override void OnHit(GameObject? by, Vector2 contact, Vector2 normal)
    {
        base.OnHit(by, contact, normal);
        popNearTarget = false;
        if (indicatorCache != null && targetIndicator != null) indicatorCache.ReturnObject(targetIndicator);
        // Forgetting the marker keeps a second hit from returning it twice.
        targetIndicator = null;
    }
}
