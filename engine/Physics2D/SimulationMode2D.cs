namespace Engine.PhysicsSystem;

/// <summary>FixedUpdate steps the world in every fixed step; Script leaves it to <see cref="Physics2D.Simulate"/>.</summary>
public enum SimulationMode2D { FixedUpdate, Script }
