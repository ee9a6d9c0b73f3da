using Engine;
using Engine.InputSystem;

namespace Tarnwick.Development;

/// <summary>A development aid: a key toggles the audio's pause state (music faded out, pause snapshot) outside a game.</summary>
public class AudioPauseToggle : Behaviour
{
    public Key key = Key.P;

    protected override void Update()
    {
        if (!Input.GetKeyDown(key)) return;
        var audio = Audio.Instance;
        if (audio != null) audio.SetPauseState(!audio.Paused);
    }
}
