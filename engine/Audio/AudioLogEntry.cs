namespace Engine.Audio;

/// <summary>One start, one-shot or stop: unscaled time, clip name, volume, pitch and group path ("" for none).</summary>
public readonly record struct AudioLogEntry(AudioLogKind Kind, double Time, string Clip, float Volume, float Pitch, string Group);
