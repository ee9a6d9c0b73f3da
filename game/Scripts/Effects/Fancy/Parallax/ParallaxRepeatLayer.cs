using System.Numerics;

namespace Vell;

/// <summary>A layer that repeats upward: each time the camera has climbed one period further it jumps up by <see cref="yRepeat"/>.</summary>
public class ParallaxRepeatLayer : ParallaxLayer
{
    public float yRepeat;

    public override void UpdatePosition(Vector2 offset)
    {
        var position = PositionFor(offset);
        float period = yRepeat * (parallaxScale.Y + 1f);
        // A zero period would never come round: the layer stays where its factor puts it.
        if (period != 0f && float.IsFinite(period)) position.Y += yRepeat * MathF.Truncate(offset.Y / period);
        Transform.LocalPosition = position;
    }
}
