using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>
/// A background layer that follows the main camera by <see cref="Factor"/> (0 stays in the world, 1 moves with the
/// camera). The stage controller enables every layer when a stage becomes ready.
/// </summary>
public class Parallax : Behaviour
{
    public Vector2 Factor = new(0.5f, 0.5f);

    Vector3 startPosition;
    Vector3 cameraStart;
    bool anchored;

    protected override void OnEnable() => anchored = false;

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var cameraPosition = camera.Transform.Position;
        if (!anchored)
        {
            startPosition = Transform.Position;
            cameraStart = cameraPosition;
            anchored = true;
        }
        var moved = cameraPosition - cameraStart;
        Transform.Position = startPosition + new Vector3(moved.X * Factor.X, moved.Y * Factor.Y, 0f);
    }
}
