using Engine;

namespace Vell;

/// <summary>On the pod's animated drone rig: the animation's missile event, raised for the pod to wait on.</summary>
public class DronesAnimator : Behaviour
{
    public event Action<DronesAnimator>? OnHomingMissileShot;

    /// <summary>Animation event.</summary>
    public void HomingMissileShot() => OnHomingMissileShot?.Invoke(this);
}
