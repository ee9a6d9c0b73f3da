using System.Numerics;
using Engine;

namespace Vell;

/// <summary>Drifts left at its speed and comes back in at <see cref="xIn"/> once past <see cref="xOut"/>.</summary>
public class Cloud : Behaviour
{
    public float speed;
    public float xOut;
    public float xIn;

    protected override void Update()
    {
        Transform.Position += -Transform.Right * (speed * Time.DeltaTime);
        var p = Transform.Position;
        if (p.X < xOut) Transform.Position = new Vector3(xIn, p.Y, p.Z);
    }
}
