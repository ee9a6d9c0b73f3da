/*
 * Connects the inherited slider to the sound-effects volume; with no audio instance it shows 0.8
 * and drops changes.
 */
using Engine;
using Tarnwick;

namespace Vell;

/// <summary>The sound-effects volume.</summary>
public class FXSliderUI : SliderUI
{
    protected override float getValue() => Audio.Instance.OrNull()?.SoundsVolume ?? 0.8f;

    protected override void setValue(float value)
    {
        var audio = Audio.Instance.OrNull();
        if (audio != null) audio.SoundsVolume = value;
    }
}
