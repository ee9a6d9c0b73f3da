namespace Engine.Audio.Mixing;

/// <summary>
/// One playing sound on the mixer thread: a position in the clip (fractional, for pitch), gains ramped per block,
/// and a start and end on the DSP clock in samples, so a scheduled sound begins and ends on an exact sample.
/// </summary>
internal sealed class MixVoice
{
    public bool Active;
    public int Generation;
    public ClipSamples? Clip;
    public double Position;
    /// <summary>Frames of the clip per output frame at pitch 1 (clip rate / output rate).</summary>
    public double RateRatio;
    public float Pitch;
    public bool Loop;
    public bool Paused;
    public bool Stopping;
    public bool Started;
    /// <summary>Nothing rendered yet: a gain change lands at once instead of ramping from the start value.</summary>
    public bool Fresh;
    public int Bus;
    public float GainLeft, GainRight, TargetLeft, TargetRight;
    public long StartDsp, EndDsp;

    /// <summary>Adds this voice's part of the block that starts at <paramref name="blockStart"/> into the buffer.
    /// Returns false when the voice has ended.</summary>
    public bool Render(float[] buffer, int frames, long blockStart)
    {
        var clip = Clip!;
        if (EndDsp <= blockStart) return false;
        int begin = 0;
        if (!Started)
        {
            long offset = StartDsp - blockStart;
            if (offset >= frames) return true;
            begin = (int)Math.Max(0, offset);
            Started = true;
        }
        if (Paused) return true;
        int end = (int)Math.Min(frames, EndDsp - blockStart);
        int count = end - begin;
        if (count <= 0) return EndDsp > blockStart + frames;

        float targetL = Stopping ? 0f : TargetLeft, targetR = Stopping ? 0f : TargetRight;
        float gl = GainLeft, gr = GainRight;
        float stepL = (targetL - gl) / count, stepR = (targetR - gr) / count;
        var data = clip.Data;
        int channels = clip.Channels;
        int length = clip.Frames;
        double step = Math.Max(0.0, Pitch * RateRatio);
        double pos = Position;
        bool ended = false;
        int o = begin * 2;
        for (int i = 0; i < count; i++, o += 2)
        {
            gl += stepL;
            gr += stepR;
            int idx = (int)pos;
            float frac = (float)(pos - idx);
            int next = idx + 1;
            if (next >= length) next = Loop ? 0 : -1;
            if (channels == 1)
            {
                float a = data[idx];
                float b = next >= 0 ? data[next] : 0f;
                float s = a + (b - a) * frac;
                buffer[o] += s * gl;
                buffer[o + 1] += s * gr;
            }
            else
            {
                int ia = idx * channels;
                float al = data[ia], ar = data[ia + 1];
                float bl = 0f, br = 0f;
                if (next >= 0)
                {
                    int ib = next * channels;
                    bl = data[ib];
                    br = data[ib + 1];
                }
                buffer[o] += (al + (bl - al) * frac) * gl;
                buffer[o + 1] += (ar + (br - ar) * frac) * gr;
            }
            pos += step;
            if (pos >= length)
            {
                if (!Loop || length == 0)
                {
                    ended = true;
                    break;
                }
                pos %= length;
            }
        }
        Position = pos;
        Fresh = false;
        GainLeft = targetL;
        GainRight = targetR;
        if (ended || Stopping) return false;
        return EndDsp > blockStart + frames;
    }
}
