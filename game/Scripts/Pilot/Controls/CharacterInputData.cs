using System.Numerics;

namespace Vell;

/// <summary>
/// The pilot's input of one frame, handed over by copy. Steering is stored negated while <see cref="Inverted"/>;
/// the aim setter also says whether there is an aim.
/// </summary>
public struct CharacterInputData
{
    /// <summary>Squared length below which a vector counts as zero.</summary>
    public const float ZeroSquaredLength = 1e-10f;

    public float Thrust;
    public float ThrustReverse;
    public bool Inverted;
    public float steering;
    public bool Aiming;
    public Vector2 aimDirection;
    public bool Boost;
    public Vector2 BoostDirection;

    public float Steering
    {
        readonly get => steering;
        set => steering = Inverted ? -value : value;
    }

    public Vector2 AimDirection
    {
        readonly get => aimDirection;
        set
        {
            aimDirection = value;
            Aiming = !IsZero(value);
        }
    }

    /// <summary>No steering, thrust or reverse at all.</summary>
    public readonly bool NoDirectionalInput => steering == 0f && Thrust == 0f && ThrustReverse == 0f;

    public static bool IsZero(Vector2 v) => v.LengthSquared() < ZeroSquaredLength;
}
