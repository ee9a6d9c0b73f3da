using Engine;

namespace Tarnwick;

/// <summary>Starts its track on the audio singleton's music on its first frame.</summary>
public class MusicStarter : Behaviour
{
    public Music.Settings defaultSettings = new();

    protected override void Start() => Audio.Instance.OrNull()?.Music.OrNull()?.PlayMusic(defaultSettings, false);
}
