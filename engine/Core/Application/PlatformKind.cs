namespace Engine;

/// <summary>The platform the game believes it runs on; project settings and the host choose it.</summary>
public enum PlatformKind { Android, IOS, Linux, Windows, MacOS, Web }
