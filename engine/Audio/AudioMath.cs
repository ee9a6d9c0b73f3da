namespace Engine.Audio;

/// <summary>Volume conversions used wherever a normalised volume meets a mixer.</summary>
public static class AudioMath
{
    /// <summary>The quietest level; a group at or below it is silent.</summary>
    public const float MinDecibels = -80f;

    /// <summary>20·log10(v) with v clamped to [0.0001, 1]: 0 gives -80 dB, 1 gives 0 dB.</summary>
    public static float LinearToDecibels(float volume)
    {
        float v = float.IsNaN(volume) ? 0.0001f : Math.Clamp(volume, 0.0001f, 1f);
        return 20f * MathF.Log10(v);
    }

    /// <summary>10^(dB/20); -80 dB and below is silence (0).</summary>
    public static float DecibelsToLinear(float decibels)
    {
        if (!(decibels > MinDecibels)) return 0f;
        return MathF.Pow(10f, decibels / 20f);
    }
}
