using System.Numerics;
using Engine;

namespace Vell;

/// <summary>Spins a blade by <see cref="rotationSpeed"/> degrees a frame (so it follows the frame rate).</summary>
public class SawBlade : Behaviour
{
    public Transform? transform;
    public float rotationSpeed = 50f;
    public float currentAngle;

    protected override void Update()
    {
        currentAngle = (currentAngle + rotationSpeed) % 360f;
        var spun = transform != null ? transform : Transform;
        spun.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, currentAngle * (MathF.PI / 180f));
    }
}
