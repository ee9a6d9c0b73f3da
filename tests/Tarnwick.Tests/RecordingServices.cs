/*
 * Records the calls a PlatformServices locator makes on its services, by replacing each one as it
 * is bound. Creating a RecordingServices installs Bind as the static binding hook, and Dispose
 * removes it. Bind wraps known services in nested subclasses that share the Calls list and carry
 * the number of the round they were bound in. Their Setup methods go through SetupCalled, where
 * FailSetup may turn the call into an exception. The hook has to be installed before the locator
 * binds, or the real services stay in place.
 */
using Engine;
using Tarnwick.Platforms;

namespace Tarnwick.Tests;

/// <summary>
/// Puts recording subclasses of the real services in place as the locator binds them, so tests see the
/// order of the calls, and lets a test make a chosen service's Setup fail.
/// </summary>
public sealed class RecordingServices : IDisposable
{
    /// <summary>
    /// One list for all services and rounds, so the position of an entry gives its order across
    /// services.
    /// </summary>
    public readonly List<string> Calls;

    /// <summary>Service name and the bind round (1 = the mobile set) → whether its Setup throws.</summary>
    public Func<string, int, bool> FailSetup = (_, _) => false;

    /// <summary>How many sets were bound (1 = only the mobile set).</summary>
    public int Rounds { get; private set; }

    /// <summary>
    /// A caller may pass its own list to mix its entries with those of the services; with null a
    /// new list is made.
    /// </summary>
    public RecordingServices(List<string>? calls = null)
    {
        Calls = calls ?? new List<string>();
        PlatformServices.ServiceBinding = Bind;
    }

    /// <summary>
    /// The hook is static and would otherwise go on wrapping services for tests that run later.
    /// </summary>
    public void Dispose() => PlatformServices.ServiceBinding = null;

    /// <summary>
    /// The user service of the latest round, replaced whenever another is bound. It is null until
    /// then, so SignOut may only be called after a user service was bound.
    /// </summary>
    User? lastUser;

    /// <summary>The platform reports that the signed-in user signed out.</summary>
    public void SignOut(string userId) => lastUser!.SignOut(userId);

    IPlatformService Bind(PlatformServices locator, IPlatformService service)
    {
        // The core service marks the start of a set, so it has to be bound before the others of
        // its set for them to get the right number. Counting up before the number is read gives
        // the core itself the new round: the first core gets 1, a second one 2.
        if (service is ApplicationCoreService) Rounds++;
        int round = Rounds;
        // Each wrapper keeps the round as a plain number, so services of an earlier set still
        // report their own round after a later set is bound. A service of another type is passed
        // through unrecorded.
        return service switch
        {
            ApplicationCoreService => new Core(this, round, locator.GameObject),
            NetworkServiceBase => new Network(this, round),
            MockUserService => lastUser = new User(this, round),
            MockServices => new Leaderboard(this, round),
            LocalAchievementService => new AchievementService(this, round),
            FilePersistentStorageService => new FileStorage(this, round),
            PlayerPrefsPersistentStorageService => new PrefsStorage(this, round),
            VibrationServiceBase => new Vibration(this, round),
            _ => service,
        };
    }

    void SetupCalled(string name, int round)
    {
        // Recorded before the possible throw, so a failed set-up also shows in the list. For
        // example, a FailSetup that is true for "network" in round 1 leaves "setup network" as the
        // entry of the failed call.
        Calls.Add("setup " + name);
        if (FailSetup(name, round)) throw new InvalidOperationException($"{name} set-up failed in round {round}");
    }

    /// <summary>
    /// The overrides don't call the base class, so the real set-up, update and disposal don't run;
    /// the list entry is the only effect. The other wrappers treat these three methods the same
    /// way.
    /// </summary>
    sealed class Core(RecordingServices r, int round, GameObject host) : ApplicationCoreService(host)
    {
        public override void Setup() => r.SetupCalled("core", round);
        public override void Update() => r.Calls.Add("update core");
        public override void Dispose() => r.Calls.Add("dispose core");
    }

    sealed class Network(RecordingServices r, int round) : NetworkServiceBase
    {
        public override void Setup() => r.SetupCalled("network", round);
        public override void Update() => r.Calls.Add("update network");
        public override void Dispose() => r.Calls.Add("dispose network");
    }

    sealed class User(RecordingServices r, int round) : MockUserService(true)
    {
        /// <summary>
        /// Lets the outer class raise the sign-out event, which it does through lastUser.
        /// </summary>
        public void SignOut(string userId) => FireCurrentUserSignedOut(userId);

        public override void Setup() => r.SetupCalled("user", round);
        public override void Update() => r.Calls.Add("update user");
        public override void Dispose() => r.Calls.Add("dispose user");

        /// <summary>
        /// Unlike Setup, this goes on to the base class, so the login has its real result; the
        /// entry comes first and marks when the login began.
        /// </summary>
        public override Task<bool> LoginDefaultUser()
        {
            r.Calls.Add("login");
            return base.LoginDefaultUser();
        }
    }

    sealed class Leaderboard(RecordingServices r, int round) : MockServices
    {
        public override void Setup() => r.SetupCalled("leaderboard", round);
        public override void Update() => r.Calls.Add("update leaderboard");
        public override void Dispose() => r.Calls.Add("dispose leaderboard");
    }

    sealed class AchievementService(RecordingServices r, int round) : LocalAchievementService
    {
        public override void Setup() => r.SetupCalled("achievement", round);
        public override void Update() => r.Calls.Add("update achievement");
        public override void Dispose() => r.Calls.Add("dispose achievement");
    }

    sealed class PrefsStorage(RecordingServices r, int round) : PlayerPrefsPersistentStorageService
    {
        public override void Setup() => r.SetupCalled("storage", round);
        public override void Update() => r.Calls.Add("update storage");
        public override void Dispose() => r.Calls.Add("dispose storage");

        /// <summary>
        /// Writes one entry before and one after a real suspension. A caller that doesn't await the
        /// task can get other entries between the two, which makes a missing wait visible.
        /// </summary>
        public override async Task SetupAfterUserLogin()
        {
            r.Calls.Add("after-login storage");
            await Task.Yield();
            r.Calls.Add("after-login storage done");
        }
    }

    /// <summary>
    /// Uses the same "storage" names as PrefsStorage, so an expected call list reads the same
    /// whichever store was bound.
    /// </summary>
    sealed class FileStorage(RecordingServices r, int round) : FilePersistentStorageService
    {
        public override void Setup() => r.SetupCalled("storage", round);
        public override void Update() => r.Calls.Add("update storage");
        public override void Dispose() => r.Calls.Add("dispose storage");

        public override async Task SetupAfterUserLogin()
        {
            r.Calls.Add("after-login storage");
            await Task.Yield();
            r.Calls.Add("after-login storage done");
        }
    }

    sealed class Vibration(RecordingServices r, int round) : VibrationServiceBase
    {
        public override void Setup() => r.SetupCalled("vibration", round);
        public override void Update() => r.Calls.Add("update vibration");
        public override void Dispose() => r.Calls.Add("dispose vibration");

        /// <summary>
        /// Finishes at once and so has no "done" entry, in contrast to the two stores.
        /// </summary>
        public override Task SetupAfterUserLogin()
        {
            r.Calls.Add("after-login vibration");
            return Task.CompletedTask;
        }
    }
}
