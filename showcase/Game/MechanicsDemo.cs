using Engine;

namespace Vell;

/// <summary>Starts the dispenser of the mechanisms scene, which has no stage run to wait for.</summary>
public class MechanicsDemo : Behaviour
{
    public Dispenser? dispenser;

    protected override void Start()
    {
        if (dispenser != null) dispenser.StartDispenseCycle();
    }
}
