using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.PhysicsSystem;

namespace Vell;

/// <summary>
/// The one lava-impact effect of a stage (<see cref="Instance"/>): lava damage moves it to where the pilot touches the
/// lava and starts its fading sound and its particles; leaving the lava fades the sound out and stops the emission.
/// </summary>
public class LavaImpact : Behaviour
{
    public static LavaImpact? Instance { get; private set; }

    public ParticleSystem? particleSystem;
    public SoundFadeOut? sound;

    readonly ContactPoint2D[] contacts = new ContactPoint2D[8];
    bool playing;

    public bool Playing => playing;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Moves the effect to the mean of up to 8 contact points (z 0) and starts it when it is not playing.</summary>
    public void Hit(Collision2D collision)
    {
        int count = collision.GetContacts(contacts);
        if (count > 0)
        {
            var sum = Vector2.Zero;
            for (int i = 0; i < count; i++) sum += contacts[i].Point;
            Transform.Position = new Vector3(sum / count, 0f);
        }
        if (playing) return;
        playing = true;
        sound.OrNull()?.Play();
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
        sound.OrNull()?.Stop();
        if (particleSystem != null) particleSystem.Emission.Enabled = false;
    }
}
