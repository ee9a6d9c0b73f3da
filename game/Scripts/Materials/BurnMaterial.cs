using System.Numerics;
using Engine;

namespace Vell;

/// <summary>The burn effect: placed at a point, follows a body for the duration, then calls back.</summary>
public class BurnMaterial : Behaviour
{
    Rigidbody2D? source;
    Vector2 offset;
    float remaining = -1f;
    Action? burned;

    /// <summary>Starts the burn at <paramref name="position"/>, following <paramref name="velocitySource"/>; <paramref name="burnedCallback"/> runs when done.</summary>
    public void animate(Vector2 position, Rigidbody2D? velocitySource, float duration, Action? burnedCallback)
    {
        source = velocitySource;
        offset = source != null ? position - source.Position : position;
        Transform.Position = new Vector3(position, Transform.Position.Z);
        remaining = Math.Max(0f, duration);
        burned = burnedCallback;
    }

    protected override void Update()
    {
        if (remaining < 0f) return;
        if (source != null) Transform.Position = new Vector3(source.Position + offset, Transform.Position.Z);
        remaining -= Time.DeltaTime;
        if (remaining > 0f) return;
        remaining = -1f;
        var callback = burned;
        burned = null;
        callback?.Invoke();
    }
}
