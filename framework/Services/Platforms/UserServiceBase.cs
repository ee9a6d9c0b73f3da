/*
 * Decides whether a user may use an online feature, and holds the subscribers of two user events.
 * A signed-in user goes straight to the permission check; a signed-out one first passes the
 * platform's sign-in step, preceded by a dialog when asking is allowed. The dialog count lives in
 * persistent storage, reached through PlatformServices, so the locator must be registered before a
 * limited or counted request.
 */
namespace Tarnwick.Platforms;

/// <summary>The user service base: sign-out and input-loss events, online-feature requests.</summary>
public abstract class UserServiceBase : IUserService
{
    public const string kRequestCountKey = "tarnwick.platformservices.user.requestCount";

    Action<string>? currentUserSignedOut;
    Action? initialUserLostInputConnection;
    /// <summary>
    /// -1 means not read yet; a real count starts at 0.
    /// </summary>
    int _currentOnlineServiceRequestCount = -1;

    public virtual async Task<bool> RequestOnlineFeature(bool askForSignIn)
    {
        if (IsSignedInForOnlineServices) return await CheckIfOnlineFeatureAllowed(askForSignIn);
        // Without permission to ask, the dialog and its count are skipped, and a failed sign-in
        // step ends the request before the check.
        if (!askForSignIn) return await RequestOnlineFeature() && await CheckIfOnlineFeatureAllowed(false);

        var options = CoreSettings.Instance.PlatformServiceSettings.OnlineServiceRequestOptions;
        // With a maximum of 3, counts 0 to 2 still ask and a count of 3 is refused without asking.
        // When LimitRequests is off the count still rises but blocks nothing.
        if (options.LimitRequests && RequestCount >= options.MaxRequestCount) return false;
        bool confirmed = await AskForSignIn(options);
        // Counted before the answer is looked at, so a dismissal uses up an attempt too.
        RaiseRequestCount();
        if (!confirmed || !await RequestOnlineFeature()) return false;
        return await CheckIfOnlineFeatureAllowed(false);
    }

    /// <summary>
    /// Whether the user confirmed the sign-in dialog. The notification centre cannot present dialogs yet, so
    /// every request is answered as a dismissal, with a warning.
    /// </summary>
    Task<bool> AskForSignIn(OnlineServiceRequestOptions options)
    {
        Log.Warn($"UserService - no sign-in dialog \"{options.NotificationId}\" can be shown yet; the online-feature request counts as dismissed.");
        return Task.FromResult(false);
    }

    /// <summary>How often the sign-in dialog was shown, across runs; read once from the preferences.</summary>
    protected int RequestCount
    {
        get
        {
            if (_currentOnlineServiceRequestCount < 0) _currentOnlineServiceRequestCount = PlatformServices.PersistentStorage.GetInt(kRequestCountKey, 0);
            return _currentOnlineServiceRequestCount;
        }
    }

    /// <summary>Counts one showing of the dialog; durable with the storage's next flush.</summary>
    protected void RaiseRequestCount()
    {
        // Reads through the property so the stored total is loaded first; raising the field
        // directly would turn -1 into 0 and overwrite a stored 5 with 0 instead of 6.
        _currentOnlineServiceRequestCount = RequestCount + 1;
        PlatformServices.PersistentStorage.SetInt(kRequestCountKey, _currentOnlineServiceRequestCount);
    }

    public virtual event Action<string> CurrentUserSignedOut
    {
        // The backing delegate is private, so derived services raise the event through
        // FireCurrentUserSignedOut.
        add => currentUserSignedOut += value;
        remove => currentUserSignedOut -= value;
    }

    public virtual event Action InitialUserLostInputConnection
    {
        add => initialUserLostInputConnection += value;
        remove => initialUserLostInputConnection -= value;
    }

    public virtual void Setup() { }

    public virtual void Update() { }

    public virtual void Dispose()
    {
        currentUserSignedOut = null;
        GC.SuppressFinalize(this);
    }

    public abstract ulong LocalId { get; }
    public abstract ulong NetworkId { get; }
    public abstract bool IsCurrentUserSignedIn { get; }

    public virtual Task<bool> GetIsAgeRestricted() => Task.FromResult(false);

    public virtual AccountType AccountType => IsCurrentUserSignedIn ? AccountType.Full : AccountType.Local;

    public virtual bool IsSignedInForOnlineServices => IsCurrentUserSignedIn;

    public abstract bool IsSelf(string userId);
    public abstract string GetDisplayName();
    public abstract Task<bool> LoginDefaultUser();
    public abstract Task<bool> LoginUser();
    public abstract Task ResetUserStats();

    /// <summary>The platform's own sign-in step.</summary>
    protected virtual Task<bool> RequestOnlineFeature() => Task.FromResult(true);

    protected virtual Task<bool> CheckIfOnlineFeatureAllowed(bool silent) => Task.FromResult(true);

    protected void FireCurrentUserSignedOut(string userId) => currentUserSignedOut?.Invoke(userId);

    protected void FireInitialUserLostInputConnection() => initialUserLostInputConnection?.Invoke();
}
