using System.Numerics;
using Engine;
using Engine.Audio;

namespace Tarnwick;

/// <summary>
/// The pool of one-shot sound sources: positioned in the world, attached to a moving object, or non-positional on
/// the shared sources (interface sounds on one, effects alternating between two). Sources come from the template,
/// <see cref="startSize"/> up front and more when all are busy; a finished one goes back to the pool, one whose
/// object was destroyed with its parent is dropped. Every call returns null before the cache's first frame.
/// </summary>
public class AudioSourceCache : Behaviour
{
    public enum Mixer
    {
        SFX = 0,
        UI = 1,
    }

    public AudioSource? defaultAudioSource;
    public AudioSource? secondaryDefaultAudioSource;
    public AudioSource? audioSourceUI;
    public AudioSource? AudioSourcePrefab;
    public int startSize = 10;
    AudioSource? currentDefaultAudioSource;
    static AudioSourceCache? instance;
    readonly Queue<AudioSource> cache = new();
    readonly List<AudioSource> runningSounds = new();

    public static AudioSourceCache? Instance => instance.OrNull();

    /// <summary>Pooled sources created so far (idle and running).</summary>
    public int PoolSize { get; private set; }

    public int IdleCount => cache.Count;
    public int RunningCount => runningSounds.Count;

    protected override void Start()
    {
        instance = this;
        // Room for every source made here to be running, so the first sounds of a stage grow nothing.
        if (runningSounds.Capacity < startSize) runningSounds.Capacity = startSize;
        for (int i = 0; i < startSize; i++)
        {
            var source = Create();
            if (source == null) break;
            cache.Enqueue(source);
        }
        currentDefaultAudioSource = defaultAudioSource;
    }

    AudioSource? Create()
    {
        if (AudioSourcePrefab == null) return null;
        var source = Instantiate(AudioSourcePrefab, Transform);
        source.PlayOnAwake = false;
        PoolSize++;
        return source;
    }

    AudioSource? Take()
    {
        AudioSource? source = null;
        while (cache.Count > 0 && source == null) source = cache.Dequeue();
        if (source == null) source = Create();
        if (source == null) return null;
        runningSounds.Add(source);
        return source;
    }

    static AudioSource? Play(AudioSource source, AudioClip clip, float pitch, float volume)
    {
        source.Clip = clip;
        source.Play();
        source.Pitch = pitch;
        source.Volume = volume;
        return source;
    }

    public static AudioSource? OneShotSound(Transform parent, AudioClip clip, float pitch, float volume)
    {
        var cache = Instance;
        if (cache == null || parent == null) return null;
        var source = cache.Take();
        if (source == null) return null;
        source.Transform.SetParent(parent, false);
        source.Transform.LocalPosition = Vector3.Zero;
        return Play(source, clip, pitch, volume);
    }

    public static AudioSource? OneShotSound(Vector3 position, AudioClip clip, float pitch, float volume)
    {
        var cache = Instance;
        if (cache == null) return null;
        var source = cache.Take();
        if (source == null) return null;
        source.Transform.Position = position;
        return Play(source, clip, pitch, volume);
    }

    public static AudioSource? OneShotSoundRandomPitch(Transform parent, AudioClip clip, float randomPitch) =>
        OneShotSound(parent, clip, Rng.Range(1f - randomPitch / 2f, 1f + randomPitch / 2f), 1f);

    public static AudioSource? OneShotSound(AudioClip clip, float volume, float pitch, Mixer mixer)
    {
        var cache = Instance;
        if (cache == null) return null;
        AudioSource? source;
        if (mixer == Mixer.UI) source = cache.audioSourceUI;
        else
        {
            (cache.currentDefaultAudioSource, cache.secondaryDefaultAudioSource) = (cache.secondaryDefaultAudioSource, cache.currentDefaultAudioSource);
            source = cache.currentDefaultAudioSource;
        }
        if (source == null) return null;
        source.Volume = volume;
        source.Pitch = pitch;
        source.PlayOneShot(clip);
        return source;
    }

    protected override void Update()
    {
        for (int i = runningSounds.Count - 1; i >= 0; i--)
        {
            var source = runningSounds[i];
            if (source == null)
            {
                runningSounds.RemoveAt(i);
                continue;
            }
            if (source.IsPlaying) continue;
            runningSounds.RemoveAt(i);
            source.Transform.SetParent(Transform, false);
            cache.Enqueue(source);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => instance = null;
}
