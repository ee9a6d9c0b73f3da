using System.Diagnostics;
using Engine;
using Engine.Audio;
using Engine.Hosting;

namespace Bench;

/// <summary>
/// Cost of the software mixer: 32 looping voices (mono and stereo clips, pitches 0.8 to 1.3 so every voice
/// resamples, half of them spatial) through the content's mixer groups with a low-pass and reverb on, mixed in
/// device-sized buffers of 1,024 frames. Reports the mixing time as a share of one core in real time.
/// </summary>
static class AudioBenchmark
{
    const int Voices = 32, Buffer = 1024, Seconds = 20;

    public static void Run()
    {
        EngineHost.Start(new HostOptions { StartScene = "" });
        try
        {
            var backend = AudioSystem.Current!.NullBackend!;
            var mixer = AudioContent.FindMixer("Master");
            new GameObject("Ears").AddComponent<AudioListener>();
            for (int i = 0; i < Voices; i++)
            {
                int channels = i % 2 + 1;
                var data = new float[48000 * channels];
                for (int k = 0; k < data.Length; k++) data[k] = MathF.Sin(k * (0.01f + i * 0.001f)) * 0.05f;
                var go = new GameObject("Voice " + i);
                go.Transform.Position = new System.Numerics.Vector3(i - 16, 0, 0);
                var source = go.AddComponent<AudioSource>();
                source.Clip = AudioClip.Create("tone" + i, 48000, channels, 48000, data);
                source.Loop = true;
                source.Pitch = 0.8f + 0.5f * i / Voices;
                source.SpatialBlend = i % 2;
                if (mixer is not null) source.MixerGroup = mixer.Groups[i % mixer.Groups.Count];
                source.Play();
            }
            if (mixer is not null)
            {
                mixer.FindSnapshot("Pause")?.TransitionTo(0f);
                mixer.SetFloat("ReverbWet", -10f);
            }
            EngineHost.Step();
            for (int i = 0; i < 50; i++) backend.RenderAudio(Buffer);

            int buffers = Seconds * AudioClock.SampleRate / Buffer;
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < buffers; i++) backend.RenderAudio(Buffer);
            clock.Stop();
            double audioSeconds = buffers * Buffer / (double)AudioClock.SampleRate;
            double share = clock.Elapsed.TotalSeconds / audioSeconds * 100.0;
            int playing = AudioSystem.Current.ActiveVoices;
            if (playing != Voices) Console.Error.WriteLine($"only {playing} of {Voices} voices were playing");
            Console.WriteLine($"mixer {Voices} voices at 48 kHz: {share:F2}% of one core");
        }
        finally
        {
            EngineHost.Shutdown();
        }
    }
}
