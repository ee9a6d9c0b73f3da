namespace Engine.PhysicsSystem.Bodies;

/// <summary>Force acts over the next step (N); Impulse changes the momentum at once (N·s).</summary>
public enum ForceMode2D { Force, Impulse }
