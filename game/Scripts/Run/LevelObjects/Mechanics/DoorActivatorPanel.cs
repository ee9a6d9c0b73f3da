using Engine;

namespace Vell;

/// <summary>A panel that opens its (continuous) door over <see cref="openingDuration"/> seconds while active and
/// closes it again as fast while not.</summary>
public class DoorActivatorPanel : ActivatorPanel
{
    public Door? door;
    public float openingDuration = 2f;
    public float value;

    protected override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        if (IsActive && value < 1f) value += dt / openingDuration;
        else if (!IsActive && value > 0f) value -= dt / openingDuration;
        else return;
        value = Math.Clamp(value, 0f, 1f);
        if (door != null) door.Interact(value);
    }
}
