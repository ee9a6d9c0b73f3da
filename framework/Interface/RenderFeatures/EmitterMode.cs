namespace Tarnwick;

/// <summary>Where a velocity emitter takes its velocity from.</summary>
public enum EmitterMode
{
    Translation = 0,
    Rigidbody = 1,
    Rigidbody2D = 2,
    Custom = 3,
}
