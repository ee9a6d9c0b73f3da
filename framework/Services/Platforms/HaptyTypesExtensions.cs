namespace Tarnwick.Platforms;

public static class HaptyTypesExtensions
{
    /// <summary>The haptics layer's preset of the same number.</summary>
    public static HapticTypes ToLibraryPreset(this HapticTypes type) => (HapticTypes)(int)type;
}
