using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>
/// A warning of a lock-on: for the lock-on time the marker sits on the target and its sprite points from the
/// warning's origin (its parent) toward it, blinking every <see cref="blinkInterval"/> seconds of game time while the
/// flash time lasts, steady after it.
/// </summary>
public class TargettingWarning : Behaviour
{
    public SpriteRenderer? marker;
    public float blinkInterval = 0.1f;

    Transform? target;
    float remaining, flashing, elapsed;

    public bool Showing => remaining > 0f;

    protected override void Awake()
    {
        if (marker != null) marker.Enabled = false;
    }

    /// <summary>Restarts the warning for <paramref name="target"/>; ignored while the warning is inactive in the scene.</summary>
    public void AquireTarget(Transform target, float aquireDuration, float flashDuration)
    {
        if (!GameObject.ActiveInHierarchy) return;
        this.target = target;
        remaining = aquireDuration;
        flashing = flashDuration;
        elapsed = 0f;
        place();
    }

    protected override void Update()
    {
        if (remaining <= 0f) return;
        float dt = Time.DeltaTime;
        elapsed += dt;
        remaining -= dt;
        if (remaining <= 0f || target == null)
        {
            remaining = 0f;
            if (marker != null) marker.Enabled = false;
            return;
        }
        place();
    }

    void place()
    {
        if (marker == null || target == null) return;
        var to = target.Position;
        var origin = Transform.Parent != null ? Transform.Parent.Position : Transform.Position;
        marker.Transform.Position = new Vector3(to.X, to.Y, marker.Transform.Position.Z);
        float angle = MathF.Atan2(to.Y - origin.Y, to.X - origin.X) * GameMath.Rad2Deg;
        marker.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle - 90f);
        marker.Enabled = elapsed >= flashing || ((int)(elapsed / blinkInterval) & 1) == 0;
    }
}
