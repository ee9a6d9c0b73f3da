using System.Numerics;
using Engine;

namespace Showcase;

/// <summary>
/// The light scene's loop: the camera glides to and fro (the pixelated crystal keeps to its pixel grid, the glass's
/// glint slides, the mirror turns the scene over) while a pillar sways through the god rays of the window.
/// </summary>
public class GodRaysDemo : Behaviour
{
    public Transform? CameraRig;
    public float CameraReach = 2.5f;
    public float CameraPeriod = 9f;
    public Transform? Pillar;
    public float PillarReach = 1.2f;
    public Transform? Crystal;

    Vector3 cameraStart, pillarStart;

    protected override void Start()
    {
        if (CameraRig != null) cameraStart = CameraRig.Position;
        if (Pillar != null) pillarStart = Pillar.Position;
    }

    protected override void Update()
    {
        float t = Time.GameTime;
        if (CameraRig != null) CameraRig.Position = cameraStart + new Vector3(CameraReach * MathF.Sin(t * 2f * MathF.PI / CameraPeriod), 0, 0);
        if (Pillar != null) Pillar.Position = pillarStart + new Vector3(PillarReach * MathF.Sin(t * 0.9f), 0, 0);
        if (Crystal != null) Crystal.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f * MathF.Sin(t * 1.3f));
    }
}
