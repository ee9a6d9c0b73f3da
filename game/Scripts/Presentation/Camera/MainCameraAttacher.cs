using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Rendering;

namespace Vell;

/// <summary>
/// Carries a scene's screen-wide effects to the camera: <see cref="Attach"/> parents the noise fog and the particle
/// fields to the camera, each at its local depth, and the fog is resized whenever the camera's view changes size.
/// </summary>
public class MainCameraAttacher : Behaviour
{
    /// <summary>A particle field that rides with the camera, at its depth in front of it.</summary>
    [Serializable]
    public class ParticleFieldSettings
    {
        public ParticleSystem? particleField;
        public float depth = 10f;
    }

    public CameraNoise? noise;
    public float noiseDepth = 5f;
    public List<ParticleFieldSettings> settings = new();

    Camera? followed;
    float orthographicSize;
    float viewRatio;

    /// <summary>The particle fields that exist, in settings order.</summary>
    public List<ParticleSystem> ParticleFields
    {
        get
        {
            var fields = new List<ParticleSystem>(settings.Count);
            foreach (var entry in settings)
                if (entry?.particleField != null) fields.Add(entry.particleField);
            return fields;
        }
    }

    public void Attach(Transform cameraTransform)
    {
        followed = cameraTransform.GetComponentInChildren<Camera>();
        if (noise != null) place(noise.Transform, cameraTransform, noiseDepth);
        foreach (var entry in settings)
            if (entry?.particleField != null) place(entry.particleField.Transform, cameraTransform, entry.depth);
        resize();
    }

    static void place(Transform moved, Transform cameraTransform, float depth)
    {
        moved.SetParent(cameraTransform, worldPositionStays: false);
        moved.LocalPosition = new Vector3(0f, 0f, depth);
    }

    protected override void LateUpdate()
    {
        var camera = followed.OrNull();
        if (camera == null || (camera.OrthographicSize == orthographicSize && camera.ViewRatio == viewRatio)) return;
        resize();
    }

    void resize()
    {
        var camera = followed.OrNull();
        if (camera == null) return;
        orthographicSize = camera.OrthographicSize;
        viewRatio = camera.ViewRatio;
        noise.OrNull()?.Resize();
    }
}
