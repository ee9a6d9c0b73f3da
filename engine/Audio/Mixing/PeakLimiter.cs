namespace Engine.Audio.Mixing;

/// <summary>
/// Keeps the final mix inside [-1, 1]: a peak limiter with instant attack and a 50 ms release holds peaks at
/// <see cref="Ceiling"/> (-0.5 dBFS), so a pile of loud voices is turned down rather than clipped; below the
/// ceiling it passes the signal unchanged. A hard clamp after it guards against anything left.
/// </summary>
internal sealed class PeakLimiter
{
    public const float Ceiling = 0.944f;
    readonly float release;
    float envelope = Ceiling;

    /// <summary>The envelope is down at the ceiling: silence passes through as silence and leaves it there.</summary>
    public bool AtRest => envelope == Ceiling;

    public PeakLimiter(int sampleRate) => release = MathF.Exp(-1f / (0.05f * sampleRate));

    public void Process(Span<float> stereo)
    {
        float env = envelope;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float l = stereo[i], r = stereo[i + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            if (!(peak <= float.MaxValue))
            {
                // NaN or infinity from a broken voice: silence the sample rather than the device.
                stereo[i] = stereo[i + 1] = 0f;
                continue;
            }
            // The envelope follows a peak at once and falls back slowly, never below the ceiling.
            env = peak > env ? peak : MathF.Max(Ceiling, env * release + peak * (1f - release));
            float g = env > Ceiling ? Ceiling / env : 1f;
            stereo[i] = Math.Clamp(l * g, -1f, 1f);
            stereo[i + 1] = Math.Clamp(r * g, -1f, 1f);
        }
        envelope = env;
    }
}
