using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>
/// A layer that moves against the camera by <see cref="MoveFactor"/>: by its whole offset from the camera's start,
/// or, with <see cref="OnlyUpdateVisible"/>, only while its renderer is visible and from where the camera was when
/// it came into view.
/// </summary>
public class ParalaxLayer : Behaviour
{
    public float MoveFactor = 1f;
    public bool OnlyUpdateVisible;
    public Vector3 offset;
    public bool offsetSet;
    ParalaxCamera? paralaxCamera;
    Vector3 cameraPosition;
    Transform? ownTransform;

    protected override void Start()
    {
        ownTransform = Transform;
        offset = ownTransform.LocalPosition;
        offsetSet = true;
        var camera = Camera.Main;
        paralaxCamera = camera != null ? camera.GetComponent<ParalaxCamera>() : null;
        if (OnlyUpdateVisible) Enabled = false;
    }

    protected override void OnBecameVisible()
    {
        if (!OnlyUpdateVisible) return;
        var camera = paralaxCamera.OrNull();
        if (camera == null) return;
        cameraPosition = camera.Transform.Position;
        Enabled = true;
    }

    protected override void OnBecameInvisible()
    {
        if (OnlyUpdateVisible) Enabled = false;
    }

    protected override void LateUpdate()
    {
        var camera = paralaxCamera.OrNull();
        if (camera == null || ownTransform == null) return;
        var c = camera.Transform.Position;
        if (!OnlyUpdateVisible)
        {
            ownTransform.LocalPosition = offset + (camera.StartPosition - c) * MoveFactor;
            return;
        }
        var moved = (cameraPosition - c) * MoveFactor;
        ownTransform.LocalPosition = new Vector3(offset.X + moved.X, offset.Y + moved.Y, offset.Z);
    }
}
