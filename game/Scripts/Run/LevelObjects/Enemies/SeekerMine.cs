using Engine.Rendering.Lights;

namespace Vell;

/// <summary>
/// The seeker mine: a blast on wings driven by a <see cref="Seek"/> on the same object. Its alarm light and
/// animation follow the mover's lock-on (<see cref="TargetFound"/>, <see cref="TargetLost"/>); a hit on what it is
/// meant to hit, a kill or an energy barrier stops the mover and sets it off.
/// </summary>
public class SeekerMine : ExploderBase
{
    public Light2D? alarmLight;
    public string activeAnimationParameter = "active";
    public string activeAnimationName = "active";
    public string inactiveAnimationName = "inactive";

    public void TargetFound() => showAlarm(true, activeAnimationName);

    public void TargetLost() => showAlarm(false, inactiveAnimationName);

    void showAlarm(bool on, string state)
    {
        if (alarmLight != null) alarmLight.Enabled = on;
        if (animator == null) return;
        if (!string.IsNullOrEmpty(activeAnimationParameter)) animator.SetBool(activeAnimationParameter, on);
        if (!string.IsNullOrEmpty(state)) animator.Play(state);
    }

    public void Hit() => Hit(null);

    public void Hit(object? hitter)
    {
        stopSeeking();
        Explode(hitter);
    }

    protected override void OnDie(object? killer)
    {
        stopSeeking();
        base.OnDie(killer);
    }

    void stopSeeking()
    {
        var seek = GetComponent<Seek>();
        if (seek != null) seek.Die();
    }
}
