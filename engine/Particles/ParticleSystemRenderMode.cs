namespace Engine.Particles;

/// <summary>Billboard: a square facing the camera, turned by the particle's rotation. Stretch: long along the velocity.</summary>
public enum ParticleSystemRenderMode { Billboard, Stretch }
