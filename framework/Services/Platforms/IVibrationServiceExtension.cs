/*
 * Lets callers play a preset without naming a fallback, by passing fallbackToRumble as false.
 */
namespace Tarnwick.Platforms;

public static class IVibrationServiceExtension
{
    public static void Haptic(this IVibrationService instance, HapticTypes type) => instance.Haptic(type, false);
}
