using Engine.Particles;

namespace Vell;

/// <summary>A full-screen particle field kept on the camera: its depth, in the camera's space or in the world's.</summary>
[Serializable]
public class ParticleFieldSetting
{
    /// <summary>The field: a box-shaped emitter whose particle count and box size follow the camera's view.</summary>
    public ParticleSystem? ParticleField;
    public float Z;
    public bool LocalPosition;
}
