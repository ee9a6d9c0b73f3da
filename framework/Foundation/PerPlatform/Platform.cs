namespace Tarnwick;

/// <summary>One bit per target platform; a field of this type holds a set of platforms.</summary>
[Flags]
public enum Platform
{
    Unknown = 1,
    Android = 2,
    IOS = 4,
    Windows = 8,
    OSX = 16,
    TvOS = 32,
    NintendoSwitch = 64,
    PS4 = 128,
    PS5 = 256,
    XBoxOne = 512,
    XBoxScarlet = 1024,
    Linux = 2048,
}
