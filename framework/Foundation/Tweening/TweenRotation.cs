using System.Numerics;

namespace Tarnwick;

/// <summary>Turns the object's local Euler angles to the target and back.</summary>
public class TweenRotation : TweenVectorProperty
{
    protected override Vector3 value { get => myTransform.LocalEulerAngles; set => myTransform.LocalEulerAngles = value; }
}
