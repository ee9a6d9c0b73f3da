/*
 * Checks how a user service answers a request for online features, along with login timing,
 * sign-out listeners and the Switch network service. The constructor wakes a locator in a fresh
 * test game, which makes `PlatformServices.PersistentStorage` available for the stored request
 * count. `User` replaces the platform's sign-in and permission steps with settable answers and
 * lists the calls, so a test can see which path a request took. `Limit` sets how many requests may
 * ask, and `StoredCount` reads back how many did.
 */
using System.Diagnostics;
using Engine;
using Engine.Testing;
using Tarnwick.Platforms;
using Xunit;

namespace Tarnwick.Tests;

public sealed class UserServiceTests : IDisposable
{
    const string DialogWarning = "the online-feature request counts as dismissed";

    /// <summary>
    /// Field initializers run in textual order and before the constructor body, so the game exists
    /// before the settings are installed, and both before the locator wakes.
    /// </summary>
    readonly TestGame game = TestGame.Create();
    readonly CoreSettings settings = FrameworkSettings.Use();

    public UserServiceTests()
    {
        new GameObject("Platform").AddComponent<PlatformServices>().EarlyAwake();
    }

    public void Dispose() => game.Dispose();

    void Limit(bool limit, int max) => settings.PlatformServiceSettings.onlineServiceRequestOptions =
        new OnlineServiceRequestOptions { NotificationId = "SignIn", LimitRequests = limit, MaxRequestCount = max };

    /// <summary>
    /// Read from the store at each use, so it shows what a service actually wrote and not a number
    /// the service remembers.
    /// </summary>
    static int StoredCount => PlatformServices.PersistentStorage.GetInt(UserServiceBase.kRequestCountKey);

    /// <summary>A user whose sign-in state, platform sign-in step and permission check a test sets.</summary>
    sealed class User : MockUserService
    {
        /// <summary>
        /// Both answers default to true, so a test sets only the step that should refuse.
        /// </summary>
        public bool SignedIn, SignInAnswer = true, Allowed = true;
        public readonly List<string> Calls = new();

        public override bool IsCurrentUserSignedIn => SignedIn;

        /// <summary>
        /// The parameterless overload is the platform's sign-in step; the public overload with a
        /// flag reaches it for a signed-out user when not asking.
        /// </summary>
        protected override Task<bool> RequestOnlineFeature()
        {
            Calls.Add("sign-in");
            return Task.FromResult(SignInAnswer);
        }

        protected override Task<bool> CheckIfOnlineFeatureAllowed(bool silent)
        {
            Calls.Add($"check silent={silent}");
            return Task.FromResult(Allowed);
        }
    }

    [Fact]
    public void TheMockUserIsALocalUserWhoIsNeverSignedIn()
    {
        var user = PlatformServices.User;
        Assert.False(user.IsCurrentUserSignedIn);
        Assert.False(user.IsSignedInForOnlineServices);
        Assert.Equal(AccountType.Local, user.AccountType);
        Assert.Equal((1234ul, 5678ul), (user.LocalId, user.NetworkId));
        Assert.Equal("Default Displayname", user.GetDisplayName());
        Assert.False(user.IsSelf("anyone"));
        // The locator's user logs in by default with success, unlike a plain `new
        // MockUserService()`, whose default login fails.
        Assert.True(TaskExtensions.RunSync(() => user.LoginDefaultUser()));
    }

