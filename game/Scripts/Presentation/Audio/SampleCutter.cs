/*
 * Maps names to sliced recordings in a serialized asset; an unknown name yields null instead of
 * throwing.
 */
using Engine.ContentSystem;
using Tarnwick;

namespace Vell;

/// <summary>The sliced recordings by name.</summary>
public class SampleCutter : DataAsset
{
    public SerializableDictionary<string, SlicedAudioClip> samples = new();

    public SlicedAudioClip? GetSample(string name) => samples.TryGetValue(name, out var sample) ? sample : null;
}
