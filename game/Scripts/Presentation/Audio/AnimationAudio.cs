using Engine;

namespace Vell;

/// <summary>Plays its sound once per rise of <see cref="Play"/>, which an animation drives.</summary>
public class AnimationAudio : Behaviour
{
    public Sound? sound;
    public bool Play;
    [Serialize] bool played;

    protected override void Update()
    {
        if (!Play)
        {
            played = false;
            return;
        }
        if (played) return;
        played = true;
        if (sound != null) sound.Play();
    }
}
