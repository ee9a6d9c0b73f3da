using System.Numerics;

namespace Engine.Particles;

/// <summary>
/// Where particles are born and which way they start, before <see cref="Position"/>, <see cref="Rotation"/>
/// (euler degrees) and <see cref="Scale"/> place the shape in the system's space. <see cref="RadiusThickness"/>
/// is the part of the radius that emits, from the rim inward (0: the rim only, 1: the whole disc); <see cref="Arc"/>
/// limits a circle to degrees counter-clockwise from +x. <see cref="RandomDirectionAmount"/> blends towards a random direction.
/// </summary>
[Serializable]
public sealed class ShapeModule
{
    public bool Enabled = true;
    public ParticleShapeType ShapeType = ParticleShapeType.Cone;
    public float Radius = 1f;
    public float RadiusThickness = 1f;
    public float Angle = 25f;
    public float Arc = 360f;
    public Vector3 BoxSize = Vector3.One;
    public Vector3 Position;
    public Vector3 Rotation;
    public Vector3 Scale = Vector3.One;
    public float RandomDirectionAmount;
}
