using Engine.Audio;

namespace Tarnwick;

/// <summary>Plays a sound on the object's own source, through the given mixer group, when the button beside it is clicked.</summary>
public class ButtonSound : ButtonAction
{
    public AudioSource? AudioSource;
    public AudioClip? Sound;
    public AudioMixerGroup? AudioMixerGroup;

    protected override void Start()
    {
        base.Start();
        AudioSource = GetComponent<AudioSource>();
        if (AudioSource != null) AudioSource.MixerGroup = AudioMixerGroup;
    }

    protected override void onPress()
    {
        base.onPress();
        if (AudioSource != null && Sound != null) AudioSource.PlayOneShot(Sound);
    }
}
