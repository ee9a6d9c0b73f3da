using Engine;

namespace Vell;

/// <summary>On a jetpack's look: hands the jetpack its fuel alert flicker.</summary>
public class JetpackSkin : Behaviour
{
    public FuelAlertFlicker? fuelAlertFlicker;

    public FuelAlertFlicker? FuelAlertFlicker => fuelAlertFlicker.OrNull();
}
