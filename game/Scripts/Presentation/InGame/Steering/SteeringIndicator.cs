using System.Numerics;
using Engine;

namespace Vell;

/// <summary>A pair of hands holding a controller: the hands tilt with the direction and the thumbs press with the power.</summary>
public class SteeringIndicator : Behaviour
{
    public Transform? LeftThumb, RightThumb, HandsTransform;

    /// <summary>Hands tilt right for positive x (-45 degrees about z at 1); thumbs press with y.</summary>
    public void SetDirection(Vector2 direction)
    {
        PressButtons(direction.Y);
        if (HandsTransform != null) HandsTransform.LocalRotation = Quat.Euler(0f, 0f, -45f * direction.X);
    }

    public void PressButtons(float power)
    {
        var p = new Vector3(0f, -7f * power, 0f);
        if (LeftThumb != null) LeftThumb.LocalPosition = p;
        if (RightThumb != null) RightThumb.LocalPosition = p;
    }
}
