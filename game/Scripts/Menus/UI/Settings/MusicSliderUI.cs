/*
 * Connects the inherited slider to the music volume; without an audio instance it shows 0.8 and
 * drops changes.
 */
using Engine;
using Tarnwick;

namespace Vell;

/// <summary>The music volume.</summary>
public class MusicSliderUI : SliderUI
{
    protected override float getValue() => Audio.Instance.OrNull()?.MusicVolume ?? 0.8f;

    protected override void setValue(float value)
    {
        var audio = Audio.Instance.OrNull();
        if (audio != null) audio.MusicVolume = value;
    }
}
