/*
 * Tests how the progress controller loads, saves, deletes and resets its slots, and how it reacts
 * to background, quit and restart. ControllerHost builds the controllers over a chosen store and
 * steps the frames by hand; a restart quits, which saves, and starts again over the same data.
 * Several tests run over more than one store. In the deferred one a write ends a frame later, so a
 * test must step the host for pending tasks to finish, not block on them.
 */
using Engine;
using Engine.Storage;
using Tarnwick.Platforms;
using Xunit;

namespace Tarnwick.Tests;

public class ProgressControllerTests : IDisposable
{
    readonly ControllerHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// True once slot 0 has been written to the key-value store; a test deletes the key to see
    /// whether a later step writes it again.
    /// </summary>
    bool SlotSaved => Prefs.HasKey("TWK_Progress_0");

    /// <summary>
    /// The step lets the controllers react to the change before the test goes on.
    /// </summary>
    void Background(bool background)
    {
        Application.SimulateBackground(background);
        host.Step();
    }

    [Fact]
    public void AnEmptyStoreGivesAFreshRecordOnceAndWritesNothing()
    {
        Assert.NotNull(host.Progress.CurrentProgress);
        Assert.Equal(new[] { ProgressState.Started }, host.ProgressStates);
        // Starting only reads: a fresh record exists in memory, but neither the slot nor the
        // last-used slot is stored before a save.
        Assert.False(Prefs.HasKey("TWK_Progress_0"));
        Assert.False(Prefs.HasKey("LastProgress"));
        Assert.Same(host.Progress.CurrentProgress!.Player!.Wallet, Wallet.Current);
    }

    [Fact]
    public void GoingToTheBackgroundSavesOnlyAfter20SOfScaledTimeSinceTheReturn()
    {
        Background(true);
        Assert.True(SlotSaved); // the first trip always saves
        Prefs.DeleteKey("TWK_Progress_0");

        Background(false);
        // 5 s are below the 20 s limit, so this trip must not write the slot.
        host.StepSeconds(5);
        Background(true);
        Assert.False(SlotSaved);

        Background(false);
        Time.TimeScale = 0;
        host.StepSeconds(30); // time at scale 0 does not count
        Background(true);
        Assert.False(SlotSaved);

        Background(false);
        Time.TimeScale = 1;
        // 20.5 s at scale 1 pass the limit, so this trip saves. The log then shows two saves: the
        // first trip and this one.
        host.StepSeconds(20.5f);
        Background(true);
        Assert.True(SlotSaved);
        Assert.Equal(2, host.Count("Application paused, saving..."));
    }

    [Fact]
    public void ARecordSavedInTheBackgroundIsLoadedAfterARestart()
    {
        host.Progress.CurrentProgress!.Coins = 42;
        Background(true);
        host.Restart();

        Assert.Equal(42, host.Progress.CurrentProgress!.Coins);
        Assert.Equal(new[] { ProgressState.Started }, host.ProgressStates);
    }

    [Fact]
    public void QuittingSavesTheCurrentRecord()
    {
        host.Progress.CurrentProgress!.Coins = 7;
        host.Restart();
        Assert.Equal(7, host.Progress.CurrentProgress!.Coins);
    }

    [Fact]
    public async Task ADamagedSlotStartsFresh()
    {
        host.Progress.CurrentProgress!.Coins = 5;
        host.Progress.Save();
        var data = Prefs.GetString("TWK_Progress_0").ToCharArray();
        // Swaps one character for one that surely differs, so the stored data is changed whatever
        // stood there.
        data[10] = data[10] == 'Q' ? 'R' : 'Q';
        Prefs.SetString("TWK_Progress_0", new string(data));
        // Empties the cache; otherwise StartProgress could return the record in memory without
        // reading the damaged data.
        host.Progress.Reinit();

        var record = await host.Progress.StartProgress(0);

        Assert.Equal(0, record.Coins);
        Assert.Same(record, host.Progress.ProgressSlots[0]);
    }

    [Fact]
    public void ARepeatedSetupKeepsOneBackgroundSubscription()
    {
        // Repeated set-ups must leave one subscription, or a single trip to the background would
        // save more than once.
        TaskExtensions.RunSync(() => host.Main.Setup());
        TaskExtensions.RunSync(() => host.Main.Setup());

        Background(true);

        Assert.Equal(1, host.Count("Application paused, saving..."));
    }

