using Engine;

namespace Vell;

/// <summary>The swim animation's stroke events, relayed to the squid's movement with the stroke sound.</summary>
public class SquidAnimationEvents : Behaviour
{
    public Sound? soundPropell;
    public SquidMovement? Movement;

    public void Suck()
    {
        if (Movement != null) Movement.moveSlow(true);
        soundPropell.OrNull()?.Play();
    }

    public void Push()
    {
        if (Movement != null) Movement.moveSlow(false);
        soundPropell.OrNull()?.Play();
    }

    public void FastPush()
    {
        if (Movement != null) Movement.FastPush();
        soundPropell.OrNull()?.Play();
    }
}
