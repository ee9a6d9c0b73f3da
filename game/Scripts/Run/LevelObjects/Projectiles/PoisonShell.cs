/*
 * Carries a poison cloud to a point. Init readies the shell, PopNearTarget arms it and borrows a
 * marker, and either Update or a hit leads to OnHit, which releases the cloud and freezes the
 * body. The shell itself stays until CloudFinished removes it, as the cloud outlasts the impact.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>The mortar's shell: it marks its burst point and near it releases its poison cloud; it goes when the cloud has finished.</summary>
public class PoisonShell : Projectile
{
    public float ForceMultiplcator = 1f;
    public GameObject? PoisonCloud;
    public SpriteRenderer? renderer;
    public Transform? targetIndicator;
    public bool popNearTarget;
    public Vector2 popTarget;
    public TransformGameObjectCache? IndicatorCache;

    /// <summary>
    /// Undoes what a burst leaves behind: a hidden sprite, a body out of the simulation and an
    /// active cloud. A reused shell needs this before it flies again.
    /// </summary>
    public void Init()
    {
        if (renderer != null) renderer.Enabled = true;
        if (Rigidbody != null)
        {
            Rigidbody.AngularVelocity = 0f;
            Rigidbody.Simulated = true;
        }
        if (PoisonCloud != null) PoisonCloud.SetActive(false);
    }

    public void PopNearTarget(Vector3 target)
    {
        popTarget = new Vector2(target.X, target.Y);
        popNearTarget = true;
        // Without an indicator cache the shell still bursts at its point, only unmarked.
        targetIndicator = IndicatorCache != null ? IndicatorCache.GetObject() : null;
        if (targetIndicator != null) targetIndicator.Position = target;
    }

    public void CloudFinished() => Remove();

    protected override void Update()
    {
        base.Update();
        if (!popNearTarget || Rigidbody == null || !GameObject.ActiveSelf) return;
        // Compares squared distance: 0.1 means a radius of about 0.32 units.
        if (Vector2.DistanceSquared(popTarget, Rigidbody.Position) < 0.1f)
        {
            popNearTarget = false;
            // OnHit is called directly with zero vectors, since this override reads none of its
            // arguments.
            OnHit(GameObject, Vector2.Zero, Vector2.Zero);
        }
    }

    /// <summary>Pops the cloud; the marker goes back once, whether the shell burst at its point or hit something first.</summary>
    public override void OnHit(GameObject? by, Vector2 contact, Vector2 normal)
    {
        popNearTarget = false;
        StartRoutine(PlaySplash());
        if (IndicatorCache != null && targetIndicator != null) IndicatorCache.ReturnObject(targetIndicator);
        targetIndicator = null;
        if (PoisonCloud != null)
        {
            // The cloud is placed before it is activated, so it starts at the burst point.
            PoisonCloud.Transform.Position = Transform.Position;
            PoisonCloud.SetActive(true);
        }
        if (Rigidbody != null) Rigidbody.Simulated = false;
    }

    public override IEnumerator PlaySplash()
    {
        if (SpriteAnimator != null && !string.IsNullOrEmpty(AnimationKeySplash))
            yield return AnimatorHelper.PlayAndWaitForStateToFinish(SpriteAnimator, AnimationKeySplash);
        // Hidden only after the splash has finished; with no animator or no splash key there is no
        // wait.
        if (renderer != null) renderer.Enabled = false;
    }
}
