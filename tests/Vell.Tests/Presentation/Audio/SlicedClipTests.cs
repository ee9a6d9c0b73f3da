/*
 * Plays sliced voice clips on a bare audio source and follows the source's playing flag, time and
 * pitch as the host steps. Chatter depends on a live coroutine host, so the constructor adds one
 * before any voice plays, and one test removes them all to see the voice stop.
 */
using Engine;
using Engine.Audio;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>The chattering voice: random slices of one recording back to back, stopped after the slice under way.</summary>
public sealed class SlicedClipTests : IDisposable
{
    readonly VellHost host = new();
    readonly AudioSource source;

    public SlicedClipTests()
    {
        new GameObject("routines").AddComponent<CoroutineProxy>();
        source = new GameObject("voice").AddComponent<AudioSource>();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Four seconds of silence in mono; only the position matters here. Called with no arguments it
    /// yields an empty slice array, the case of a clip without slices.
    /// </summary>
    static SlicedAudioClip Voice(params (float Start, float Length)[] slices) => new()
    {
        AudioClip = AudioClip.Create("voice", AudioClock.SampleRate * 4, 1, AudioClock.SampleRate, new float[AudioClock.SampleRate * 4]),
        Slices = slices.Select(s => new AudioSlice { Start = s.Start, Length = s.Length }).ToArray(),
    };

    [Fact]
    public void ChatterRunsSliceAfterSliceAndStopsOnlyWhenTheCurrentSliceEnds()
    {
        var voice = Voice((1f, 0.5f), (3f, 0.5f));
        voice.PlayRandom(source, randomPitch: true);
        Assert.True(source.IsPlaying);
        Assert.Contains(source.Time, new[] { 1f, 3f });
        Assert.InRange(source.Pitch, 0.9f, 1.1f);

        // Slices follow each other for as long as the chatter goes on.
        host.StepSeconds(1.6f);
        Assert.True(source.IsPlaying);
        // Both slices start on an odd second and last 0.5, so this gives the offset into either
        // one: 1.3 and 3.3 both give 0.3.
        float into = source.Time % 2f - 1f;
        Assert.InRange(into, 0f, 0.5f);

        voice.Stop();
        // Lands 0.1 second before the slice ends, where the voice must still sound; the next 0.2
        // second goes 0.1 past the end.
        host.StepSeconds(0.5f - into - 0.1f);
        Assert.True(source.IsPlaying);
        host.StepSeconds(0.2f);
        Assert.False(source.IsPlaying);
        host.StepSeconds(1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void AClipWithoutSlicesStopsTheSourceAtOnce()
    {
        // The source is made to play first, so that the stop can be seen.
        source.Clip = Voice().AudioClip;
        source.Play();
        Voice().PlayRandom(source, randomPitch: false);
        Assert.False(source.IsPlaying);
        host.Step(3);
        Assert.False(source.IsPlaying);
        Assert.Equal(1f, source.Pitch);
    }

    [Fact]
    public void TheGameHubProvidesTheRoutineHostAndTheVoiceStopsWithoutOne()
    {
        var proxies = EngineObject.FindObjectsOfType<CoroutineProxy>();
        Assert.Contains(proxies, p => p.Transform.Parent == host.Main.Transform);

        // Destroys every host, the hub's as well as the constructor's, since a single survivor
        // could still run the chatter.
        foreach (var proxy in proxies) EngineObject.DestroyImmediate(proxy);
        host.Step();
        Assert.False(CoroutineProxy.Exists);
        Voice((1f, 0.5f)).PlayRandom(source, randomPitch: false);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void TheSampleCutterFindsSlicedClipsByName()
    {
        var cutter = new SampleCutter();
        cutter.samples["pilot"] = Voice((0f, 0.2f));
        Assert.Same(cutter.samples["pilot"], cutter.GetSample("pilot"));
        Assert.Null(cutter.GetSample("boss"));
    }
}
