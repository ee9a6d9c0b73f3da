/*
 * Turns flags set by a pod drone's animation into actions on its laser, missile pool and visor
 * animator. Update compares each flag with a remembered copy and acts only when they differ, so a
 * held flag acts once. Explode ends the fight for the drone: it switches off its weapons and
 * colliders and hands the body to physics.
 */
using System.Numerics;
using Engine;
using Engine.Animation;

namespace Vell;

/// <summary>
/// A pod's drone. Its animation sets <see cref="laserEnabled"/>, <see cref="missileShoot"/> and <see cref="visorDown"/>;
/// the drone reacts to their changes: the laser on and off, a homing missile at the pilot, the visor's sprite state.
/// When its pod bursts it falls, spinning.
/// </summary>
public class SquidDrone : Behaviour
{
    public const int SpinTorqueMin = -50, SpinTorqueMax = 50;

    public Rigidbody2D? rigidbody;
    public LaserTrap? laser;
    /// <summary>
    /// The second field is the state last applied to the laser; Explode reads it to learn whether
    /// the laser is on.
    /// </summary>
    public bool laserEnabled, laserWasEnabled;
    public Transform? transformCannonSpawn;
    public bool missileShoot, missileDidShoot;
    public HomingMissileCache? missileCache;
    public Turret? turret;
    public string visorDownParameter = "visor_down";
    public Animator? spriteAnimator;
    public bool visorDown, visorWasDown;

    public event Action<SquidDrone, HomingMissile>? MissileShot;

    public bool Exploded { get; private set; }

    protected override void Update()
    {
        if (laserEnabled != laserWasEnabled)
        {
            if (laser != null)
            {
                if (laserEnabled) laser.ActivateManual();
                else laser.DeactivateManual();
            }
            laserWasEnabled = laserEnabled;
        }
        if (missileShoot != missileDidShoot)
        {
            // Only the change to true fires; the change back to false just readies the next shot.
            if (missileShoot) shootMissile();
            missileDidShoot = missileShoot;
        }
        if (visorDown != visorWasDown)
        {
            if (spriteAnimator != null) spriteAnimator.SetBool(visorDownParameter, visorDown);
            visorWasDown = visorDown;
        }
    }

    void shootMissile()
    {
        // An animation still running after the burst can set the flag, but no missile leaves.
        if (missileCache == null || Exploded) return;
        var pilot = MainController.Game.OrNull()?.PlayerCharacter;
        var missile = missileCache.GetObject();
        var spawn = transformCannonSpawn != null ? transformCannonSpawn : Transform;
        missile.Transform.Position = spawn.Position;
        // The extra quarter turn points the missile's local up axis along the spawn's local
        // left-hand direction when that rotation is identity.
        missile.Transform.Rotation = spawn.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 90f * GameMath.Deg2Rad);
        var spawns = LevelBase.SpawnsContainer;
        if (spawns != null) missile.Transform.SetParent(spawns, true);
        if (pilot != null) missile.Shoot(pilot.Transform, 0f);
        // Raised last, so listeners receive a missile that is already placed and reparented.
        MissileShot?.Invoke(this, missile);
    }

    /// <summary>The pod burst: the drone drops out of the fight, spinning.</summary>
    public void Explode()
    {
        Exploded = true;
        if (rigidbody != null)
        {
            // A dynamic body responds to gravity and to the torque below.
            rigidbody.BodyType = RigidbodyType2D.Dynamic;
            // With its colliders off, inactive children's included, the falling drone hits nothing
            // on the way down.
            foreach (var collider in rigidbody.GameObject.GetComponentsInChildren<Collider2D>(includeInactive: true)) collider.Enabled = false;
            // The sign of the random torque decides which way it spins.
            rigidbody.AddTorque(Rng.Range(SpinTorqueMin, SpinTorqueMax), ForceMode2D.Force);
        }
        if (turret != null) turret.Enabled = false;
        if (laser != null && laserWasEnabled) laser.DeactivateManual();
        // Clearing both together leaves Update no difference to act on, so the laser is not
        // switched off twice.
        laserEnabled = laserWasEnabled = false;
    }
}
