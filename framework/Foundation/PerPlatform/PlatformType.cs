/*
 * Broad platform families, which GetPlatformType derives from a single Platform value.
 */
namespace Tarnwick;

public enum PlatformType { PC = 2, Mobile = 4, Console = 8 }
