/*
 * Turns a stack level into a target position left of the one read in OnEnable, then jumps there or
 * lets Update glide. SetStackPosition therefore has to follow activation.
 */
using System.Numerics;
using Engine;

namespace Tarnwick.Navigation;

/// <summary>A decoration that shifts left by <see cref="Offset"/> per stack level, gliding when animated.</summary>
public class NavigationScreenFollowerObject : Behaviour
{
    public float Offset;
    const float speed = 3.0f;
    bool animating;
    Transform? myTransform;
    Vector3 targetLocalPosition;
    Vector3 originalLocalPosition;

    protected override void OnEnable()
    {
        myTransform = Transform;
        originalLocalPosition = Transform.LocalPosition;
    }

    public void SetStackPosition(int position, bool animated)
    {
        // With an Offset of 100, level 2 lies 200 units left of the original position and level 0
        // on it.
        targetLocalPosition = originalLocalPosition + new Vector3(-1f, 0f, 0f) * (position * Offset);
        if (animated) animating = true;
        else Transform.LocalPosition = targetLocalPosition;
    }

    protected override void Update()
    {
        if (!animating) return;
        var t = myTransform != null ? myTransform : Transform;
        var current = t.LocalPosition;
        var toTarget = targetLocalPosition - current;
        // Speed grows with Offset, so one level takes a third of a second: an Offset of 30 moves
        // 90 units per second. Unscaled time keeps the glide independent of the time scale.
        float step = Time.UnscaledDeltaTime * MathF.Abs(Offset) * speed, distance = toTarget.Length();
        // Landing on the target when it is within one step prevents overshoot, and also avoids
        // dividing by a zero distance.
        t.LocalPosition = distance <= step ? targetLocalPosition : current + toTarget / distance * step;
        if ((targetLocalPosition - t.LocalPosition).LengthSquared() < 1e-10f) animating = false;
    }
}