    [Fact]
    public async Task DeletingTheCurrentSlotEndsTheProgressAndLeavesNoRecord()
    {
        // Stored first, so that the null read at the end proves a deletion and not merely a slot
        // that was not yet written.
        host.Progress.CurrentProgress!.Coins = 3;
        await host.Progress.SaveProgress(0);

        await host.Progress.DeleteProgress(0);

        Assert.Null(host.Progress.CurrentProgress);
        Assert.Equal(ProgressState.Ended, host.ProgressStates[^1]);
        Assert.Null(await PlatformServices.PersistentStorage.LoadGame<HostProgress, HostSession>(0));
    }

    [Fact]
    public async Task SaveProgressOfASlotNotInTheCacheFails()
    {
        // SaveProgress writes the cached record of the slot, and slot 4 has not been started.
        await Assert.ThrowsAsync<KeyNotFoundException>(() => host.Progress.SaveProgress(4));
    }

    [Fact]
    public async Task AfterReinitTheSlotIsReadFromStorageAgain()
    {
        var current = host.Progress.CurrentProgress!;
        // Reinit drops the cached record, so GetProgress has to build a new object instead of
        // returning the one held above.
        host.Progress.Reinit();
        var read = await host.Progress.GetProgress(0);
        Assert.NotSame(current, read);
    }

    [Fact]
    public void AReturnToTheForegroundRestartsTheSessionClock()
    {
        var session = host.Progress.CurrentProgress!.StartGameSession();
        host.StepSeconds(2);
        Background(true); // stops the clock and saves
        host.StepSeconds(10);
        Background(false);
        host.StepSeconds(3);
        // The 2 s before and the 3 s after the trip count, the 10 s in the background do not. The
        // sum of 5 s is compared to one decimal because the trip's own frames can add a few
        // hundredths.
        session.Stop();

        Assert.Equal(5f, session.Duration, 1);
    }
}

/// <summary>
/// A file store whose slot writes finish a frame later, as a platform's asynchronous writes do, and that can be
/// made to fail as a full disk or a read-only folder does. Once the application quits no frame follows, so the
/// quit's write finishes at once.
/// </summary>
public class DeferredFileStore : FilePersistentStorageService
{
    /// <summary>
    /// Cleared by tests that want the write, or its failure, within the call itself.
    /// </summary>
    public bool Deferred = true;
    /// <summary>Thrown by the next slot write, once.</summary>
    public Exception? NextSaveFails;
    /// <summary>Thrown by every deletion of all slots or of the whole store.</summary>
    public Exception? ResetFails;
    /// <summary>
    /// Set when the application quits and not reset, so the store stays with immediate writes from
    /// then on.
    /// </summary>
    bool quitting;

    public DeferredFileStore() => Application.Quitting += () => quitting = true;

    public override async Task SaveGame<TProgress>(GameProgress<TProgress>? progress, int slot)
    {
        // The wait comes before the failure check, so a deferred failure shows up a frame after
        // the save was asked for.
        if (Deferred && !quitting) await FrameTask.NextFrame();
        if (NextSaveFails is { } failure)
        {
            // Cleared before the throw, so the next write goes through.
            NextSaveFails = null;
            throw failure;
        }
        await base.SaveGame(progress, slot);
    }

    /// <summary>
    /// Not an async method, so the failure is thrown by the call itself and not carried in a
    /// returned task.
    /// </summary>
    public override Task DeleteAllSlots() => ResetFails is { } failure ? throw failure : base.DeleteAllSlots();

    public override Task DeleteAll() => ResetFails is { } failure ? throw failure : base.DeleteAll();
}

public class FileStoreProgressTests : IDisposable
{
    readonly ControllerHost host = new(() => new FilePersistentStorageService());

    public void Dispose() => host.Dispose();


    [Fact]
    public void TheFileStoreKeepsTheRecordAndTheLastSlotAcrossARestart()
    {
        // Not saved here: the quit inside Restart writes the file, and the new start reads it
        // back.
        host.Progress.CurrentProgress!.Coins = 11;
        host.Restart();

        Assert.True(File.Exists(host.FilePath("Saves/SaveData_0.sav")));
        Assert.Equal(11, host.Progress.CurrentProgress!.Coins);
    }
}

public class DeferredStoreProgressTests : IDisposable
{
    readonly ControllerHost host = new(() => new DeferredFileStore());

    public void Dispose() => host.Dispose();

    [Fact]
    public void DeletingTheCurrentSlotWaitsForItsSaveSoTheFileStaysDeleted()
    {
        host.Progress.CurrentProgress!.Coins = 3;

        var deletion = host.Progress.DeleteProgress(0); // saves the slot first, a frame later
        // Each awaited step continues in the next frame.
        for (int frame = 0; frame < 30 && !deletion.IsCompleted; frame++) host.Step();

        Assert.True(deletion.IsCompletedSuccessfully);
        host.Step(10); // a save left running would land now
        Assert.False(File.Exists(host.FilePath("Saves/SaveData_0.sav")));
    }
}

