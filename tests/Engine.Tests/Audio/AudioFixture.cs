using Engine.Audio;
using Engine.Testing;

namespace Engine.Tests.Audio;

/// <summary>A headless game over a temporary content folder with two mixers ("Mix" and "Routed", which sends into
/// Mix/FX), and helpers to make clips of known samples and sources that play them.</summary>
public abstract class AudioFixture : IDisposable
{
    readonly TempFolder temp = TempFolder.Create("vell-audio");

    protected string Content => temp.Path;
    protected readonly TestGame Game;

    protected AudioFixture()
    {
        var mixers = Path.Combine(Content, "audio", "mixers");
        Directory.CreateDirectory(mixers);
        File.WriteAllText(Path.Combine(mixers, "Mix.mixer.json"),
            """
            { "type": "AudioMixer", "name": "Mix", "groups": { "Master": { "children": { "Music": {}, "FX": { "reverbWet": -80 } } } },
              "exposed": { "VolumeMaster": "Master.volume", "VolumeMusic": "Music.volume", "VolumeFX": "FX.volume", "ReverbWet": "FX.reverbWet" },
              "snapshots": { "Default": { "FX.volume": 0 }, "Pause": { "FX.volume": -6, "Music.volume": -20 } } }
            """);
        File.WriteAllText(Path.Combine(mixers, "Routed.mixer.json"),
            """{ "type": "AudioMixer", "name": "Routed", "output": "Mix/FX", "groups": { "Sounds": {} } }""");
        WriteContent();
        Game = TestGame.Create(new TestGameOptions { ContentRoot = Content });
    }

    /// <summary>More files for the content folder, before the game starts.</summary>
    protected virtual void WriteContent() { }

    public virtual void Dispose()
    {
        Game.Dispose();
        temp.Dispose();
        GC.SuppressFinalize(this);
    }

    protected NullAudioBackend Backend => Game.Audio.NullBackend!;

    protected static AudioClip Constant(float value, int frames = 48000, int channels = 1)
    {
        var data = new float[frames * channels];
        Array.Fill(data, value);
        return AudioClip.Create($"dc{value}", frames, channels, AudioClock.SampleRate, data);
    }

    /// <summary>Sample i holds i / (2 × frames): every position has its own value, all below the limiter's ceiling.</summary>
    protected static AudioClip Ramp(int frames = 48000)
    {
        var data = new float[frames];
        for (int i = 0; i < frames; i++) data[i] = i / (2f * frames);
        return AudioClip.Create("ramp", frames, 1, AudioClock.SampleRate, data);
    }

    protected static AudioSource Source(AudioClip? clip, string? group = null, float x = 0f)
    {
        var go = new GameObject("Source");
        go.Transform.Position = new System.Numerics.Vector3(x, 0, 0);
        var s = go.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Clip = clip;
        if (group is not null) s.MixerGroup = AudioContent.FindGroup(group) ?? throw new InvalidOperationException(group);
        return s;
    }

    protected static AudioMixer Mixer(string name = "Mix") => AudioContent.FindMixer(name)!;

    /// <summary>Mixes the next frames now and returns them (interleaved stereo).</summary>
    protected float[] Mix(int frames) => Backend.RenderAudio(frames);

    protected static float Left(float[] stereo, int frame) => stereo[frame * 2];
    protected static float Right(float[] stereo, int frame) => stereo[frame * 2 + 1];

    protected static int FirstSounding(float[] stereo)
    {
        for (int i = 0; i < stereo.Length / 2; i++)
            if (stereo[i * 2] != 0f) return i;
        return -1;
    }
}
