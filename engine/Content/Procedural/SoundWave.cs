/*
 * Waveforms a recipe can name and SfxSynth.Oscillator can produce.
 */
namespace Engine.ContentSystem.Procedural;

public enum SoundWave { Square, Saw, Sine, Triangle, Noise }
