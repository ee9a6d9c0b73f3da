using System.Numerics;
using Engine;

namespace Bench;

/// <summary>Moves its object back and forth between two walls: the per-object work of the loop benchmark.</summary>
sealed class Mover : Behaviour
{
    public Vector3 Velocity;

    protected override void Update()
    {
        var t = Transform;
        var p = t.LocalPosition + Velocity * Time.DeltaTime;
        if (MathF.Abs(p.X) > LoopBenchmark.Wall) Velocity.X = -Velocity.X;
        t.LocalPosition = p;
    }
}
