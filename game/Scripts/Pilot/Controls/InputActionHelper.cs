/*
 * Holds the action names InputHandler subscribes with; Pause is also looked up as map name, slash,
 * action name. A constant's name can differ from its value: SwitchWeaponMode is "SwitchWeapon" and
 * ReloadWeapon is "Reload".
 */
namespace Vell;

/// <summary>Names of the in-game actions.</summary>
public static class InputActionHelper
{
    public const string SwitchWeaponMode = "SwitchWeapon";
    public const string ReloadWeapon = "Reload";
    public const string Thrust = "Thrust";
    public const string Reverse = "Reverse";
    public const string Boost = "Boost";
    public const string Aim = "Aim";
    public const string Turn = "Turn";
    public const string Pause = "Pause";
    public const string Restart = "Restart";
    public const string Rope = "Rope";
    public const string MouseFire = "MouseFire";
    public const string MousePosition = "MousePosition";
    public const string Shoot = "Shoot";
    public const string Equip = "Equip";
}
