using System.Numerics;
using Engine;

namespace Vell;

/// <summary>
/// Shakes its object around its starting local position while <see cref="Shake"/> is set: a random walk limited
/// to ±<see cref="maxMovementX"/> and ±<see cref="maxMovementY"/>, shown snapped to steps of <see cref="snap"/>.
/// </summary>
public class Shaker2D : Behaviour
{
    public float maxMovementX = 0.1f;
    public float maxMovementY = 0.1f;
    public float movementPerStep = 0.01f;
    public float snap = 0.1f;
    Vector3 originalLocalPosition;
    Vector2 movement;
    public bool Shake;
    bool didShake;

    /// <summary>The unrounded offset of the walk.</summary>
    public Vector2 Movement => movement;

    protected override void Start() => originalLocalPosition = Transform.LocalPosition;

    public void BeginShake() => Shake = true;

    public void StopShake()
    {
        Shake = false;
        reset();
    }

    protected override void Update()
    {
        if (!Shake)
        {
            if (didShake) reset();
            return;
        }
        didShake = true;
        movement += Rng.InsideUnitCircle * movementPerStep;
        movement.X = Math.Clamp(movement.X, -maxMovementX, maxMovementX);
        movement.Y = Math.Clamp(movement.Y, -maxMovementY, maxMovementY);
        Transform.LocalPosition = originalLocalPosition + new Vector3(
            snap * MathF.Round(movement.X / snap, MidpointRounding.ToEven),
            snap * MathF.Round(movement.Y / snap, MidpointRounding.ToEven), 0f);
    }

    void reset()
    {
        Shake = false;
        didShake = false;
        Transform.LocalPosition = originalLocalPosition;
        movement = Vector2.Zero;
    }
}
