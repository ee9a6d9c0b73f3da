using System.Numerics;
using Engine;
using Engine.Rendering.Lights;

/// <summary>
/// Stretches a freeform light away from a light source every frame: of the window quad P0..P3 found on the first
/// frame, P0, P1 and P2 stay, and the rays from the source through P2, P3 and P0 reach three times as far.
/// </summary>
public class MutableFreeformLight : Behaviour
{
    public Light2D? FreeformLight;
    public Transform? LightSource;
    Vector3[]? startPath;
    readonly Vector3[] shape = new Vector3[6];

    public IReadOnlyList<Vector3>? StartPath => startPath;

    protected override void Start()
    {
        // The shape needs the four corners of the window.
        if (FreeformLight == null || LightSource == null || FreeformLight.ShapePath.Count < 4)
        {
            Enabled = false;
            return;
        }
        startPath = FreeformLight.ShapePath.ToArray();
        Reshape();
    }

    protected override void Update() => Reshape();

    void Reshape()
    {
        if (startPath is null || FreeformLight == null || LightSource == null) return;
        var l = Transform.InverseTransformPoint(LightSource.Position);
        Vector3 p0 = startPath[0], p1 = startPath[1], p2 = startPath[2], p3 = startPath[3];
        shape[0] = p0;
        shape[1] = p1;
        shape[2] = p2;
        shape[3] = p2 + 2f * (p2 - l);
        shape[4] = p3 + 2f * (p3 - l);
        shape[5] = p0 + 2f * (p0 - l);
        FreeformLight.SetShapePath(shape);
    }
}
