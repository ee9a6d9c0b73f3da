using Engine;
using Engine.Audio;

namespace Tarnwick;

/// <summary>Called from animation events: a one-shot at <see cref="position"/> (or non-positional), or the music faded down.</summary>
public class SoundAnimationEvent : Behaviour
{
    public Transform? position;

    public void OneShot(AudioClip audioClip)
    {
        if (position != null) AudioSourceCache.OneShotSound(position.Position, audioClip, 1f, 1f);
        else AudioSourceCache.OneShotSound(audioClip, 1f, 1f, AudioSourceCache.Mixer.SFX);
    }

    public void FadeMusicDown() => Audio.Instance.OrNull()?.Music.OrNull()?.FadeDown();
}
