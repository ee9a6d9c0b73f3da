using System.Numerics;
using Engine;

namespace Vell;

/// <summary>
/// A periodic trap whose trigger area is off for <see cref="PeriodicTrap.PeriodicInterval"/> and on for
/// <see cref="Duration"/>, in turn, starting off; while on it hurts every damageable thing inside at
/// <see cref="DamagePerSecond"/>, each at most once between two frames.
/// </summary>
public class PeriodicAreaTrap : PeriodicTrap
{
    public float DamagePerSecond = 20f;
    public float Duration = 0.7f;
    public bool triggerOn;

    protected readonly List<IDamagable> damagablesInArea = new(8);
    bool exit;

    protected override void Update()
    {
        if (damagablesInArea.Count > 0)
        {
            damagablesInArea.Clear();
            exit = true;
        }
        else if (exit)
        {
            OnAreaEmptied();
            exit = false;
        }
        if (Time.GameTime <= nextAction) return;
        triggerOn = !triggerOn;
        nextAction += triggerOn ? Duration : PeriodicInterval;
        OnAction();
    }

    protected override void OnAction()
    {
        base.OnAction();
        OnPeriodicTrigger(triggerOn);
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (!triggerOn) return;
        var target = other.GameObject.GetComponentInParent<IDamagable>();
        if (!target.IsAlive() || damagablesInArea.Contains(target!)) return;
        damagablesInArea.Add(target!);
        OnDamagableInArea(target!);
    }

    protected virtual void OnDamagableInArea(IDamagable damagable)
    {
        var p = Transform.Position;
        damagable.InflictDamage(DamagePerSecond * Time.FixedDeltaTime, new Vector2(p.X, p.Y), Vector2.Zero, GameObject.Layer,
            DamageType.Default, null, null);
    }

    /// <summary>Called on the first frame with nothing in the area after something was.</summary>
    protected virtual void OnAreaEmptied() { }

    /// <summary>Called at each switch with the new state.</summary>
    protected virtual void OnPeriodicTrigger(bool on) { }
}
