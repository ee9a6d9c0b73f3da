using Tarnwick;

namespace Vell;

/// <summary>
/// A turret aimed at one target given to it (<see cref="FixedTarget"/>), always; its barrel's negative x axis faces
/// the target, and its sound plays before each projectile is taken from the pool.
/// </summary>
public class TurretFixedTarget : TurretBase
{
    public PredictableTarget? FixedTarget;

    protected override PredictableTarget? Predictor => FixedTarget;

    protected override Rigidbody2D? SteeringTarget => FixedTarget != null ? FixedTarget.Rigidbody : null;

    protected override bool SoundFirst => true;

    protected override void AimAtTarget()
    {
        if (FixedTarget == null || FixedTarget.Rigidbody == null) return;
        var d = FixedTarget.Position - Position2D;
        if (TurnAndCheck(180f + AngleOf(d))) ShootAlong(d);
    }

    public void editorFindOrCreateProjectileCacheObject() => projectileCache = FindOrCreateProjectileCache();
}
