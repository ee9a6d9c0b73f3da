namespace Vell;

/// <summary>The state of the companion's current firing mode: timings, damage and the magazine.</summary>
[Serializable]
public class WeaponSettings
{
    public float LaserPauseOnShot;
    public float ShotInterval;
    public float MaxDistance;
    public float ReloadTime;
    public float Damage;
    public int MaxBullets;
    /// <summary>The bullets left.</summary>
    public int CurrentBullets;
    public float AutoReloadAfter;

    public bool OutOfBullets => CurrentBullets <= 0;
    public bool FullyLoaded => MaxBullets == CurrentBullets;

    /// <summary>A full magazine of the mode: gatling from the gatling stats, every other mode as single shot.</summary>
    public static WeaponSettings GetSettings(WeaponMode weaponMode, CompanionStats stats)
    {
        bool gatling = weaponMode == WeaponMode.Gatling;
        var source = gatling ? stats.Gatling : stats.SingleShot;
        int bullets = gatling ? 20 : 1;
        return new WeaponSettings
        {
            LaserPauseOnShot = gatling ? 0.1f : 0.3f,
            ShotInterval = gatling ? 0.1f : 1f,
            MaxDistance = 1000f,
            Damage = source.Damage,
            ReloadTime = source.ReloadSpeed,
            MaxBullets = bullets,
            CurrentBullets = bullets,
            AutoReloadAfter = gatling ? 0.2f : 1234f,
        };
    }
}
