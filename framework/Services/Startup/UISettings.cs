using Engine.Audio;

namespace Tarnwick;

/// <summary>Interface defaults of the framework settings: the sounds of buttons without clips of their own.</summary>
[Serializable]
public class UISettings
{
    public AudioClip? AudioClipSelect;
    public AudioClip? AudioClipClick;
}
