using System.Numerics;
using Engine;

namespace Vell;

/// <summary>Draws a steering value: x the horizontal direction (-1 left to 1 right), y the thrust.</summary>
public class SteeringUI : Behaviour
{
    public virtual void SetSteering(Vector2 steering)
    {
    }
}
