namespace Engine.Particles;

/// <summary>
/// Where particles start and which way they fly, in the system's x-y plane: Circle emits outward from the
/// centre; Cone from a circle of <see cref="ShapeModule.Radius"/> along +y, spread by the angle; Box from inside
/// the box along +y; Edge from a line of length 2 × radius along x, along +y.
/// </summary>
public enum ParticleShapeType { Circle, Cone, Box, Edge }
