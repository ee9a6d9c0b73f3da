using System.Numerics;

namespace Tarnwick;

/// <summary>Moves the object (world or local position) to <see cref="TweenVector3.To"/> and back to where it started.</summary>
public class TweenPosition : TweenVectorProperty
{
    public bool World;

    protected override Vector3 value
    {
        get => World ? myTransform.Position : myTransform.LocalPosition;
        set
        {
            if (World) myTransform.Position = value;
            else myTransform.LocalPosition = value;
        }
    }
}
