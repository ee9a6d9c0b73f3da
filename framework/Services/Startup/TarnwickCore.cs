/*
 * Maps a service to a namespace name; only Notifications has its own, and other values,
 * Achievements included, give "Tarnwick".
 */
namespace Tarnwick;

public static class TarnwickCore
{
    public static string GetNamespace(TarnwickService service) =>
        service == TarnwickService.Notifications ? "Tarnwick.Notifications" : "Tarnwick";
}
