namespace Engine.PhysicsSystem.Colliders;

/// <summary>Polygons fill the merged paths (solid); Outlines keep only their edges (hollow).</summary>
public enum CompositeGeometryType { Outlines, Polygons }
