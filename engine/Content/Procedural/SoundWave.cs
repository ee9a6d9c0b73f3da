namespace Engine.Content.Procedural;

public enum SoundWave { Square, Saw, Sine, Triangle, Noise }
