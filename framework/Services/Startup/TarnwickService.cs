/*
 * Selects the service whose namespace TarnwickCore.GetNamespace returns.
 */
namespace Tarnwick;

public enum TarnwickService { Core = 0, Notifications = 1, Achievements = 2 }
