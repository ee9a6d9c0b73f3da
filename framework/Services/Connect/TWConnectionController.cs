using System.Text.Json;
using Engine;

namespace Tarnwick.Connect;

/// <summary>
/// Posts one form to the connect service and reads its reply: a user record, or "!" followed by an error. The
/// request runs in the HTTP client while the main thread carries on; the answer is handled in a later frame.
/// Nothing is sent while no absolute http or https server address is configured.
/// </summary>
public class TWConnectionController : Behaviour
{
    public const string ActionPath = "/action/";
    public const string ConnectAction = "connect";
    const int MaxReplyBytes = 64 * 1024;
    static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(20);

    bool connected;
    public string Host = "";

    /// <summary>What sends the requests; the platform's HTTP stack unless replaced (tests answer in place of a service).</summary>
    public static Func<HttpMessageHandler>? HandlerFactory { get; set; }

    public bool Connected => connected;

    public void Connect(TWPackageConnect package, TWCallFinishedDelegate? connectionCompleted)
    {
        var info = new TWConnectionInfo { Package = package, Callback = connectionCompleted, ExpectedFeedback = ExpectedFeedback.Connect };
        if (!WebLink.IsWebAddress(Host))
        {
            if (!string.IsNullOrWhiteSpace(Host)) Log.Warn($"{nameof(TWConnectionController)}: the connect server is not an absolute http or https address; nothing is sent.");
            else Log.Debug($"{nameof(TWConnectionController)}: no connect server is configured; nothing is sent.");
            return;
        }
        request(info).Forget();
    }

    async Task request(TWConnectionInfo info)
    {
        string address = Host.TrimEnd('/') + ActionPath + ConnectAction;
        Log.Debug(address);
        string reply;
        try
        {
            using var client = new HttpClient(HandlerFactory?.Invoke() ?? new SocketsHttpHandler(), disposeHandler: true)
            {
                Timeout = RequestTimeout,
                MaxResponseContentBufferSize = MaxReplyBytes,
            };
            using var form = new FormUrlEncodedContent([new KeyValuePair<string, string>("p", info.Package!.ToJSON())]);
            using var response = await client.PostAsync(address, form);
            response.EnsureSuccessStatusCode();
            reply = await response.Content.ReadAsStringAsync();
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            Log.Error("Request error: " + ex.Message);
            callBack(info, null, new TWError());
            return;
        }
        // The component may have gone while the request ran.
        if (this == null) return;
        handleReply(info, reply);
    }

    void handleReply(TWConnectionInfo info, string reply)
    {
        if (string.IsNullOrEmpty(reply))
        {
            Log.Warn("Return feedback from server empty");
            return;
        }
        if (reply[0] == '!')
        {
            try
            {
                var error = JsonSerializer.Deserialize<TWPackageError>(reply.AsSpan(1), TWPackage.ReadOptions)
                    ?? throw new JsonException("the error reply holds no object");
                Log.Debug("Error: " + error.Code + ": " + error.Message);
                callBack(info, null, new TWError(error));
                return;
            }
            catch (JsonException ex)
            {
                Log.Warn(ex.Message);
            }
        }
        else
        {
            if (info.ExpectedFeedback != ExpectedFeedback.Connect) return;
            try
            {
                var feedback = JsonSerializer.Deserialize<TWPackageConnectFeedback>(reply, TWPackage.ReadOptions)
                    ?? throw new JsonException("the reply holds no object");
                connected = true;
                callBack(info, feedback, null);
                return;
            }
            catch (JsonException ex)
            {
                Log.Warn(ex.Message);
                Log.Debug(reply.Length > 200 ? reply[..200] : reply);
            }
        }
        callBack(info, null, new TWError());
    }

    static void callBack(TWConnectionInfo info, TWPackage? feedback, TWError? error) => info.Callback?.Invoke(feedback, error);
}
