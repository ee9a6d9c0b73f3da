using Engine.Audio;

namespace Tarnwick;

public partial class Music
{
    /// <summary>
    /// A track: clip, tempo and loop bars (4/4, so a bar is 240 / BPM seconds). Without a tempo (BPM 0 or less) there
    /// are no bars: the whole clip loops and there is no next bar to wait for.
    /// </summary>
    [Serializable]
    public class Settings
    {
        public AudioClip? AudioClip;
        public int BPM;
        public int LoopStartBar;
        public int LoopEndBar;
        public float Volume = 1f;

        public double LoopStart { get; private set; }
        public double LoopEnd { get; private set; }
        public double LoopDuration { get; private set; }

        public bool HasTempo => BPM > 0;

        public double SecondsPerBar => HasTempo ? (double)(120f / BPM * 2f) : 0.0;

        int Frequency => AudioClip != null ? AudioClip.Frequency : AudioClock.SampleRate;

        public int SamplesPerBar => (int)(SecondsPerBar * Frequency);
        public int LoopStartSample => (int)(LoopStart * Frequency);
        public int LoopEndSample => (int)(LoopEnd * Frequency);

        double ClipLength => AudioClip != null ? AudioClip.Length : 0.0;

        public void Setup()
        {
            if (HasTempo)
            {
                LoopStart = LoopStartBar * SecondsPerBar;
                LoopEnd = LoopEndBar * SecondsPerBar;
            }
            if (!HasTempo || LoopEnd <= LoopStart)
            {
                // No bars, or no length between them: the loop is the clip.
                LoopStart = 0;
                LoopEnd = ClipLength;
            }
            LoopDuration = LoopEnd - LoopStart;
        }

        public void Setup(AudioClip clip)
        {
            AudioClip = clip;
            LoopEnd = clip.Length;
            LoopDuration = LoopEnd - LoopStart;
        }
    }
}
