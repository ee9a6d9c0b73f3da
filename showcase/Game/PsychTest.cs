using Engine;
using Tarnwick;

namespace Vell;

/// <summary>A trigger of the development scenes: anything entering it fades the global volume's psychedelic effect in or out.</summary>
public class PsychTest : Behaviour
{
    public bool on;

    protected override void OnTriggerEnter2D(Collider2D other) => RuntimeGlobalVolume.Instance.OrNull()?.SetPsychadelic(on);
}
