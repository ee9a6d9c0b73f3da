/*
 * Collects what a caller wants to change in a dialog template. The lists are matched by position:
 * entry 0 goes to the first content slot or button of its group, and entries beyond the slots are
 * ignored.
 */
using System.Numerics;

namespace Tarnwick.Notifications;

/// <summary>Texts and flags a caller hands to a notification's view.</summary>
public class NotificationPayload
{
    public List<string> ContentStrings = new();
    public List<string> CancelButtonTitles = new();
    public List<string> OtherButtonTitles = new();
    public Dictionary<string, bool> CustomBooleans = new();
    public bool SuppressDim;
    public Vector2 AnchorOffset;
    public object? MetaData;

    public static NotificationPayload Create(string?[]? contentStrings = null, string?[]? cancelButtonTitles = null,
        string?[]? otherButtonTitles = null, Dictionary<string, bool>? customBooleans = null)
    {
        var payload = new NotificationPayload();
        // A null becomes an empty string instead of being left out, so later entries keep their
        // positions; the view skips empty ones and the template's own text stays.
        if (contentStrings != null) payload.ContentStrings.AddRange(contentStrings.Select(s => s ?? ""));
        if (cancelButtonTitles != null) payload.CancelButtonTitles.AddRange(cancelButtonTitles.Select(s => s ?? ""));
        if (otherButtonTitles != null) payload.OtherButtonTitles.AddRange(otherButtonTitles.Select(s => s ?? ""));
        if (customBooleans != null) payload.CustomBooleans = customBooleans;
        return payload;
    }

    public static NotificationPayload Create(string? content, string? cancelButtonTitle, string? otherButtonTitle) =>
        Create(new[] { content }, new[] { cancelButtonTitle }, new[] { otherButtonTitle });

    /// <summary>
    /// The title takes slot 0 and the content slot 1. With "Title", "Body", null and "OK", the
    /// first cancel button keeps its template title and the first other button reads "OK".
    /// </summary>
    public static NotificationPayload Create(string? title, string? content, string? cancelButtonTitle, string? otherButtonTitle) =>
        Create(new[] { title, content }, new[] { cancelButtonTitle }, new[] { otherButtonTitle });
}
