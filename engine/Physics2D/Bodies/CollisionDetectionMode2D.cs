namespace Engine.PhysicsSystem.Bodies;

/// <summary>Continuous makes the body a bullet: it is swept against dynamic bodies too, not only static ones.</summary>
public enum CollisionDetectionMode2D { Discrete, Continuous }
