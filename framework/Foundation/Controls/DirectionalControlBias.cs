namespace Tarnwick.Controls;

/// <summary>A response curve per axis.</summary>
[Serializable]
public struct DirectionalControlBias
{
    public ControlBias x;
    public ControlBias y;
}
