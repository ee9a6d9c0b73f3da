using System.Numerics;
using Engine;

namespace Vell;

/// <summary>Marks the main camera for the parallax layers and remembers where it started.</summary>
public class ParalaxCamera : Behaviour
{
    public Vector3 StartPosition;

    protected override void Start() => StartPosition = Transform.Position;
}
