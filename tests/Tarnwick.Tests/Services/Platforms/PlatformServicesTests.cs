/*
 * Takes a `PlatformServices` locator through waking, set-up, per-frame stepping and disposal, and
 * compares the calls `RecordingServices` notes with the expected order. Tests usually get a
 * registered locator from `Woken`, then call `Setup` themselves or let `Game.Step` trigger it. The
 * locator is reached through static members, so the recorder has to be in place before one wakes;
 * as a field initializer it runs even before the base constructor. `Calls` holds the order within
 * a run, and `Rounds` tells how many attempts were made.
 */
using Engine;
using Tarnwick.Platforms;
using Xunit;

namespace Tarnwick.Tests;

public class PlatformServicesTests : EngineFixture
{
    readonly RecordingServices services = new();

    /// <summary>
    /// Set-up puts the user third, before the leaderboard, whereas updating and disposing reach the
    /// user only after the achievements; those tests therefore spell out their own lists.
    /// </summary>
    static readonly string[] SetupOrder =
        ["setup core", "setup network", "setup user", "setup leaderboard", "setup achievement", "setup storage", "setup vibration"];

    public override void Dispose()
    {
        services.Dispose();
        base.Dispose();
    }

    /// <summary>The result of a task that must already have finished.</summary>
    internal static T Finished<T>(Task<T> task)
    {
        // Checked first because `GetResult` would block the test on an unfinished task instead of
        // failing it.
        Assert.True(task.IsCompletedSuccessfully);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Calls `EarlyAwake` by hand, which registers the locator and binds its services but leaves
    /// `Setup` to the test.
    /// </summary>
    static PlatformServices Woken(string name = "Platform")
    {
        var locator = new GameObject(name).AddComponent<PlatformServices>();
        locator.EarlyAwake();
        return locator;
    }

    [Fact]
    public void EarlyAwakeRegistersBindsTheMobileSetAndKeepsARootAcrossLoads()
    {
        var locator = Woken();
        Assert.Same(locator, PlatformServices.Instance);
        Assert.Equal(SceneManager.PersistentSceneName, locator.GameObject.Scene.Name);
        Assert.IsAssignableFrom<PlayerPrefsPersistentStorageService>(PlatformServices.PersistentStorage);
        Assert.IsAssignableFrom<MockUserService>(PlatformServices.User);
        Assert.IsAssignableFrom<MockServices>(PlatformServices.Leaderboard);
        Assert.Null(PlatformServices.Dialog);
        Assert.False(PlatformServices.Leaderboard.IsSupported);
    }

    [Fact]
    public void ASecondLocatorDestroysItsOwnObject()
    {
        var first = Woken("first");
        var second = Woken("second");
        Game.Step();
        // The variable still holds a reference, so this relies on the engine's own equality, which
        // reports a destroyed object as null; `Assert.Null` would look at the reference and fail.
        Assert.True(second == null);
        Assert.Same(first, PlatformServices.Instance);
        Assert.Equal(1, services.Rounds);
    }

    [Fact]
    public void SetupRunsTheServicesInTheirFixedOrder()
    {
        var locator = Woken();
        locator.Setup();
        Assert.Equal(SetupOrder, services.Calls);
        Assert.True(locator.isSetup);
        Assert.True(Finished(PlatformServices.WaitForSetup()));
    }

    [Theory]
    [InlineData("core")]
    [InlineData("user")]
    [InlineData("vibration")]
    public void AFailedSetupRetriesWithAFreshMockSet(string failing)
    {
        // Only the first round fails, so the second can complete. The wait must stay pending until
        // then.
        services.FailSetup = (name, round) => name == failing && round == 1;
        var locator = Woken();
        Assert.False(PlatformServices.WaitForSetup().IsCompleted);
        locator.Setup();
        Assert.Equal(2, services.Rounds);
        // The file store in place of the key-value one shows that the retry bound a different set.
        Assert.IsAssignableFrom<FilePersistentStorageService>(PlatformServices.PersistentStorage);
        Assert.True(Finished(PlatformServices.WaitForSetup()));
        int failedAt = Array.IndexOf(SetupOrder, "setup " + failing);
        // The failing service ends its round at once. For "user", at index 2, the calls are core,
        // network and user, then all seven again: ten entries.
        Assert.Equal(SetupOrder.Take(failedAt + 1).Concat(SetupOrder), services.Calls);
        Assert.Empty(Errors);
    }

    [Fact]
    public void AfterThreeFailedAttemptsTheWaitEndsWithAFailureAndStartUpGoesOn()
    {
        services.FailSetup = (name, _) => name == "storage";
        var locator = Woken();
        locator.Setup();
        Assert.Equal(3, services.Rounds);
        Assert.Equal(3, services.Calls.Count(c => c == "setup storage"));
        Assert.False(locator.isSetup);
        // Giving up completes the wait with false; it neither hangs nor throws.
        Assert.False(Finished(PlatformServices.WaitForSetup()));
        Assert.IsAssignableFrom<FilePersistentStorageService>(PlatformServices.PersistentStorage);
        Assert.Contains(Errors, e => e.Contains("could not be set up in 3 attempts"));
        Game.ExpectLog(LogLevel.Error, "could not be set up in 3 attempts");

        // Its first frame must not start another round.
        Game.Step();
        Assert.Equal(3, services.Rounds);
    }

    [Fact]
    public void TheFirstFrameSetsUpALocatorNobodySetUp()
    {
        var locator = Woken();
        Game.Step();
        Assert.True(locator.isSetup);
        // The same step can record updates too, so only the set-up entries are compared.
        Assert.Equal(SetupOrder, services.Calls.Where(c => c.StartsWith("setup")));
    }

    [Fact]
    public void EveryFrameStepsTheServicesInOrder()
    {
        var locator = Woken();
        locator.Setup();
        services.Calls.Clear();
        Game.Step();
        Assert.Equal(
            ["update core", "update network", "update leaderboard", "update achievement", "update user", "update storage", "update vibration"],
            services.Calls);
    }

    [Fact]
    public void AfterLoginSetupRunsTheStorageFirst()
    {
        var locator = Woken();
        locator.Setup();
        services.Calls.Clear();
        // `Setup` alone does not complete the sequence; the after-login step must run as well.
        Assert.False(PlatformServices.SetupComplete);
        TaskExtensions.RunSync(locator.SetupAfterUserLogin);
        // The "done" entry before vibration proves that the storage's task is awaited, not merely
        // started first.
        Assert.Equal(["after-login storage", "after-login storage done", "after-login vibration"], services.Calls);
        Assert.True(PlatformServices.SetupComplete);
    }

    [Fact]
    public void DisposeOnlyDisposesTheRegisteredLocatorsServicesOnce()
    {
        var registered = Woken("registered");
        var other = new GameObject("other").AddComponent<PlatformServices>();
        // This locator never woke, so it is not the registered one and its disposal must reach no
        // service.
        other.Dispose();
        Assert.Empty(services.Calls);
        registered.Dispose();
        registered.Dispose();
        Assert.Equal(
            ["dispose core", "dispose network", "dispose leaderboard", "dispose achievement", "dispose user", "dispose storage", "dispose vibration"],
            services.Calls);
        registered.SetDown();
        Assert.Null(PlatformServices.Instance);
        // Once `SetDown` has cleared the instance, reading a service throws rather than returning
        // null.
        Assert.Throws<InvalidOperationException>(() => PlatformServices.User);
    }
}
