/*
 * Runs a laser as routines that resume once per frame. Start(), Activate() and ActivateManual()
 * launch either cycle() or manual(), and both go through charge(), setShooting(true) and then
 * repeated fire() calls. Charging measures only the distance to obstacles, while firing casts a
 * second kind of ray that also stops at enemies and deals the damage. setShooting() is the one
 * place that switches the beam's visuals, so state changes should go through it.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.PhysicsSystem;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>
/// An emitter that fires along its up axis on a cycle of game time: it charges for
/// <see cref="chargeAnimationDuration"/> (the beam narrows from 5 to 1 wide, the charge sound ends with the charge),
/// fires for <see cref="laserDuration"/> (burning the first damageable thing in the beam with fire damage per second),
/// pauses for <see cref="pause"/> with its lights off and starts over. <see cref="ActivateManual"/> charges once and
/// fires until <see cref="DeactivateManual"/>. The beam ends at the first obstacle; its drawn length is the
/// <see cref="Laser"/> transform's y scale in <see cref="PixelPerUnit"/> units per world unit.
/// </summary>
/// <remarks>A beam that meets no obstacle runs its full <see cref="RayLength"/>.</remarks>
public class LaserTrap : Behaviour
{
    public const float RayLength = 500f;
    public const float WideBeam = 5f, ThinBeam = 1f;

    public float chargeAnimationDuration = 1f;
    public float pause = 1f;
    public bool waitForExternalActivation;
    public float activationDelay;
    public bool skipFirstCharge;
    /// <summary>
    /// True until the first charge of cycle() is over; together with skipFirstCharge it makes only
    /// that one instant.
    /// </summary>
    public bool isInitialCharge = true;
    public string chargeState = "Charge";
    public FlickerLights2D? flickerLights;
    public SpriteRenderer? laserSprite;
    public Transform? Laser;
    public Transform? laserCap;
    /// <summary>
    /// Converts world distance to y scale: an obstacle 12 away, with the Laser's local y at 2,
    /// gives (12 - 2) * 10 = 100.
    /// </summary>
    public int PixelPerUnit = 10;
    public GameObject? LightRenderer;
    public GameObject? LaserImpact;
    public LayerMask ObstaclesLayerMask;
    public LayerMask EnemiesLayerMask;
    public bool infinite;
    public float laserDuration = 1f;
    public float DamagePerSecond = 20f;
    public AudioClip? chargeClip;
    public AudioSource? loop;

    Animator? _myAnimator;
    /// <summary>
    /// Records that the lookup was made, so an object without an Animator is not searched again on
    /// each access.
    /// </summary>
    bool animatorLooked;

    Animator? myAnimator
    {
        get
        {
            if (!animatorLooked)
            {
                _myAnimator = GetComponent<Animator>();
                animatorLooked = true;
            }
            return _myAnimator;
        }
    }

    /// <summary>The beam is on (firing).</summary>
    public bool Shooting { get; private set; }

    /// <summary>The beam's current width (5 at the start of a charge, 1 at its end).</summary>
    public float BeamWidth { get; private set; } = ThinBeam;

    Vector2 beamDirection
    {
        get
        {
            // Rotates the unit y axis by the emitter's rotation and drops z, so the ray follows
            // the emitter as it turns.
            var up = Vector3.Transform(Vector3.UnitY, Transform.Rotation);
            return new Vector2(up.X, up.Y);
        }
    }

    Vector2 origin => new(Transform.Position.X, Transform.Position.Y);

    protected override void Start()
    {
        if (flickerLights != null) flickerLights.Enable(false);
        setShooting(false);
        if (!waitForExternalActivation) StartRoutine(cycle());
    }

    /// <summary>Starts the automatic cycle of a trap that waits for it.</summary>
    public void Activate() => StartRoutine(cycle());

    /// <summary>Charges once, then fires every frame until <see cref="DeactivateManual"/>.</summary>
    public void ActivateManual() => StartRoutine(manual());

    public void DeactivateManual()
    {
        // Ends a charge sound still waiting in its own routine too, and an automatic cycle if one
        // is running.
        StopAllRoutines();
        if (flickerLights != null) flickerLights.Enable(false);
        setShooting(false);
    }

    void setShooting(bool on)
    {
        Shooting = on;
        if (LaserImpact != null) LaserImpact.SetActive(on);
        // The cap shows while the beam is off, which is when the charge places it at the obstacle
        // distance.
        if (laserCap != null) laserCap.GameObject.SetActive(!on);
        if (!on && myAnimator != null) myAnimator.Play("Idle");
        // Without a sprite the whole Laser and light objects are switched and the flicker range is
        // left alone; with one, only the sprite is toggled.
        if (laserSprite == null)
        {
            if (Laser != null) Laser.GameObject.SetActive(on);
            if (LightRenderer != null) LightRenderer.SetActive(on);
            return;
        }
        laserSprite.Enabled = on;
        if (flickerLights == null) return;
        if (on) (flickerLights.minIntensity, flickerLights.maxIntensity) = (0.5f, 1f);
        else
        {
            flickerLights.SetLightsIntensity(0.3f);
            (flickerLights.minIntensity, flickerLights.maxIntensity) = (0.3f, 0.35f);
        }
    }

    IEnumerator cycle()
    {
        setShooting(false);
        // Sits outside the loop, so the delay comes once and not before each charge.
        if (activationDelay > 0f) yield return Wait.Seconds(activationDelay);
        while (true)
        {
            if (isInitialCharge && skipFirstCharge) instantCharge();
            else yield return charge();
            isInitialCharge = false;
            setShooting(true);
            if (loop != null) loop.Play();
            if (infinite)
            {
                // Read again each frame, so clearing the flag ends the routine at the next resume,
                // without a pause or another charge.
                while (infinite)
                {
                    fire();
                    yield return null;
                }
                yield break;
            }
            float elapsed = 0f;
            // Fires before adding the frame's time: with a duration of 1 and frames of 0.25 s it
            // fires at 0, 0.25, 0.5 and 0.75, four times. A duration of 0 gives no shot.
            while (elapsed < laserDuration)
            {
                fire();
                yield return null;
                elapsed += Time.DeltaTime;
            }
            setShooting(false);
            if (pause > 0f)
            {
                if (flickerLights != null) flickerLights.Enable(false);
                yield return Wait.Seconds(pause);
            }
        }
    }

    IEnumerator manual()
    {
        yield return charge();
        setShooting(true);
        if (loop != null) loop.Play();
        while (true)
        {
            fire();
            yield return null;
        }
    }

    /// <summary>Stops the hum and plays the charge sound so that it ends with the charge.</summary>
    public void queueChargeSound()
    {
        if (loop != null) loop.Stop();
        if (chargeClip == null) return;
        // A 0.4 s clip in a 1 s charge waits 0.6 s. A clip longer than the charge gives 0 and
        // starts at once, ending after the charge does. The separate routine keeps the wait from
        // holding up charge().
        StartRoutine(chargeSoundLater(Math.Max(0f, chargeAnimationDuration - chargeClip.Length)));
    }

    IEnumerator chargeSoundLater(float wait)
    {
        if (wait > 0f) yield return Wait.Seconds(wait);
        playChargeClip();
    }

    void playChargeClip()
    {
        if (chargeClip != null) AudioSourceCache.OneShotSound(Transform.Position, chargeClip, 1f, 1f);
    }

    IEnumerator charge()
    {
        if (flickerLights != null) flickerLights.Enable(true);
        queueChargeSound();
        var animator = myAnimator;
        if (animator != null)
        {
            animator.Play(chargeState, 0, 0f);
            float length = animator.GetCurrentStateInfo(0).Length;
            // Fits the animation to the charge: a state of length 2 over a charge of 1 plays at
            // speed 2. The check avoids dividing by zero.
            if (chargeAnimationDuration > 0f) animator.Speed = length / chargeAnimationDuration;
        }
        if (Laser != null) Laser.Rotation = Transform.Rotation;
        float depth = Laser != null ? Laser.LocalScale.Z : 1f;
        float elapsed = 0f;
        while (true)
        {
            // A charge duration of 0 or less gives t = 1 at once, so the loop draws one time and
            // ends without waiting a frame.
            float t = chargeAnimationDuration > 0f ? Math.Min(1f, elapsed / chargeAnimationDuration) : 1f;
            // Measured again each frame, so the length follows an obstacle that moves during the
            // charge.
            float d = obstacleDistance();
            // Linear from wide to thin: at t = 0.5 the width is 5 + (1 - 5) * 0.5 = 3.
            BeamWidth = WideBeam + (ThinBeam - WideBeam) * t;
            if (laserCap != null)
            {
                var at = laserCap.LocalPosition;
                laserCap.LocalPosition = new Vector3(at.X, d, at.Z);
                laserCap.LocalScale = new Vector3(BeamWidth, 2f, 1f);
            }
            if (Laser != null) Laser.LocalScale = new Vector3(BeamWidth, (d - Laser.LocalPosition.Y) * PixelPerUnit, depth);
            // Tested after drawing, so the final width of 1 is applied before firing begins.
            if (t >= 1f) break;
            yield return null;
            elapsed += Time.DeltaTime;
        }
    }

    void instantCharge()
    {
        if (flickerLights != null) flickerLights.Enable(true);
        playChargeClip();
        // Enters the charge state at normalised time 1, its end, where charge() enters at 0.
        if (myAnimator != null) myAnimator.Play(chargeState, 0, 1f);
        if (Laser != null) Laser.Rotation = Transform.Rotation;
        float d = obstacleDistance();
        BeamWidth = ThinBeam;
        if (Laser != null)
        {
            var s = Laser.LocalScale;
            Laser.LocalScale = new Vector3(s.X, (d - Laser.LocalPosition.Y) * PixelPerUnit, s.Z);
        }
        if (laserCap != null)
        {
            var at = laserCap.LocalPosition;
            laserCap.LocalPosition = new Vector3(at.X, d, at.Z);
        }
    }

    float obstacleDistance()
    {
        // Leaves enemies out of the mask, so the charging beam reaches past them to the obstacle
        // behind.
        var hit = Physics2D.Raycast(origin, beamDirection, RayLength, ObstaclesLayerMask);
        return hit ? hit.Distance : RayLength;
    }

    void fire()
    {
        var direction = beamDirection;
        // One ray over both masks returns the nearest hit, so an obstacle in front of an enemy
        // shields it, and an enemy in front cuts the beam short.
        var hit = Physics2D.Raycast(origin, direction, RayLength, ObstaclesLayerMask | EnemiesLayerMask);
        float distance = hit ? hit.Distance : RayLength;
        var end = hit ? hit.Point : origin + direction * RayLength;
        if (hit && EnemiesLayerMask.Contains(hit.Collider!.GameObject.Layer))
        {
            // Searches upwards too, so a hit on a child collider finds the damageable on its
            // parent.
            var target = hit.Collider.GameObject.GetComponentInParent<IDamagable>();
            // The frame's share of the rate: 20 per second over a 0.05 s frame is 1. This relies
            // on fire() running once per frame.
            if (target.IsAlive())
                target!.InflictDamage(DamagePerSecond * Time.DeltaTime, hit.Point, direction, GameObject.Layer, DamageType.Fire, null, this);
        }
        if (Laser != null)
        {
            // Set on each shot, so the drawn beam keeps to the ray's direction while the emitter
            // turns.
            Laser.Rotation = Transform.Rotation;
            var s = Laser.LocalScale;
            Laser.LocalScale = new Vector3(s.X, (distance - Laser.LocalPosition.Y) * PixelPerUnit, s.Z);
        }
        // Goes to the end of the ray, which is the full RayLength away when nothing was hit.
        if (LaserImpact != null) LaserImpact.Transform.Position = new Vector3(end, 0f);
    }
}
