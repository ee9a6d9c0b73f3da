namespace Vell;

/// <summary>Physics layers: the engine layer index plus 1, so that 0 means no layer; stored as their values.</summary>
#pragma warning disable CA1027 // plain values, not flags
public enum Layers
{
    None = 0,
    Default = 1,
    TransparentFX = 2,
    IgnoreRaycast = 3,
    Water = 5,
    UI = 6,
    Character = 9,
    Lights = 10,
    Ground = 11,
    Enemies = 12,
    EnemyProjectiles = 13,
    Player1Projectiles = 14,
    OnlyPlayer = 15,
    Magnets = 16,
    Collectables = 17,
    IgnoredLevelDetails = 18,
    Traps = 19,
    Effects = 20,
    PlayerRope = 21,
    Interactables = 22,
    Transportable = 23,
    PixelEffects = 24,
    Velocity = 25,
    Triggers = 26,
    DeadShit = 27,
    DynamicEnvironment = 28,
    Boss = 29,
    Notifications = 32,
}
