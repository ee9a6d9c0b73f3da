using System.Numerics;
using Engine;
using Tarnwick;

namespace Vell;

/// <summary>A marker at the bottom centre of the view: it places the camera above it whenever the view's size changes.</summary>
public class PositionCamera : Behaviour
{
    public Transform? cameraTransform;

    protected override void Start() => GameObject.SetActive(false);

    public void CameraSizeChanged()
    {
        if (cameraTransform == null) return;
        var p = Transform.Position;
        cameraTransform.Position = new Vector3(p.X, p.Y + PixelPerfectCameraSize.SizeExact.Y / 2f, cameraTransform.Position.Z);
    }
}