/// <summary>Deleting, resetting and failing slots over each store, and the slot a start resumes.</summary>
public class ProgressSlotTests
{
    /// <summary>
    /// Null leaves ControllerHost with its own default, the key-value store.
    /// </summary>
    static Func<IPersistentStorageService>? Store(string kind) => kind switch
    {
        "key-value" => null,
        "file" => () => new FilePersistentStorageService(),
        "deferred file" => () => new DeferredFileStore(),
        _ => throw new ArgumentException(kind),
    };

    static IPersistentStorageService Storage => PlatformServices.PersistentStorage;

    /// <summary>
    /// Reads the slot from the store itself, past the controller's cache, so it shows what was
    /// really written.
    /// </summary>
    static HostProgress? Stored(int slot) => TaskExtensions.RunSync(() => Storage.LoadGame<HostProgress, HostSession>(slot));

    /// <summary>
    /// Steps up to 30 frames until the task is done, then returns its result or rethrows its
    /// failure. Blocking at once would stop the frames that a deferred write waits for.
    /// </summary>
    static T Finish<T>(ControllerHost host, Task<T> task)
    {
        for (int frame = 0; frame < 30 && !task.IsCompleted; frame++) host.Step();
        return task.GetAwaiter().GetResult();
    }

    public static TheoryData<string, bool> Deletions() => new()
    {
        { "key-value", false },
        { "file", false },
        { "deferred file", false },
        // A save of the slot is still being written when the slot is deleted, and a frame passes before it is started.
        { "deferred file", true },
    };

    [Theory]
    [MemberData(nameof(Deletions))]
    public void ADeletedSlotStartsFreshAndTheNextSaveDoesNotBringItBack(string store, bool saveUnderWay)
    {
        using var host = new ControllerHost(Store(store));
        var old = host.Progress.CurrentProgress!;
        old.Coins = 3;
        host.Progress.Save();
        // Three frames let the save land; without them the deletion meets a write that is still
        // under way.
        if (!saveUnderWay) host.Step(3);

        // Not awaited, as a menu's handler deletes and starts again.
        _ = host.Progress.DeleteProgress(0);
        if (saveUnderWay) host.Step();
        // The deletion may still be running here, so the start must not pick up the old record
        // with its 3 coins.
        var fresh = Finish(host, host.Progress.StartProgress(0));

        Assert.NotSame(old, fresh);
        Assert.Equal(0, fresh.Coins);
        Assert.Same(fresh, host.Progress.CurrentProgress);
        // The fresh record is saved and then read back from the store: a late write of the old one
        // would show up as 3 coins.
        host.Progress.Save();
        host.Step(5);
        Assert.Equal(0, Stored(0)!.Coins);
        host.Restart();
        Assert.Equal(0, host.Progress.CurrentProgress!.Coins);
    }

    [Fact]
    public void ADestroyedControllerNoLongerSavesWhenTheGameGoesToTheBackground()
    {
        using var host = new ControllerHost();
        host.Progress.CurrentProgress!.Coins = 5;
        // Only the component is destroyed, and the step lets the destruction happen. A
        // subscription left behind would log a second save when the game goes to the background.
        EngineObject.Destroy(host.Progress);
        host.Step();

        var second = new GameObject("SecondProgress").AddComponent<HostProgressController>();
        host.Step();
        TaskExtensions.RunSync(second.Setup);
        second.CurrentProgress!.Coins = 9;
        Application.SimulateBackground(true);
        host.Step();

        Assert.Equal(1, host.Count("Application paused, saving..."));
        Assert.Equal(9, Stored(0)!.Coins);
    }

