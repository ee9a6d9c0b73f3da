using System.Numerics;
using Engine;
using Engine.Audio;
using Tarnwick;

namespace Vell;

/// <summary>
/// The scene's sound kinds, each a list of clips, for random one-shots and solo one-shots that never overlap
/// themselves beyond a share of their clip. The library that started last serves the static operations.
/// </summary>
public class SoundsLibrary : Behaviour
{
    public enum Type
    {
        WaterProjectile = 0,
        WaterSplash = 1,
        GlassShort = 2,
        Coin = 3,
        Explosion = 4,
        Other = 5,
        None = 6,
    }

    /// <summary>One kind's clips, as scene data.</summary>
    [Serializable]
    public class Entry
    {
        public Type Kind;
        public List<AudioClip> Clips = new();
    }

    public List<Entry> clips = new();
    readonly Dictionary<Type, float> soundTimeout = new();
    static SoundsLibrary? instance;

    public static SoundsLibrary? Instance => instance.OrNull();

    protected override void Start() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    List<AudioClip>? ClipsOf(Type type)
    {
        foreach (var e in clips)
            if (e.Kind == type) return e.Clips;
        return null;
    }

    /// <summary>A random clip of the kind, or null when the kind has none or there is no library.</summary>
    public static AudioClip? RandomSound(Type type)
    {
        var list = Instance?.ClipsOf(type);
        if (list == null || list.Count == 0) return null;
        return list[Rng.Range(0, list.Count)];
    }

    static float Pitch(bool randomPitch) => randomPitch ? 1f + Rng.Range(-0.2f, 0.2f) : 1f;

    public static void OneShotRandomSound(Vector2 position, Type type, bool randomPitch = false)
    {
        var clip = RandomSound(type);
        if (clip == null) return;
        AudioSourceCache.OneShotSound(new Vector3(position, 0f), clip, Pitch(randomPitch), 1f);
    }

    /// <summary>Plays unless the kind's last solo play is still within its timeout (the clip's played length,
    /// times the fraction unless it is −1).</summary>
    public static void OneShotSoloSound(Vector2 position, Type type, float timeoutForClipFraction = -1f, bool randomPitch = false)
    {
        var library = Instance;
        if (library == null) return;
        if (library.soundTimeout.TryGetValue(type, out float until) && Time.GameTime < until) return;
        float pitch = Pitch(randomPitch);
        var clip = RandomSound(type);
        if (clip == null) return;
        float wait = clip.Length / pitch;
        if (timeoutForClipFraction != -1f) wait *= timeoutForClipFraction;
        library.soundTimeout[type] = Time.GameTime + wait;
        AudioSourceCache.OneShotSound(new Vector3(position, 0f), clip, pitch, 1f);
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => instance = null;
}
