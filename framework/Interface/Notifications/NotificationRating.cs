/*
 * Each request copies its definition's rating; the queue's order does not use it.
 */
namespace Tarnwick.Notifications;

public enum NotificationRating
{
    Lowest = 1,
    Regular = 64,
    Highest = 4096,
}
