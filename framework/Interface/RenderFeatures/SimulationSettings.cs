using System.Numerics;

namespace Tarnwick;

/// <summary>The velocity field's spring: stiffness, damping, blur and the largest time step one frame advances.</summary>
[Serializable]
public class SimulationSettings
{
    public float stiffness = 70f;
    public float damping = 3f;
    public float blurStrength = 0.5f;
    public float maxDeltaTime = 0.034f;

    public Vector4 Value => new(stiffness, damping, blurStrength, maxDeltaTime);
}
