namespace Tarnwick.Platforms;

/// <summary>One call the vibration service made to the haptics layer.</summary>
public readonly record struct HapticsCall(string Operation, float First = 0f, float Second = 0f, float Duration = 0f, HapticTypes Preset = HapticTypes.None, bool Fallback = false);
