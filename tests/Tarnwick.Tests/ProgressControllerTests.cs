/*
 * Exercises saving, loading and deleting of game progress through a ControllerHost, which each
 * test class creates fresh and disposes. Tests drive time by stepping the host and then check the
 * preference keys, files, log counts or progress states that result. The first class looks at
 * preference keys; the last two hand the host a file store, one of them with delayed writes, to
 * cover restarts and a save that overlaps a delete. A restart within a test stands for quitting
 * and starting again, so it both saves and reloads.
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
    /// Tells only that the key exists, not what it holds. A test that wants to see a second save
    /// has to delete the key first.
    /// </summary>
    bool SlotSaved => Prefs.HasKey("TWK_Progress_0");

    /// <summary>
    /// Steps one frame after the switch, so work the switch leaves for the next frame has run
    /// before the caller asserts.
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
        // Five seconds is under the 20 s limit, so the next trip to the background must leave the
        // deleted key absent.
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
        // The count starts again at each return, so this stretch has to pass 20 s on its own; 20.5
        // does so with a small margin.
        host.StepSeconds(20.5f);
        Background(true);
        Assert.True(SlotSaved);
        // Four trips were made, and only the first and the last saved, hence two messages.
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
        // Picks a letter that differs from the one already there, so the stored text is changed
        // whatever it held at that position.
        data[10] = data[10] == 'Q' ? 'R' : 'Q';
        Prefs.SetString("TWK_Progress_0", new string(data));
        // Drops the cached slot; otherwise StartProgress could return the record in memory and the
        // damaged text would not be read.
        host.Progress.Reinit();

        var record = await host.Progress.StartProgress(0);

        Assert.Equal(0, record.Coins);
        Assert.Same(record, host.Progress.ProgressSlots[0]);
    }

    [Fact]
    public void ARepeatedSetupKeepsOneBackgroundSubscription()
    {
        TaskExtensions.RunSync(() => host.Main.Setup());
        TaskExtensions.RunSync(() => host.Main.Setup());

        // With one subscription per Setup call, this single trip would log the message more than
        // once.
        Background(true);

        Assert.Equal(1, host.Count("Application paused, saving..."));
    }

    [Fact]
    public async Task DeletingTheCurrentSlotEndsTheProgressAndLeavesNoRecord()
    {
        host.Progress.CurrentProgress!.Coins = 3;
        // Puts a record in storage first, so the null from LoadGame at the end shows a deletion
        // and not a slot that was empty throughout.
        await host.Progress.SaveProgress(0);

        await host.Progress.DeleteProgress(0);

        Assert.Null(host.Progress.CurrentProgress);
        Assert.Equal(ProgressState.Ended, host.ProgressStates[^1]);
        Assert.Null(await PlatformServices.PersistentStorage.LoadGame<HostProgress, HostSession>(0));
    }

    [Fact]
    public async Task SaveProgressOfASlotNotInTheCacheFails()
    {
        // Slot 4 was not started or read in this test, so there is no cached record to write.
        await Assert.ThrowsAsync<KeyNotFoundException>(() => host.Progress.SaveProgress(4));
    }

    [Fact]
    public async Task AfterReinitTheSlotIsReadFromStorageAgain()
    {
        var current = host.Progress.CurrentProgress!;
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
        session.Stop();

        // 2 s before the pause plus 3 s after the return make 5; the 10 s in the background are
        // left out. The comparison is to one decimal, since the time is summed from frames.
        Assert.Equal(5f, session.Duration, 1);
    }
}

/// <summary>A file store whose slot writes finish a frame later, as a platform's asynchronous writes do.</summary>
public class DeferredFileStore : FilePersistentStorageService
{
    public override async Task SaveGame<TProgress>(GameProgress<TProgress>? progress, int slot)
    {
        // Holds the write back by a frame, so a caller that doesn't await the save can overtake
        // it.
        await FrameTask.NextFrame();
        await base.SaveGame(progress, slot);
    }
}

public class FileStoreProgressTests : IDisposable
{
    readonly ControllerHost host = new(() => new FilePersistentStorageService());

    public void Dispose() => host.Dispose();


    [Fact]
    public void TheFileStoreKeepsTheRecordAndTheLastSlotAcrossARestart()
    {
        host.Progress.CurrentProgress!.Coins = 11;
        // Coins was changed without an explicit save, so the value has to reach the file through
        // the restart itself.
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

        // Not awaited here: the deletion needs frames to go on, and only the Step calls below
        // supply them. The limit of 30 frames makes a stuck deletion fail the test instead of
        // hanging it.
        var deletion = host.Progress.DeleteProgress(0); // saves the slot first, a frame later
        // Each awaited step continues in the next frame.
        for (int frame = 0; frame < 30 && !deletion.IsCompleted; frame++) host.Step();

        Assert.True(deletion.IsCompletedSuccessfully);
        host.Step(10); // a save left running would land now
        Assert.False(File.Exists(host.FilePath("Saves/SaveData_0.sav")));
    }
}
