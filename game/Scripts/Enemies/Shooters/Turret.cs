/*
 * Feeds the base's aiming with the observer's current contact, turning the barrel toward it and
 * firing when the angle check and the burst timer both allow.
 */
using Tarnwick;

namespace Vell;

/// <summary>A turret that aims at whatever is inside its detection area, and only while something is.</summary>
public class Turret : TurretBase
{
    public CollisionObserver? collisionObserver;

    protected override PredictableTarget? Predictor => collisionObserver != null ? collisionObserver.PredictableTarget : null;

    /// <summary>
    /// Read at each projectile launch, so it also steers shots under static aiming, where
    /// AimAtTarget is not run.
    /// </summary>
    protected override Rigidbody2D? SteeringTarget => collisionObserver != null ? collisionObserver.TargetRigidbody : null;

    protected override bool SoundFirst => false;

    protected override void AimAtTarget()
    {
        if (collisionObserver == null || !collisionObserver.IsColliding || collisionObserver.Target == null) return;
        var p = collisionObserver.Target.Position;
        var d = new System.Numerics.Vector2(p.X, p.Y) - Position2D;
        // The barrel turns even when no shot follows. A contact straight up wants 90°, so the
        // check passes at 91° or less.
        if (TurnAndCheck(AngleOf(d))) ShootAlong(d);
    }

    public void editorFindOrCreateProjectileCacheObject() => projectileCache = FindOrCreateProjectileCache();
}
