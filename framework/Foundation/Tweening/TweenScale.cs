using System.Numerics;

namespace Tarnwick;

/// <summary>Scales the object to the target and back.</summary>
public class TweenScale : TweenVectorProperty
{
    protected override Vector3 value { get => myTransform.LocalScale; set => myTransform.LocalScale = value; }
}
