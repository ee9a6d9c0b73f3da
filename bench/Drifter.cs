using System.Numerics;
using Engine;

namespace Bench;

/// <summary>Moves a sprite around inside the view, bouncing off its edges, and turns it.</summary>
sealed class Drifter : Behaviour
{
    public Vector3 Velocity;

    protected override void Update()
    {
        var t = Transform;
        var p = t.LocalPosition + Velocity * Time.DeltaTime;
        if (MathF.Abs(p.X) > 8.5f) Velocity.X = -Velocity.X;
        if (MathF.Abs(p.Y) > 4.8f) Velocity.Y = -Velocity.Y;
        t.LocalPosition = p;
        t.Rotate(0, 0, 20f * Time.DeltaTime);
    }
}
