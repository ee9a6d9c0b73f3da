/*
 * Contract for the current user's identity, sign-in and online access. Requests answer through
 * awaited tasks, but losing the user is announced by events, so a consumer has to subscribe as
 * well as await.
 */
namespace Tarnwick.Platforms;

/// <summary>The signed-in user: ids, login, online-feature requests, sign-out.</summary>
public interface IUserService : IPlatformService, IDisposable
{
    ulong LocalId { get; }

    ulong NetworkId { get; }

    /// <summary>
    /// Takes a string, as LeaderboardEntry.UserId holds, while LocalId and NetworkId are ulong.
    /// </summary>
    bool IsSelf(string userId);

    string GetDisplayName();

    Task ResetUserStats();

    Task<bool> LoginDefaultUser();

    Task<bool> LoginUser();

    bool IsCurrentUserSignedIn { get; }

    Task<bool> GetIsAgeRestricted();

    AccountType AccountType { get; }

    bool IsSignedInForOnlineServices { get; }

    Task<bool> RequestOnlineFeature(bool askForSignIn);

    event Action<string> CurrentUserSignedOut;

    event Action InitialUserLostInputConnection;
}
