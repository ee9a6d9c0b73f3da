namespace Tarnwick.Platforms;

/// <summary>The dialog that asks a signed-out user for an online feature: its texts (localisation terms) and how often it may be shown.</summary>
[Serializable]
public struct OnlineServiceRequestOptions
{
    public string Title;
    public string Message;
    public string Cancel;
    public string Confirm;
    public string NotificationId;
    public bool LimitRequests;
    public int MaxRequestCount;
}
