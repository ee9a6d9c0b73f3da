namespace Vell;

/// <summary>The companion's firing modes; stored as their values.</summary>
public enum WeaponMode
{
    None = 0,
    SingleShot = 1,
    Gatling = 2,
}