    [Theory]
    [InlineData("key-value")]
    [InlineData("file")]
    public void AStartUpResetFromTheSceneDataDeletesEverySlotAndAClearEmptiesThePreferences(string store)
    {
        bool reset = false, clear = false;
        // The lambda reads these captured locals at each start, so changing them before Restart
        // changes what the next start does.
        using var host = new ControllerHost(Store(store), progressData: p => (p.ResetAllProgress, p.ClearAllPlayerPrefsOnStartup) = (reset, clear));
        host.Progress.CurrentProgress!.Coins = 4;
        // Written straight to the store, as the controller has started only slot 0; the 4 coins of
        // that slot are saved by the quit in Restart.
        for (int slot = 1; slot < 3; slot++) TaskExtensions.RunSync(() => Storage.SaveGame(new HostProgress { Coins = slot }, slot));
        Storage.SetString("name", "Ann");
        TaskExtensions.RunSync(Storage.Save);

        reset = true;
        host.Restart();
        Assert.Equal(0, host.Progress.CurrentProgress!.Coins);
        // A slot may be absent or already hold a fresh record, so both count as deleted.
        Assert.All(new[] { 0, 1, 2 }, slot => Assert.True(Stored(slot) is null or { Coins: 0 }));
        // The progress reset leaves stored strings alone; they go with the other flag.
        Assert.Equal("Ann", Storage.GetString("name"));

        (reset, clear) = (false, true);
        host.Restart();
        Assert.False(Storage.HasKey("name"));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AStoreThatFailsTheRequestedResetFailsTheSetUp(bool reset, bool clear)
    {
        using var host = new ControllerHost(() => new DeferredFileStore { Deferred = false });
        ((DeferredFileStore)Storage).ResetFails = new UnauthorizedAccessException("Access to the path 'Saves' is denied.");
        (host.Progress.ResetAllProgress, host.Progress.ClearAllPlayerPrefsOnStartup) = (reset, clear);
        // The host's first set-up has already started a slot, so the later count is compared with
        // this one and not with zero.
        int started = host.ProgressStates.Count(s => s == ProgressState.Started);

        var setup = host.Main.Setup();
        for (int frame = 0; frame < 10 && !setup.IsCompleted; frame++) host.Step();

        Assert.True(setup.IsFaulted);
        Assert.IsType<UnauthorizedAccessException>(setup.Exception!.InnerException);
        // The later steps are skipped: no slot is started.
        Assert.Equal(started, host.ProgressStates.Count(s => s == ProgressState.Started));
    }

    /// <summary>
    /// The two failures differ in when they come: the disk-full one within the Save call, the
    /// access one a frame later.
    /// </summary>
    public static TheoryData<string, bool> SaveFailures() => new()
    {
        { "No space left on device", false },
        { "Access to the path 'Saves/SaveData_0.sav' is denied.", true },
    };

    [Theory]
    [MemberData(nameof(SaveFailures))]
    public void AFailedSaveIsLoggedAndTheNextSaveOfTheSlotStillRuns(string failure, bool deferred)
    {
        using var host = new ControllerHost(() => new DeferredFileStore { Deferred = deferred });
        var store = (DeferredFileStore)Storage;
        Exception Failure() => deferred ? new UnauthorizedAccessException(failure) : new IOException(failure);
        // Each failing save logs one error, and the test makes two of them.
        host.Game.ExpectLog(LogLevel.Error, failure);
        host.Game.ExpectLog(LogLevel.Error, failure);

        store.NextSaveFails = Failure();
        // The flag marks achievement changes that still need saving. A failed save must leave it
        // up, and the later successful one takes it down.
        GameProgressBase.AchievementProgressChanged = true;
        host.Progress.CurrentProgress!.Coins = 1;
        host.Progress.Save();
        host.Step(3);
        Assert.True(GameProgressBase.AchievementProgressChanged);
        Assert.Null(Stored(0));

        // A failing save and, right behind it, the next one.
        store.NextSaveFails = Failure();
        host.Progress.CurrentProgress!.Coins = 2;
        // The first call uses up the failure. The second is made before a frame passes and must
        // still write the 2 coins, so a failure must not hold up the save right behind it.
        host.Progress.Save();
        host.Progress.Save();
        host.Step(3);

        Assert.Equal(2, host.Count(failure));
        Assert.False(GameProgressBase.AchievementProgressChanged);
        Assert.Equal(2, Stored(0)!.Coins);
    }

    [Theory]
    [InlineData("key-value")]
    [InlineData("file")]
    public void AStartResumesTheLastUsedSlotOne(string store)
    {
        using var host = new ControllerHost(Store(store));
        // Starting slot 1 makes it the last-used one, which the restart must resume in place of
        // slot 0.
        var record = Finish(host, host.Progress.StartProgress(1));
        record.Coins = 6;
        host.Progress.Save();
        TaskExtensions.RunSync(Storage.Save);

        host.Restart();

        Assert.Equal(1, host.Progress.CurrentSlot);
        Assert.Equal(6, host.Progress.CurrentProgress!.Coins);
    }

    [Theory]
    [InlineData("key-value")]
    [InlineData("file")]
    public void AStoredStringIsReadInsteadOfTheDefault(string store)
    {
        using var host = new ControllerHost(Store(store));
        // The default is for an absent key; an empty or null default must not replace the stored
        // text.
        Storage.SetString("shown", "2026-03-04");

        Assert.Equal("2026-03-04", Storage.GetString("shown", ""));
        Assert.Equal("2026-03-04", Storage.GetString("shown", null));
        Assert.Equal("d", Storage.GetString("absent", "d"));
    }
}
