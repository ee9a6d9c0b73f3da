namespace Engine.Platform;

/// <summary>One call the null haptics received: "Rumble" with motors and seconds (infinite: continuous), or "Stop".</summary>
public readonly record struct HapticCall(string Kind, float Low, float High, float Seconds);
