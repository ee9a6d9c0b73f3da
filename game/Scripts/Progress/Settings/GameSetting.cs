/*
 * Keys for settings, passed to GetBool, SetBool and the change events.
 */
namespace Vell;

public enum GameSetting
{
    None = 0,
    HardMode = 1,
    SteerLeft = 2,
    DebugUnlimitedFuel = 3,
    DebugIndestructible = 4,
    InvertX = 5,
    TouchBoostLeft = 6,
    DualStickPortrait = 7,
}
