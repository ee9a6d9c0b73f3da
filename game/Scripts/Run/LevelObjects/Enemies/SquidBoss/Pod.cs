/*
 * Takes one capsule through its part in the boss fight, paced by the pod change in SquidBoss: a
 * later pod enters by Embark and MoveIn, and a pod leaves by Explode, Disembark and MoveOut. The
 * moves and the burst hand back enumerators that the boss's coroutine waits on. Alongside runs a
 * handshake with the drones, hooked up in Start: the newest missile shot is kept in
 * currentHomingMissile, the rig's event pauses the drones' animator, and that missile's explosion
 * resumes it.
 */
using System.Collections;
using Engine;
using Engine.Animation;
using Tarnwick;

namespace Vell;

/// <summary>
/// An armoured capsule the squid sits in: while the squid is aboard, hits on the pod's body or visor go to its armour.
/// Its drones fire lasers and missiles; each drone missile holds the drones' animation until it has exploded. When
/// the armour breaks the pod bursts (drones fall, its missiles explode, the visor shatters) and moves out.
/// </summary>
public class Pod : Behaviour
{
    public const string HideTrigger = "hide";

    public PodVisor? visor;
    public DamageForwarder? bodyDamageForwarder;
    public Animator? animator;
    public Animator? skeletalAnimator;
    public string visorDownParameter = "visor_down";
    public string moveOutState = "MoveOut";
    public string moveInState = "MoveIn";
    public Animator? animatorSquid;
    public Animator? animatorDrones;
    public string dronesMoveInState = "MoveIn";
    public SquidDrone[] drones = [];
    public HomingMissileCache? homingSquidCache;
    public GameObject? PodSquid;
    public HomingMissile? currentHomingMissile;
    public bool waitingForMissileExploded;
    public bool movedOut;

    /// <summary>
    /// The handlers are turned into delegates once, in the constructor, so hooking and unhooking
    /// them allocates nothing.
    /// </summary>
    readonly Action<SquidDrone, HomingMissile> missileShot;
    readonly Action<HomingMissile> missileExploded;
    readonly Action<DronesAnimator> waitForMissile;
    DronesAnimator? dronesRelay;

    public Pod()
    {
        missileShot = onMissileShot;
        missileExploded = onMissileExploded;
        waitForMissile = WaitForMissileDestroyed;
    }

    protected override void Start()
    {
        // Without a drone animator there is nothing to pause or resume, so no shots are tracked.
        if (animatorDrones == null) return;
        foreach (var drone in drones)
            if (drone != null) drone.MissileShot += missileShot;
        dronesRelay = animatorDrones.GetComponent<DronesAnimator>();
        if (dronesRelay != null) dronesRelay.OnHomingMissileShot += waitForMissile;
    }

    protected override void OnDestroy()
    {
        foreach (var drone in drones)
            if (drone != null) drone.MissileShot -= missileShot;
        if (dronesRelay != null) dronesRelay.OnHomingMissileShot -= waitForMissile;
        forgetMissile();
    }

    public void Embark(IDamagable squid) => forward(squid);

    public void Disembark(IDamagable squid) => forward(null);

    /// <summary>
    /// Body and visor get the same recipient, and null cuts both off. In a burst the visor drops
    /// its recipient at once, while the body keeps forwarding until Disembark.
    /// </summary>
    void forward(IDamagable? to)
    {
        if (bodyDamageForwarder != null) bodyDamageForwarder.ForwardTo = to;
        if (visor != null && visor.DamageForwarder != null) visor.DamageForwarder.ForwardTo = to;
    }

    /// <summary>
    /// Not an iterator itself: the drones start as soon as this is called, and only the returned
    /// wait is left to the coroutine. Without an animator that wait is empty.
    /// </summary>
    public IEnumerator MoveIn()
    {
        if (animatorDrones != null)
        {
            animatorDrones.GameObject.SetActive(true);
            animatorDrones.Play(dronesMoveInState);
        }
        return animator != null ? AnimatorHelper.PlayAndWaitForStateToFinish(animator, moveInState, 0) : noWait();
    }

    static IEnumerator noWait()
    {
        yield break;
    }

    /// <summary>
    /// Ends once MovedOut raises the flag. Without an animator no event would come, so the flag is
    /// set here. It is not lowered again, so a second call would not wait.
    /// </summary>
    public IEnumerator MoveOut()
    {
        if (PodSquid != null) PodSquid.SetActive(true);
        if (animatorSquid != null && animatorSquid.IsActiveAndEnabled) animatorSquid.SetTrigger(SquidBoss.AnimationIdle_flyUp);
        if (animator != null) animator.Play(moveOutState, 0);
        else movedOut = true;
        while (!movedOut) yield return null;
    }

    /// <summary>The exit animation's last event.</summary>
    public void MovedOut() => movedOut = true;

    public IEnumerator Explode()
    {
        // Must come before the missiles are blown up below, or the tracked one would call
        // onMissileExploded and could resume the drones.
        forgetMissile();
        if (animatorDrones != null)
        {
            animatorDrones.Enabled = false;
            foreach (var drone in drones)
            {
                if (drone == null) continue;
                drone.Explode();
                drone.MissileShot -= missileShot;
            }
        }
        if (homingSquidCache != null)
        {
            // Loops over a copy, so the collection may change while its missiles explode.
            var flying = homingSquidCache.InUseGameObjects.ToArray();
            foreach (var missile in flying)
                if (missile != null && !missile.Exploded) missile.Explode();
        }
        CloseVisor(false);
        // The visor calls hide partway through its burst. With no active visor the hide trigger is
        // not set and the routine ends without waiting.
        if (visor != null && visor.IsActiveAndEnabled) yield return visor.Explode(hide);
    }

    void hide()
    {
        if (skeletalAnimator != null && skeletalAnimator.IsActiveAndEnabled) skeletalAnimator.SetTrigger(HideTrigger);
    }

    void onMissileShot(SquidDrone drone, HomingMissile missile)
    {
        // Lets go of the previous missile: if A still flies when B is shot, only B's explosion can
        // resume the animation.
        if (currentHomingMissile != null) currentHomingMissile.MissileExploded -= missileExploded;
        currentHomingMissile = missile;
        missile.MissileExploded += missileExploded;
    }

    void onMissileExploded(HomingMissile missile)
    {
        if (!ReferenceEquals(missile, currentHomingMissile)) return;
        missile.MissileExploded -= missileExploded;
        currentHomingMissile = null;
        if (!waitingForMissileExploded) return;
        waitingForMissileExploded = false;
        if (animatorDrones != null) AnimatorHelper.Resume(animatorDrones);
    }

    void forgetMissile()
    {
        // The pattern tests the bare reference and bypasses any overloaded ==, so the handler also
        // comes off a missile that such an operator would call null.
        if (currentHomingMissile is { } tracked) tracked.MissileExploded -= missileExploded;
        currentHomingMissile = null;
    }

    /// <summary>The drones' animation reached the point where it waits for the last missile (wired to the drones' relay).</summary>
    public void WaitForMissileDestroyed(DronesAnimator dronesAnimator)
    {
        if (animatorDrones != null) AnimatorHelper.Pause(animatorDrones);
        waitingForMissileExploded = true;
    }

    public void CloseVisor(bool closed)
    {
        if (skeletalAnimator != null && skeletalAnimator.IsActiveAndEnabled) skeletalAnimator.SetBool(visorDownParameter, closed);
    }

    public void ToggleVisor()
    {
        if (skeletalAnimator == null || animator == null) return;
        skeletalAnimator.SetBool(visorDownParameter, !animator.GetBool(visorDownParameter));
    }
}
