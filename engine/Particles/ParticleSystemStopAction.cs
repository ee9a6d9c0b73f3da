namespace Engine.Particles;

/// <summary>What happens to the system's object when it has stopped and its last particle has died.</summary>
public enum ParticleSystemStopAction { None, Disable, Destroy, Callback }
