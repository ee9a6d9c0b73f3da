using Engine;

namespace Vell;

/// <summary>Counts seeker mines killed by an energy barrier.</summary>
public class BarrierKillSeekerMineHandler : GenericObjectiveHandler
{
    public void OnSeekerMineKilled(Component? killer)
    {
        if (killer is EnergyBarrier) Increment(1);
    }
}

/// <summary>Counts kills by a laser trap.</summary>
public class LaserKillSeekerMineHandler : GenericObjectiveHandler
{
    public void OnKill(Component? killer)
    {
        if (killer is LaserTrap) Increment(1);
    }
}

/// <summary>Counts damage not dealt by a projectile, damage without a source included.</summary>
public class SingleShotKillerHandler : GenericObjectiveHandler
{
    public void Damaged(Component? damager)
    {
        if (damager is not Projectile) Increment(1);
    }
}

/// <summary>
/// Raises its value to 1 when the kill after the first does not follow within <see cref="maxDuration"/> seconds of
/// game time; a second kill in time ends it without a raise. Does nothing more after that in the run.
/// </summary>
public class KillWithinSecondsObjectiveHelper : GenericObjectiveHandler
{
    public float maxDuration = 2f;
    public bool timerStarted;
    public bool finished;
    public float duration;

    public void OnKill()
    {
        if (!timerStarted) timerStarted = true;
        else finished = true;
    }

    protected override void Update()
    {
        if (!timerStarted || finished) return;
        duration += Time.DeltaTime;
        if (duration <= maxDuration) return;
        Increment(1);
        finished = true;
    }
}
