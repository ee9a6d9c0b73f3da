using System.Collections;
using System.Numerics;
using Engine;

namespace Vell;

/// <summary>
/// An area that hurts everything damageable inside it at <see cref="DPS"/> per second of game time, with one damage
/// kind, once per physics step and collider that stays in its trigger. Each enabling starts a life: the trigger
/// on and <see cref="AnimateIn"/>; with a <see cref="Lifetime"/> above 0, after it the trigger off and
/// <see cref="AnimateOut"/>, a second later the object destroyed (when <see cref="destroyOnFinished"/>) and
/// <see cref="finished"/> raised.
/// </summary>
public class VoidZone : Behaviour
{
    /// <summary>Game seconds between the end of a zone's life and its finish, for the fade-out.</summary>
    public const float FinishDelay = 1f;

    public int DPS;
    /// <summary>Seconds the zone stays active; 0 or less: forever.</summary>
    public float Lifetime;
    public Collider2D? collider;
    public DamageType damageType;
    public SceneEvent finished = new();
    public bool destroyOnFinished = true;

    /// <summary>The trigger is on and the entrance has been played.</summary>
    public bool IsActive { get; private set; }

    public virtual void AnimateIn() { }

    public virtual void AnimateOut() { }

    protected override void OnEnable() => StartRoutine(life());

    IEnumerator life()
    {
        if (collider != null) collider.Enabled = true;
        IsActive = true;
        AnimateIn();
        if (Lifetime <= 0f) yield break;
        yield return Wait.Seconds(Lifetime);
        if (collider != null) collider.Enabled = false;
        IsActive = false;
        AnimateOut();
        yield return Wait.Seconds(FinishDelay);
        if (destroyOnFinished) Destroy(GameObject);
        finished.Invoke();
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        var target = other.GameObject.GetComponentInParent<IDamagable>();
        if (!target.IsAlive()) return;
        var p = Transform.Position;
        target!.InflictDamage(DPS * Time.FixedDeltaTime, new Vector2(p.X, p.Y), Vector2.Zero, GameObject.Layer, damageType, null, null);
    }
}
