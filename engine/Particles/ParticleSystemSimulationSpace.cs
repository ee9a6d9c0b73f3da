namespace Engine.Particles;

/// <summary>Local: particles move with the system's transform. World: once emitted, they stay where they are.</summary>
public enum ParticleSystemSimulationSpace { Local, World }
