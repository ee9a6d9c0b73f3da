namespace Tarnwick;

/// <summary>Marks a string field that holds a notification identifier; it has no run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotificationIdAttribute : Attribute;
