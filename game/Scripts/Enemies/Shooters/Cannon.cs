using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.PhysicsSystem;

namespace Vell;

/// <summary>
/// A destructible gun: its muzzle turns toward the scene object named "Player" at <see cref="TargettingSpeed"/> degrees a
/// second and fires a plain projectile every <see cref="shotInterval"/> seconds, the first 0, 1 or 2 s after start.
/// </summary>
public class Cannon : Killable
{
    public const string PlayerObjectName = "Player";

    public Transform? Muzzle;
    public Transform? MuzzleExit;
    public GameObject? ProjectilePrefab;
    public float ProjectileSpeed;
    public float TargettingSpeed = 90f;
    public Transform? Target;
    public AudioClip? ShotSound;
    public AudioSource? AudioSource;
    public Vector3 nextTarget;
    public float shotInterval = 3f;
    public float nextShot;

    /// <summary>Shots fired so far.</summary>
    public int Fired { get; private set; }

    Collider2D[] own = [];

    protected override void Start()
    {
        // The cannon's own colliders: its shots leave through them.
        own = GetComponentsInChildren<Collider2D>();
        nextShot = Time.GameTime + Rng.Range(0, 3);
        var player = GameObject.Find(PlayerObjectName);
        Target = player != null ? player.Transform : null;
    }

    protected override void Update()
    {
        if (Died || Target == null) return;
        nextTarget = Target.Position;
        aimAt();
        if (Time.GameTime > nextShot)
        {
            nextShot += shotInterval;
            shoot();
        }
    }

    void aimAt()
    {
        if (Muzzle == null) return;
        var to = nextTarget - Transform.Position;
        to.Z = 0f;
        if (to.LengthSquared() < 1e-8f) return;
        var wanted = Quat.FromToRotation(Vector3.UnitY, to);
        Muzzle.Rotation = Quat.RotateTowards(Muzzle.Rotation, wanted, TargettingSpeed * Time.DeltaTime);
    }

    void shoot()
    {
        if (ProjectilePrefab == null || Muzzle == null || MuzzleExit == null) return;
        var exit = MuzzleExit.Position;
        var copy = Instantiate(ProjectilePrefab, exit, Quaternion.Identity);
        var projectile = copy.GetComponent<Projectile>();
        if (projectile != null && projectile.collider != null)
            foreach (var c in own)
                if (c != null) Physics2D.IgnoreCollision(projectile.collider, c);
        var force = exit - Muzzle.Position;
        if (projectile != null) projectile.Shoot(new Vector2(force.X, force.Y));
        Fired++;
        if (AudioSource != null && ShotSound != null) AudioSource.PlayOneShot(ShotSound);
    }
}
