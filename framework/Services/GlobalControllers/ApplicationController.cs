using System.Globalization;
using Engine;
using Tarnwick.Platforms;

namespace Tarnwick;

/// <summary>
/// Sets the frame rate, settles the interface language at start and keeps a time stamp fetched from a web
/// endpoint, so code can ask for a current time the device clock cannot fake. With no endpoint set nothing is
/// fetched and <see cref="ValidatedTimeStampNow"/> stays 0.
/// </summary>
public class ApplicationController : Behaviour
{
    public string CurrentLanguage = "English";
    public int FrameRate = 60;
    public string iTunesURL = "";
    public string AppURL = "";
    public string GooglePlayAppURL = "";
    public string AmazonAppStoreURL = "";
    public string RemoteUnixTimeStampLocation = "";
    public int RemoteUnixTimeStamp;
    public float RemoteUnixTimeStampUpdated;
    public Action<int>? DidReceiveRemoteUnixTimeStamp;

    /// <summary>Sends the GET and answers the body, or none on a transport or HTTP error; replaceable for tests.</summary>
    internal static Func<string, CancellationToken, Task<string?>> Fetch = FetchOverHttp;

    // Made on the first fetch: a client is costly to make, and most starts fetch nothing before their first frame.
    static HttpClient? http;

    static HttpClient Http => http ??= new HttpClient { Timeout = TimeSpan.FromSeconds(10) };

    CancellationTokenSource? fetching;
    ICoreService? subscribedCore;

    public string GetCurrentAppURL() => GooglePlayAppURL;

    /// <summary>The fetched Unix time advanced by the real time since it came; 0 without a valid stamp.</summary>
    public int ValidatedTimeStampNow =>
        RemoteUnixTimeStamp <= 0 ? 0 : (int)(Time.RealtimeSinceStartup - RemoteUnixTimeStampUpdated + (double)RemoteUnixTimeStamp);

    protected override void Awake()
    {
        Application.TargetFrameRate = FrameRate;
        if (string.IsNullOrEmpty(CurrentLanguage) || !DebugBuild) CurrentLanguage = Application.SystemLanguage;
        StartFetch();
    }

    protected override void Start()
    {
        subscribedCore = PlatformServices.Core;
        subscribedCore.OnSystemStateChanged += onSystemStateChange;
    }

    protected override void OnDestroy()
    {
        fetching?.Cancel();
        if (subscribedCore != null) subscribedCore.OnSystemStateChanged -= onSystemStateChange;
    }

    void onSystemStateChange(SystemState previousState, SystemState systemState)
    {
        if (systemState == SystemState.Active) onApplicationPause(false);
        else if (previousState == SystemState.Active) onApplicationPause(true);
    }

    protected virtual void onApplicationPause(bool pauseStatus)
    {
        fetching?.Cancel();
        fetching = null;
        if (!pauseStatus)
        {
            StartFetch();
            return;
        }
        RemoteUnixTimeStamp = 0;
        RemoteUnixTimeStampUpdated = 0;
    }

    void StartFetch()
    {
        if (string.IsNullOrEmpty(RemoteUnixTimeStampLocation)) return;
        fetching = new CancellationTokenSource();
        FetchTimeStamp(fetching.Token).Forget();
    }

    async Task FetchTimeStamp(CancellationToken cancel)
    {
        string? body = await Fetch(RemoteUnixTimeStampLocation, cancel);
        if (cancel.IsCancellationRequested || body is null) return;
        RemoteUnixTimeStamp = 0;
        if (!int.TryParse(body.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int stamp)) return;
        RemoteUnixTimeStamp = stamp;
        RemoteUnixTimeStampUpdated = (float)Time.RealtimeSinceStartup;
        DidReceiveRemoteUnixTimeStamp?.Invoke(stamp);
    }

    static async Task<string?> FetchOverHttp(string url, CancellationToken cancel)
    {
        try
        {
            using var response = await Http.GetAsync(url, cancel);
            if (!response.IsSuccessStatusCode) return null;
            return await response.Content.ReadAsStringAsync(cancel);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException)
        {
            return null;
        }
    }

#if DEBUG
    const bool DebugBuild = true;
#else
    const bool DebugBuild = false;
#endif
}
