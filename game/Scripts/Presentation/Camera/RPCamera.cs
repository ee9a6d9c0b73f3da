using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Rendering.Pipeline;

namespace Vell;

/// <summary>
/// The stage camera's projection: orthographic at the pivot distance with an adjustable amount of perspective.
/// Objects at <see cref="distance"/> appear at orthographic scale, farther ones shrink and nearer ones grow in
/// proportion to <see cref="perspective"/>; depth stays nearly constant. The scale terms follow the orthographic
/// size before each rendering of the camera.
/// </summary>
public class RPCamera : Behaviour
{
    public Transform? pivot;
    public float perspective;
    public Camera? Camera;
    public float m_m00;
    public float m_m11;
    public bool updateDistance = true;
    public float distance;
    [Serialize] float lastOrthosize;
    readonly Action<Camera> beginRendering;

    public RPCamera() => beginRendering = onBeginRendering;

    /// <exception cref="InvalidOperationException">The camera is not orthographic.</exception>
    protected override void Start() => Reset();

    /// <exception cref="InvalidOperationException">The camera is not orthographic.</exception>
    public void Reset()
    {
        if (Camera == null) Camera = GetComponentInChildren<Camera>();
        if (Camera == null) return;
        if (!Camera.Orthographic) throw new InvalidOperationException("Camera projection should be orthographic");
        lastOrthosize = Camera.OrthographicSize;
        UpdateProjection(true, true);
    }

    protected override void OnEnable() => CameraEvents.BeginRendering += beginRendering;

    protected override void OnDisable() => CameraEvents.BeginRendering -= beginRendering;

    void onBeginRendering(Camera camera)
    {
        if (Camera == null || camera != Camera || Camera.OrthographicSize == lastOrthosize) return;
        lastOrthosize = Camera.OrthographicSize;
        UpdateProjection(true, true);
    }

    public void UpdateProjection(bool prepare) => UpdateProjection(prepare, true);

    public void UpdateProjection(bool prepare, bool updateDistance)
    {
        var camera = Camera;
        if (camera == null) return;
        if (prepare)
        {
            m_m00 = 1f / camera.OrthographicSize / camera.ViewRatio;
            m_m11 = 1f / camera.OrthographicSize;
        }
        if (this.updateDistance && updateDistance)
            distance = pivot != null ? Vector3.Distance(pivot.Position, Transform.Position) : -Transform.Position.Z;
        camera.ProjectionMatrix = Projection(m_m00, m_m11, perspective, distance);
    }

    /// <summary>The projection's rows for the scale terms, the perspective strength and the pivot distance.</summary>
    public static Matrix4x4 Projection(float m00, float m11, float perspective, float distance)
    {
        float p = -0.01f * perspective;
        return new Matrix4x4(
            m00, 0f, 0f, 0f,
            0f, m11, 0f, 0f,
            0f, 0f, -1e-6f, p,
            0f, 0f, p, 1f + distance * p);
    }
}
