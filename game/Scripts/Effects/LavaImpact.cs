using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Particles;
using Engine.PhysicsSystem;

namespace Vell;

/// <summary>
/// The one lava-impact effect of a stage (<see cref="Instance"/>): lava damage moves it to where the pilot touches the
/// lava and starts it; leaving the lava stops it. The sound fades in and out over <see cref="fadeDuration"/> of real time.
/// </summary>
public class LavaImpact : Behaviour
{
    public static LavaImpact? Instance { get; private set; }

    public ParticleSystem? particleSystem;
    public AudioSource? sound;
    public float fadeDuration = 0.3f;
    public float volume = 1f;

    readonly ContactPoint2D[] contacts = new ContactPoint2D[8];
    bool playing;
    float fadeTarget;

    public bool Playing => playing;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Moves the effect to the mean of the contact points and starts it when it is not playing.</summary>
    public void Hit(Collision2D collision)
    {
        int count = collision.GetContacts(contacts);
        if (count > 0)
        {
            var sum = Vector2.Zero;
            for (int i = 0; i < count; i++) sum += contacts[i].Point;
            Transform.Position = new Vector3(sum / count, Transform.Position.Z);
        }
        if (playing) return;
        playing = true;
        fadeTarget = volume;
        if (sound != null)
        {
            sound.Volume = 0f;
            sound.Play();
        }
        if (particleSystem != null)
        {
            particleSystem.Emission.Enabled = true;
            if (!particleSystem.IsPlaying) particleSystem.Play();
        }
    }

    /// <summary>Fades the sound out and stops the emission, when playing.</summary>
    public void Stop()
    {
        if (!playing) return;
        playing = false;
        fadeTarget = 0f;
        if (particleSystem != null) particleSystem.Emission.Enabled = false;
    }

    protected override void Update()
    {
        if (sound == null || !sound.IsPlaying) return;
        float step = fadeDuration <= 0f ? 1f : volume * Time.UnscaledDeltaTime / fadeDuration;
        sound.Volume = GameMath.MoveTowards(sound.Volume, fadeTarget, step);
        if (!playing && sound.Volume <= 0f) sound.Stop();
    }
}
