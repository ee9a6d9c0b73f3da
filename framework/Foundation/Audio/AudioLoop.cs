using Engine;
using Engine.Audio;

namespace Tarnwick;

/// <summary>
/// Keeps one track looping seamlessly on the audio clock: two sources take turns, each segment scheduled
/// <see cref="WarmUp"/> seconds before the previous one ends, which ends exactly where the next begins. The first
/// pass plays from the clip start (or the loop start), every later pass from the loop start to the loop end.
/// </summary>
public class AudioLoop : Behaviour
{
    public AudioSource? audioSourceTrack1;
    public AudioSource? audioSourceTrack2;
    public double warmUp = 0.5;
    Music.Settings? settings;
    AudioSource? currentSource;
    double scheduledStartTime, nextStartTime, nextRescheduleTime;
    bool playScheduled;
    float volume = 1f;

    public double WarmUp => warmUp;
    public Music.Settings? Settings => settings;
    public bool WarmingUp { get; private set; }
    public bool IsPlaying { get; private set; }

    /// <summary>The DSP time the last scheduled segment starts at.</summary>
    public double ScheduledStartTime => scheduledStartTime;

    /// <summary>The DSP time the next segment will start at.</summary>
    public double NextStartTime => nextStartTime;

    public AudioSource? CurrentSource => currentSource;

    public float Volume
    {
        get => volume;
        set
        {
            volume = value;
            // Without a track there is nothing to scale: only the value is kept.
            if (settings == null) return;
            float v = settings.Volume * value;
            if (audioSourceTrack1 != null) audioSourceTrack1.Volume = v;
            if (audioSourceTrack2 != null) audioSourceTrack2.Volume = v;
        }
    }

    protected override void Awake()
    {
        if (currentSource == null) currentSource = audioSourceTrack2;
    }

    protected override void Start()
    {
        if (currentSource == null) currentSource = audioSourceTrack2;
    }

    public void Play(Music.Settings settings) => Play(settings, true, 0);

    public void Play(Music.Settings settings, bool startOnLoopStart, double delay)
    {
        this.settings = settings;
        WarmingUp = true;
        settings.Setup();
        if (!double.IsFinite(delay) || delay < 0) delay = 0;
        nextStartTime = AudioClock.DspTime + delay;
        if (audioSourceTrack1 != null) audioSourceTrack1.Clip = settings.AudioClip;
        if (audioSourceTrack2 != null) audioSourceTrack2.Clip = settings.AudioClip;
        Volume = volume;
        if (startOnLoopStart) Schedule(settings.LoopStartSample, settings.LoopEnd - settings.LoopStart);
        else Schedule(0, settings.LoopEnd);
    }

    void Schedule(int startSample, double duration)
    {
        playScheduled = true;
        if (currentSource != null) currentSource.SetScheduledEndTime(nextStartTime);
        currentSource = ReferenceEquals(currentSource, audioSourceTrack1) ? audioSourceTrack2 : audioSourceTrack1;
        if (currentSource != null)
        {
            currentSource.PlayScheduled(nextStartTime);
            currentSource.SamplePosition = startSample;
        }
        scheduledStartTime = nextStartTime;
        nextStartTime += duration;
        nextRescheduleTime = nextStartTime - warmUp;
    }

    /// <summary>Schedules track 1 one second ahead with whatever clip it holds.</summary>
    public void StartMusic()
    {
        if (audioSourceTrack1 == null) return;
        audioSourceTrack1.PlayScheduled(AudioClock.DspTime + 1.0);
    }

    protected override void Update()
    {
        double now = AudioClock.DspTime;
        if (WarmingUp && currentSource != null && currentSource.IsPlaying) WarmingUp = false;
        // A loop with no length would be rescheduled without end; the settings never give one with a clip.
        if (IsPlaying && settings != null && settings.LoopDuration > 0 && now >= nextRescheduleTime)
            Schedule(settings.LoopStartSample, settings.LoopDuration);
        if (playScheduled && now >= scheduledStartTime)
        {
            playScheduled = false;
            IsPlaying = true;
        }
    }

    public void Stop()
    {
        playScheduled = false;
        WarmingUp = false;
        IsPlaying = false;
        if (audioSourceTrack1 != null) audioSourceTrack1.Stop();
        if (audioSourceTrack2 != null) audioSourceTrack2.Stop();
    }

    /// <summary>Seconds to the next bar line of the playing segment, at least <paramref name="minTime"/>; 0 without a tempo.</summary>
    public double TimeToNextBar(double minTime)
    {
        if (settings == null || !settings.HasTempo || settings.SamplesPerBar <= 0 || currentSource == null) return 0;
        double p = currentSource.SamplePosition;
        double fraction = p / settings.SamplesPerBar % 1.0;
        double bar = settings.SecondsPerBar;
        double t = (1.0 - fraction) * bar;
        if (t < minTime) t += bar;
        return t;
    }
}