    [Fact]
    public void WithoutInstantLoginTheDefaultLoginFailsAfterAMomentAndLoginUserSucceeds()
    {
        var user = new MockUserService();
        var clock = Stopwatch.StartNew();
        // Starts as true so that the later `Assert.False` also fails if the lambda never ran.
        bool finishedAtOnce = true;
        Assert.False(TaskExtensions.RunSync(() =>
        {
            var login = user.LoginDefaultUser();
            // Sampled as soon as the method returns, before `RunSync` waits for the task;
            // afterwards it would be completed in any case.
            finishedAtOnce = login.IsCompleted;
            return login;
        }));
        Assert.False(finishedAtOnce);
        Assert.True(clock.Elapsed >= TimeSpan.FromMilliseconds(1));

        Assert.True(TaskExtensions.RunSync(() =>
        {
            var login = user.LoginUser();
            finishedAtOnce = login.IsCompleted;
            return login;
        }));
        Assert.False(finishedAtOnce);
        Assert.True(new MockUserService(istantLoginDefault: true).LoginDefaultUser().IsCompletedSuccessfully);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ASignedInUserIsOnlyChecked(bool askForSignIn, bool allowed)
    {
        var user = new User { SignedIn = true, Allowed = allowed };
        Assert.Equal(allowed, TaskExtensions.RunSync(() => user.RequestOnlineFeature(askForSignIn)));
        // No "sign-in" entry: a signed-in user skips that step. The flag is handed on as `silent`,
        // so asking gives a silent check.
        Assert.Equal([$"check silent={askForSignIn}"], user.Calls);
        Assert.Equal(AccountType.Full, user.AccountType);
    }

    [Theory]
    [InlineData(true, true, true, new[] { "sign-in", "check silent=False" })]
    [InlineData(true, false, false, new[] { "sign-in", "check silent=False" })]
    [InlineData(false, true, false, new[] { "sign-in" })]
    public void WithoutAskingASignedOutUserGoesThroughThePlatformSignIn(bool signIn, bool allowed, bool expected, string[] calls)
    {
        // A refused sign-in ends the request before the permission check, as in the third row,
        // where `Allowed` is true and the result still false.
        var user = new User { SignInAnswer = signIn, Allowed = allowed };
        Assert.Equal(expected, TaskExtensions.RunSync(() => user.RequestOnlineFeature(false)));
        Assert.Equal(calls, user.Calls);
        Assert.Equal(0, StoredCount);
    }

    [Fact]
    public void AskingASignedOutUserCountsAsADismissalUntilTheLimit()
    {
        Limit(limit: true, max: 3);
        var user = new User();
        // Each pass warns once, answers false and stores one more dismissal: 1, 2, then 3.
        for (int i = 1; i <= 3; i++)
        {
            game.ExpectLog(LogLevel.Warning, DialogWarning);
            Assert.False(TaskExtensions.RunSync(() => user.RequestOnlineFeature(true)));
            Assert.Equal(i, StoredCount);
        }

        // The count is stored, so a later run (a fresh service) stops asking too.
        var later = new User();
        // The stored 3 has reached the limit, so this request fails without a warning and without
        // raising the count.
        Assert.False(TaskExtensions.RunSync(() => later.RequestOnlineFeature(true)));
        Assert.Equal(3, StoredCount);
        Assert.Empty(user.Calls);
        Assert.Empty(later.Calls);
        Assert.Equal(3, game.Logs.Count(l => l.Message.Contains(DialogWarning)));
    }

    [Fact]
    public void WithoutALimitEveryRequestAsksAgain()
    {
        // With the limit off, the maximum of 1 is ignored: a stored count of 5 still asks and
        // becomes 6.
        Limit(limit: false, max: 1);
        PlatformServices.PersistentStorage.SetInt(UserServiceBase.kRequestCountKey, 5);
        var user = new User();
        Assert.False(TaskExtensions.RunSync(() => user.RequestOnlineFeature(true)));
        Assert.Equal(6, StoredCount);
        game.ExpectLog(LogLevel.Warning, DialogWarning);
    }

    [Fact]
    public void DisposeDropsTheSignOutListeners()
    {
        var user = new SigningOut();
        var heard = new List<string>();
        user.CurrentUserSignedOut += heard.Add;
        user.SignOut("a");
        // Disposing clears the event, so raising it with "b" reaches nobody and does not fail.
        user.Dispose();
        user.SignOut("b");
        Assert.Equal(["a"], heard);
    }

    sealed class SigningOut : MockUserService
    {
        public void SignOut(string id) => FireCurrentUserSignedOut(id);
    }

    [Fact]
    public void TheSwitchNetworkServiceAnswersAsTheBase()
    {
        var network = new SwitchNetworkService();
        Assert.IsAssignableFrom<NetworkServiceBase>(network);
        // Compared with a fresh base instance and not a fixed value, so the test holds whether or
        // not there is a connection.
        Assert.Equal(new NetworkServiceBase().HasInternetConnection, network.HasInternetConnection);
        Assert.False(network.IsConnecting);
        Assert.Equal(network.HasInternetConnection, TaskExtensions.RunSync(() => network.RequestInternetAccess(silent: true)));
    }
}
