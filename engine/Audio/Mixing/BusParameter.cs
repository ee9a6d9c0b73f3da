namespace Engine.Audio.Mixing;

/// <summary>What a mixer group applies to its sum: gain in dB, a one-pole low-pass in Hz, reverb wet level in dB.</summary>
internal enum BusParameter : byte { Volume, Lowpass, ReverbWet }
