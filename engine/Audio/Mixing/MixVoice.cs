namespace Engine.Audio.Mixing;

/// <summary>
/// One playing sound on the mixer thread: a position in the clip (fractional, for pitch), gains ramped per block,
/// and a start and end on the DSP clock in samples, so a scheduled sound begins and ends on an exact sample.
/// Stopping and pausing fade out, and resuming fades in, over <see cref="RampFrames"/> on a raised-cosine curve
/// instead of cutting the wave; a voice that starts in the middle of its wave (a loop, or from a position into the
/// clip) fades in the same way unless it takes over from a voice that ends on its first sample.
/// </summary>
internal sealed class MixVoice
{
    /// <summary>Length of a fade, in output frames (about 5 ms).</summary>
    public const int RampFrames = 256;

    /// <summary>The fade's gain at each step, 0 to 1.</summary>
    static readonly float[] Shape = MakeShape();

    static float[] MakeShape()
    {
        var s = new float[RampFrames + 1];
        for (int i = 0; i <= RampFrames; i++) s[i] = 0.5f - 0.5f * MathF.Cos(MathF.PI * i / RampFrames);
        return s;
    }

    public bool Active;
    public int Generation;
    public ClipSamples? Clip;
    public double Position;
    /// <summary>Frames of the clip per output frame at pitch 1 (clip rate / output rate).</summary>
    public double RateRatio;
    public float Pitch;
    public bool Loop;
    public bool Paused;
    public bool Started;
    /// <summary>Nothing rendered yet: a gain change lands at once instead of ramping from the start value.</summary>
    public bool Fresh;
    /// <summary>Fades in from silence when it starts.</summary>
    public bool RampIn;
    public int Bus;
    public float GainLeft, GainRight, TargetLeft, TargetRight;
    public long StartDsp, EndDsp;

    /// <summary>Where the fade is (0 silent, <see cref="RampFrames"/> full) and which way it moves (-1, 0, 1).</summary>
    int fade = RampFrames, fadeStep;
    bool stopping, pausing;

    public void Begin(bool rampIn)
    {
        RampIn = rampIn;
        fade = RampFrames;
        fadeStep = 0;
        stopping = pausing = false;
    }

    /// <summary>Fades out and ends. False when nothing has sounded yet (or it is paused), so it can end at once.</summary>
    public bool Stop()
    {
        if (!Started || Paused || fade == 0) return false;
        stopping = true;
        pausing = false;
        fadeStep = -1;
        return true;
    }

    public void Pause()
    {
        if (Paused || stopping) return;
        if (!Started)
        {
            Paused = true;
            return;
        }
        pausing = true;
        fadeStep = -1;
    }

    public void Resume()
    {
        if (stopping) return;
        if (pausing)
        {
            // Back up from where the fade-out has got to (nowhere yet, when both came in one frame).
            pausing = false;
            fadeStep = fade < RampFrames ? 1 : 0;
            return;
        }
        if (!Paused) return;
        Paused = false;
        if (Started && fade < RampFrames) fadeStep = 1;
    }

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
            if (RampIn)
            {
                fade = 0;
                fadeStep = 1;
            }
        }
        if (Paused) return true;
        if (fadeStep < 0 && fade <= 0)
        {
            // Already silent: the stop or pause is complete.
            fadeStep = 0;
            if (stopping) return false;
            if (pausing)
            {
                pausing = false;
                Paused = true;
                return true;
            }
        }
        if (fadeStep > 0 && fade >= RampFrames) fadeStep = 0;
        int end = (int)Math.Min(frames, EndDsp - blockStart);
        int count = end - begin;
        if (count <= 0) return EndDsp > blockStart + frames;

        float targetL = TargetLeft, targetR = TargetRight;
        float gl = GainLeft, gr = GainRight;
        float stepL = (targetL - gl) / count, stepR = (targetR - gr) / count;
        var data = clip.Data;
        int channels = clip.Channels;
        int length = clip.Frames;
        double step = Math.Max(0.0, Pitch * RateRatio);
        double pos = Position;
        int f = fade, fs = fadeStep;
        var shape = Shape;
        bool ended = false, faded = false;
        int o = begin * 2;
        for (int i = 0; i < count; i++, o += 2)
        {
            gl += stepL;
            gr += stepR;
            float l = gl, r = gr;
            if (fs != 0)
            {
                f += fs;
                float g = shape[f];
                l *= g;
                r *= g;
                if (f == RampFrames) fs = 0;
                else if (f == 0)
                {
                    // Faded out: this was the last sample heard.
                    faded = true;
                }
            }
            int idx = (int)pos;
            float frac = (float)(pos - idx);
            int next = idx + 1;
            if (next >= length) next = Loop ? 0 : -1;
            if (channels == 1)
            {
                float a = data[idx];
                float b = next >= 0 ? data[next] : 0f;
                float s = a + (b - a) * frac;
                buffer[o] += s * l;
                buffer[o + 1] += s * r;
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
                buffer[o] += (al + (bl - al) * frac) * l;
                buffer[o + 1] += (ar + (br - ar) * frac) * r;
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
            if (faded) break;
        }
        Position = pos;
        Fresh = false;
        GainLeft = targetL;
        GainRight = targetR;
        fade = f;
        fadeStep = faded ? 0 : fs;
        if (ended || (faded && stopping)) return false;
        if (faded)
        {
            pausing = false;
            Paused = true;
            return true;
        }
        return EndDsp > blockStart + frames;
    }
}
