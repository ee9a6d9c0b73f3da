using Engine;

namespace Vell;

/// <summary>
/// A damageable trap that acts on a beat: every <see cref="PeriodicInterval"/> seconds of game time it calls
/// <see cref="OnAction"/>, first at a random moment of the first interval (<see cref="RandomStart"/>) or after
/// <see cref="StartOffset"/>. Each beat flashes <see cref="pulse"/> and asks <see cref="announcer"/> for an
/// off-screen warning of the next one. At most one beat runs per frame; beats missed in a long frame (or while
/// disabled) follow one per frame.
/// </summary>
public class PeriodicTrap : Killable
{
    public bool RandomStart = true;
    public float StartOffset;
    public float PeriodicInterval = 1f;
    public IndicatorAnnouncer? announcer;
    public Pulse? pulse;
    public float nextAction;

    protected override void Start() =>
        nextAction = Time.GameTime + (RandomStart ? Rng.Range(0f, PeriodicInterval) : StartOffset);

    protected override void Update()
    {
        if (Time.GameTime <= nextAction) return;
        nextAction += PeriodicInterval;
        OnAction();
    }

    /// <summary>One beat of the trap.</summary>
    protected virtual void OnAction()
    {
        if (pulse != null) pulse.StartPulse();
        if (announcer != null) announcer.Announce(Transform, Time.GameTime + PeriodicInterval);
    }

    protected override void OnDie(object? killer)
    {
        Enabled = false;
        base.OnDie(killer);
    }
}
