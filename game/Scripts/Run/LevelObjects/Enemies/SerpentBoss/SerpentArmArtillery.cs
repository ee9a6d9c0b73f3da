/*
 * Gives the arm two attacks on top of the inherited loop: a lobbed shot and a flame. For the lob,
 * Aiming solves the arc on each frame of the aim and leaves speed and direction in inherited
 * fields, which the base shot code then fires with. For the flame, SerpentFlame enters four extra
 * states that Step handles itself before handing the other states to the base. Both attacks need
 * Setup first, since it supplies the limb, the muzzle and the mirroring, and Idle ends either one.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Particles;
using Engine.PhysicsSystem;
using Tarnwick;

namespace Vell;

/// <summary>
/// The serpent's artillery arm: it lobs lava shells on a ballistic arc to a point near the pilot (never above
/// <see cref="maxHeightHint"/>), marks the impact, and breathes a flame: a charge, the ignition, a burn that tracks
/// the pilot for <see cref="flameDuration"/> seconds and the recovery, then the completion.
/// </summary>
public class SerpentArmArtillery : SerpentArm
{
    public Transform? maxHeightHint;
    public TransformGameObjectCache? indicatorCache;
    /// <summary>
    /// Seconds of game time for the burn alone. With 2, a whole flame lasts about 1 + 0.1 + 2 + 0.3
    /// = 3.4 seconds.
    /// </summary>
    public int flameDuration = 2;
    public ParticleSystem? particleSystemCharge, particleSystemSerpentFlame;
    public GameObject? serpentFlameDamageInflictor;
    public int sortOrderBehind, sortOrderBefore;
    public AudioClip? clipFlameSuck, clipFlameStart;
    public SoundClip? soundFlame;
    public SoundFadeable? soundFlaming;
    public ParticleSystemRenderer? rendererCharge, rendererSerpentFlame;

    public const float ChargeDuration = 1f, IgniteDuration = 0.1f, RecoverDuration = 0.3f;

    /// <summary>
    /// Set by SerpentFlame and cleared by Idle, which is why a flame that is cut off reports
    /// nothing.
    /// </summary>
    Action? flameCompletion;

    /// <summary>Whether a flame (charge to recovery) runs.</summary>
    public bool Flaming => state is State.Charge or State.Ignite or State.Burn or State.Recover;
    public bool Burning => state == State.Burn;
    public int FlamesCompleted { get; private set; }

    protected override void Start()
    {
        if (particleSystemCharge != null) rendererCharge = particleSystemCharge.GetComponent<ParticleSystemRenderer>();
        if (particleSystemSerpentFlame != null) rendererSerpentFlame = particleSystemSerpentFlame.GetComponent<ParticleSystemRenderer>();
        // Off from the start, because Step switches it on for the burn only.
        if (serpentFlameDamageInflictor != null) serpentFlameDamageInflictor.SetActive(false);
    }

    public override void Setup(Configuration configuration, Transform? projectileOriginTransform, Action? triggerShoot, bool flipped)
    {
        base.Setup(configuration, projectileOriginTransform, triggerShoot, flipped);
        var scale = new Vector3(flipped ? 1f : -1f, 1f, 1f);
        foreach (var ps in (ReadOnlySpan<ParticleSystem?>)[particleSystemCharge, particleSystemSerpentFlame])
        {
            if (ps == null) continue;
            // The effect is attached without keeping its world pose, then its local position and
            // scale are set outright, so a repeated Setup on every turn doesn't add up.
            if (projectileOriginTransform != null) ps.Transform.SetParent(projectileOriginTransform, false);
            ps.Transform.LocalPosition = Vector3.Zero;
            ps.Transform.LocalScale = scale;
            var renderer = ps.GetComponent<ParticleSystemRenderer>();
            if (renderer != null) renderer.SortingOrder = flipped ? sortOrderBefore : sortOrderBehind;
        }
    }

    /// <summary>The pilot plus the aim offset, never above the height hint.</summary>
    public Vector2 ArtilleryTargetPosition
    {
        get
        {
            var p = (Target != null ? Target.Position : Vector2.Zero) + (targetingOffset ?? Vector2.Zero);
            // The cap applies after the offset: pilot at Y 5, offset 2 and hint at 6 give 6, not
            // 7.
            if (maxHeightHint != null) p.Y = MathF.Min(p.Y, maxHeightHint.Position.Y);
            return p;
        }
    }

    // The lob is worked out every frame of the aim, into one record.
    readonly Ballistics.LaunchData2D launch = new();

    public override void Aiming(float t)
    {
        if (Target == null) return;
        var data = Ballistics.CalculateLaunchData(ProjectileOrigin, ArtilleryTargetPosition, Physics2D.Gravity.Y, 0f, float.MaxValue, launch);
        float speed = data.InitialVelocity.Length();
        // The negated test also rejects NaN, which fails every comparison. Returning here leaves
        // the fields untouched, so the last solved speed and direction stay in force.
        if (!(speed > 0f) || !float.IsFinite(speed)) return;
        // The base shot fires with this speed along this direction, so the two must be written
        // together to give the solved launch velocity.
        ProjectileSpeed = speed;
        ShootDirectionNormalized = data.InitialVelocity / speed;
        var shoulder = Shoulder != null ? Flat(Shoulder.LocalPosition) : Vector2.Zero;
        // ScaleX mirrors the shoulder's X along with the reach: shoulder 0.1, reach 0.3 and ScaleX
        // -1 give -0.4.
        var aim = new Vector2((shoulder.X + ShootDirectionNormalized.X * ArmCircleRadius) * ScaleX, shoulder.Y + ShootDirectionNormalized.Y * ArmCircleRadius);
        if (float.IsNaN(aim.X) || float.IsNaN(aim.Y)) return;
        TargetLocal = Vector2.Lerp(currentDefaultPosition, aim, t);
    }

    /// <summary>The last aim stands.</summary>
    public override void OnBeforShootProjectile() { }

    public override Projectile? OnShootProjectile()
    {
        // The base returns null without a pool or a direction; the type test then fails and no
        // impact point is passed on.
        var shot = base.OnShootProjectile();
        if (shot is LavaShell shell) shell.PopNearTarget(ArtilleryTargetPosition, indicatorCache);
        return shot;
    }

    public override void Idle()
    {
        // The effects and the pending completion go first; the base then clears the loop flag and
        // slides the limb to rest from wherever it is.
        stopFlameEffects();
        base.Idle();
    }

    /// <summary>Stops whatever the arm does and breathes a flame; <paramref name="completion"/> runs at its end (not when cut off).</summary>
    public void SerpentFlame(Action? completion)
    {
        // Idle clears flameCompletion, so the new one has to be stored after this call. Idle also
        // clears the loop flag, so after the flame the arm rests until StartShooting is called.
        // The return slide it begins is replaced by the charge below.
        Idle();
        flameCompletion = completion;
        if (particleSystemCharge != null)
        {
            if (ProjectileOriginTransform != null) particleSystemCharge.Transform.SetParent(ProjectileOriginTransform, false);
            particleSystemCharge.Play();
        }
        if (soundFlame != null && clipFlameSuck != null) soundFlame.Play(clipFlameSuck);
        enter(State.Charge);
    }

    void stopFlameEffects()
    {
        particleSystemCharge.OrNull()?.Stop();
        particleSystemSerpentFlame.OrNull()?.Stop();
        serpentFlameDamageInflictor.OrNull()?.SetActive(false);
        soundFlaming.OrNull()?.Stop();
        flameCompletion = null;
    }

    Vector2 PlayerPosition
    {
        get
        {
            // The flame follows the pilot's present position with no forecast; Target is only the
            // fallback when there is no pilot.
            var pilot = MainController.Game.OrNull()?.PlayerCharacter;
            if (pilot != null) return Flat(pilot.Transform.Position);
            return Target != null ? Target.Position : Vector2.Zero;
        }
    }

    static Vector2 Unit(Vector2 d)
    {
        // (3, 4) becomes (0.6, 0.8). A near-zero vector yields zero, because dividing by its
        // length could send NaN into the limb's position.
        float length = d.Length();
        return length <= 0.00001f ? Vector2.Zero : d / length;
    }

    /// <summary>The stretched aim point toward the pilot.</summary>
    Vector2 AimAtPlayer => GetStretchedOverrideTarget(Unit(PlayerPosition - (Shoulder != null ? Flat(Shoulder.Position) : ProjectileOrigin)));

    /// <summary>The charge point: the rest elbow plus the lower arm's length toward the pilot, in the target point's parent space.</summary>
    Vector2 ChargePoint
    {
        get
        {
            // Without a configuration the limb stays where it is. Otherwise the point is found in
            // world space and converted, because TargetLocal writes a local position: elbow (0,
            // 0), pilot (3, 4) and length 2 give world (1.2, 1.6).
            if (armConfiguration == null) return TargetLocal;
            var elbow = armConfiguration.DefaultElbowPosition;
            var world = elbow + Unit(PlayerPosition - elbow) * armConfiguration.LowerArmLength;
            var parent = TargetOverride != null ? TargetOverride.Parent : null;
            return parent != null ? Flat(parent.InverseTransformPoint(new Vector3(world, 0f))) : world;
        }
    }

    protected override void Step()
    {
        switch (state)
        {
            case State.Charge:
                // The end point is recomputed each frame, so the slide bends after a moving pilot,
                // while slideFrom stays as enter recorded it.
                Slide(slideFrom, ChargePoint, Elapsed / ChargeDuration);
                if (Elapsed < ChargeDuration) return;
                particleSystemCharge.OrNull()?.Stop();
                if (soundFlame != null && clipFlameStart != null) soundFlame.Play(clipFlameStart);
                soundFlaming.OrNull()?.Play();
                enter(State.Ignite);
                return;
            case State.Ignite:
                Slide(slideFrom, AimAtPlayer, Elapsed / IgniteDuration);
                if (Elapsed < IgniteDuration) return;
                if (particleSystemSerpentFlame != null)
                {
                    if (ProjectileOriginTransform != null) particleSystemSerpentFlame.Transform.SetParent(ProjectileOriginTransform, false);
                    particleSystemSerpentFlame.Play();
                }
                // Damage starts only here, together with the visible flame; the charge and the
                // ignition are the warning.
                serpentFlameDamageInflictor.OrNull()?.SetActive(true);
                enter(State.Burn);
                return;
            case State.Burn:
                TargetLocal = AimAtPlayer;
                if (Elapsed < flameDuration) return;
                serpentFlameDamageInflictor.OrNull()?.SetActive(false);
                particleSystemSerpentFlame.OrNull()?.Stop();
                soundFlaming.OrNull()?.Stop();
                enter(State.Recover);
                return;
            case State.Recover:
                Slide(slideFrom, currentDefaultPosition, Elapsed / RecoverDuration);
                if (Elapsed < RecoverDuration) return;
                // The state and the field are settled before the callback runs, because the
                // callback may restart this arm. Resting or clearing afterwards would undo a new
                // aim or wipe a new flame's completion.
                enter(State.Rest);
                var completion = flameCompletion;
                flameCompletion = null;
                FlamesCompleted++;
                completion?.Invoke();
                return;
        }
        // The flame states have all returned above, so the base steps only aim, hold, return and
        // pause; rest does nothing.
        base.Step();
    }
}
