/*
 * Chooses between starting a track directly and cross-fading to it, with two loops that swap
 * roles. PlayMusic uses the current loop if that is idle; otherwise CrossFade runs a routine that
 * makes the other loop current, schedules the track on it, waits until it plays and then moves
 * both volumes. CrossFade and Stop first end the routines running on this object, since those
 * write the same loop volumes.
 */
using System.Collections;
using Engine;
using Engine.Audio;

namespace Tarnwick;

/// <summary>
/// The game's music: two <see cref="AudioLoop"/> players, one current. A new track while one plays cross-fades over
/// <see cref="defaultCrossFadeDuration"/>, starting on the old track's next bar when both share a tempo, at once
/// otherwise. Fades run on real time.
/// </summary>
public partial class Music : Behaviour
{
    public Settings defaultSettings = new();
    public AudioLoop? loop1;
    public AudioLoop? loop2;
    AudioLoop? currentLoop;
    AudioLoop? previousLoop;
    public bool playOnStart;
    public bool dontDestroy;
    public float defaultCrossFadeDuration = 0.5f;

    public AudioLoop? CurrentLoop => currentLoop.OrNull();
    public AudioLoop? PreviousLoop => previousLoop.OrNull();

    protected override void Start()
    {
        currentLoop = loop1;
        // Only a root object is kept across loads; under a parent the flag has no effect.
        if (dontDestroy && Transform.Parent == null) KeepAcrossLoads(GameObject);
        if (playOnStart && defaultSettings.AudioClip != null) PlayMusic(defaultSettings, false);
    }

    AudioLoop? Current()
    {
        // Falls back to the first loop, so that a call made before Start still finds a player.
        if (currentLoop == null) currentLoop = loop1;
        return currentLoop.OrNull();
    }

    public void PlayMusic(Settings settings, bool startOnLoopStart)
    {
        var loop = Current();
        if (loop == null || settings.AudioClip == null) return;
        // The clip decides, not the settings object: the same clip with another volume, tempo or
        // loop range keeps playing under its old settings.
        if (loop.IsPlaying && loop.Settings is { } playing && ReferenceEquals(playing.AudioClip, settings.AudioClip)) return;
        if (loop.IsPlaying) CrossFade(settings, defaultCrossFadeDuration, startOnLoopStart);
        else loop.Play(settings, startOnLoopStart, 0);
    }

    public void PlayMusic(AudioClip music)
    {
        // Fresh settings have a BPM of 0, so the whole clip loops and a cross-fade to it does not
        // wait for a bar.
        var settings = new Settings();
        settings.Setup(music);
        PlayMusic(settings, false);
    }

    /// <summary>Plays the default track from the clip start.</summary>
    public void Play() => PlayMusic(defaultSettings, false);

    public void CrossFade(Settings targetMusic, float duration, bool startOnLoopStart)
    {
        StopAllRoutines();
        if (!GameObject.ActiveInHierarchy) return;
        StartRoutine(crossFade(targetMusic, duration, startOnLoopStart));
    }

    IEnumerator crossFade(Settings target, float duration, bool startOnLoopStart)
    {
        previousLoop = Current();
        currentLoop = ReferenceEquals(previousLoop, loop1) ? loop2 : loop1;
        var current = currentLoop.OrNull();
        var previous = previousLoop.OrNull();
        if (current == null) yield break;
        double delay = 0;
        // WarmUp is the least lead time for scheduling. At 120 BPM a bar lasts 2 s; with 0.25 s of
        // it left and a warm-up of 0.5 s, the delay becomes 2.25 s, one bar later.
        if (previous != null && previous.Settings is { } old && old.HasTempo && old.BPM == target.BPM)
            delay = previous.TimeToNextBar(current.WarmUp);
        current.Play(target, startOnLoopStart, delay);
        current.Volume = 0f;
        while (!current.IsPlaying) yield return null;
        // Read once before the tween, which overwrites it: a loop lowered to 0.3 passes 0.15 at t
        // = 0.5 instead of jumping up first.
        float blendOut = previous != null ? previous.Volume : 0f;
        yield return CoroutineTween.Linear(duration, t =>
        {
            current.Volume = t;
            if (previous != null) previous.Volume = (1f - t) * blendOut;
        }, () =>
        {
            if (previous != null) previous.Stop();
        });
    }

    public void FadeDown()
    {
        var loop = Current();
        if (loop == null || !GameObject.ActiveInHierarchy) return;
        float from = loop.Volume;
        CoroutineTween.CoroutineLinear(this, 0.3f, from, 0.3f, v => loop.Volume = v);
    }

    public void Stop()
    {
        // Must come before the loops stop: a cross-fade still waiting for IsPlaying would
        // otherwise wait on a loop whose schedule was cancelled.
        StopAllRoutines();
        Current()?.Stop();
        previousLoop.OrNull()?.Stop();
    }

    /// <summary>A diagnostic entry: logs what plays, without touching playback.</summary>
    public void Test()
    {
        var loop = Current();
        Log.Debug(loop != null && loop.Settings is { } s
            ? $"Music: {(s.AudioClip != null ? s.AudioClip.Name : "no clip")} at {s.BPM} BPM, playing {loop.IsPlaying}"
            : "Music: nothing set");
    }
}
