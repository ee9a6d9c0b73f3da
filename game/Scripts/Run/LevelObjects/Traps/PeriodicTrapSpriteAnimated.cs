using System.Collections;
using Engine;
using Tarnwick;

namespace Vell;

/// <summary>
/// A periodic trap that plays <see cref="animationName"/> at each beat and spawns something
/// (<see cref="spawnProjectile"/>) at once, after <see cref="spawnOffset"/> seconds, or when the animation reports
/// completion (<see cref="StartAnimationCompleted"/>, for a negative offset). It returns to <see cref="animationNameIdle"/>
/// when the clip ends, or <see cref="resetAnimationDelay"/> after the beat. Without an animator it spawns at every beat.
/// </summary>
public class PeriodicTrapSpriteAnimated : PeriodicTrap
{
    public GameObject? SpriteAnimationObject;
    public string animationName = "";
    public string animationNameIdle = "Idle";
    public float spawnOffset = -1f;
    public float resetAnimationDelay;
    public RandomClip? soundAction;
    public RandomClip? soundDie;

    public PeriodicTrapSpriteAnimated() => RandomStart = true;

    protected override void Start()
    {
        base.Start();
        if (animator != null && resetAnimationDelay == 0f) AnimatorHelper.AddAnimationExitCallback(animator, animationName, switchToIdle);
    }

    protected override void OnAction()
    {
        base.OnAction();
        soundAction?.Play(Transform);
        if (animator != null)
        {
            if (SpriteAnimationObject != null) SpriteAnimationObject.SetActive(true);
            animator.Play(animationName, 0, 0f);
            if (spawnOffset == 0f) spawnProjectile();
            else if (spawnOffset > 0f) StartRoutine(spawnLater());
        }
        else spawnProjectile();
        if (resetAnimationDelay != 0f) StartRoutine(idleLater());
    }

    IEnumerator spawnLater()
    {
        yield return Wait.RealSeconds(spawnOffset);
        spawnProjectile();
    }

    IEnumerator idleLater()
    {
        yield return Wait.Seconds(MathF.Round(resetAnimationDelay * 1000f, MidpointRounding.ToEven) / 1000f);
        if (animator != null) switchToIdle();
    }

    /// <summary>Called by an event of the action animation.</summary>
    public void StartAnimationCompleted()
    {
        if (SpriteAnimationObject != null) SpriteAnimationObject.SetActive(false);
        spawnProjectile();
    }

    protected virtual void spawnProjectile() { }

    protected virtual void switchToIdle()
    {
        if (animator != null) animator.Play(animationNameIdle);
    }

    protected override Task OnDying()
    {
        StopAllRoutines();
        soundDie?.Play(Transform);
        return base.OnDying();
    }
}
