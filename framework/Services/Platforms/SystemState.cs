/*
 * Explicit numbers keep each state's value stable if members are reordered.
 */
namespace Tarnwick.Platforms;

public enum SystemState { Active = 0, Background = 1, SystemOverlayActive = 2 }
