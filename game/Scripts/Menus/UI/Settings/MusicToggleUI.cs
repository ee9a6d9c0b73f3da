using Engine;
using Tarnwick;

namespace Vell;

/// <summary>Music on (audible) or muted; the stored volume stays as it is.</summary>
public class MusicToggleUI : ToggleUI
{
    protected override bool getValue() => !(Audio.Instance.OrNull()?.MusicMute ?? false);

    protected override void updateValue(bool value)
    {
        var audio = Audio.Instance.OrNull();
        if (audio != null) audio.MusicMute = !value;
    }
}
