namespace Vell;

/// <summary>The low-fuel warning of the jetpack skin: blinks its object while enabled.</summary>
public class FuelAlertFlicker : FlickerGameObject
{
}
