using Engine;
using Tarnwick;

namespace Vell;

/// <summary>Sound effects on (audible) or muted; the stored volume stays as it is.</summary>
public class FXToggleUI : ToggleUI
{
    protected override bool getValue() => !(Audio.Instance.OrNull()?.SoundsMute ?? false);

    protected override void updateValue(bool value)
    {
        var audio = Audio.Instance.OrNull();
        if (audio != null) audio.SoundsMute = !value;
    }
}
