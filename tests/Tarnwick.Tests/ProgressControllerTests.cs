using Engine;
using Engine.Storage;
using Tarnwick.Platforms;
using Xunit;

namespace Tarnwick.Tests;

public class ProgressControllerTests : IDisposable
{
    readonly ControllerHost host = new();

    public void Dispose() => host.Dispose();

    bool SlotSaved => Prefs.HasKey("TWK_Progress_0");

    void Background(bool background)
    {
        Application.SimulateBackground(background);
        host.Step();
    }

    [Fact]
    public void An_empty_store_gives_a_fresh_record_once_and_writes_nothing()
    {
        Assert.NotNull(host.Progress.CurrentProgress);
        Assert.Equal(new[] { ProgressState.Started }, host.ProgressStates);
        Assert.False(Prefs.HasKey("TWK_Progress_0"));
        Assert.False(Prefs.HasKey("LastProgress"));
        Assert.Same(host.Progress.CurrentProgress!.Player!.Wallet, Wallet.Current);
    }

    [Fact]
    public void Going_to_the_background_saves_only_after_20_s_of_scaled_time_since_the_return()
    {
        Background(true);
        Assert.True(SlotSaved); // the first trip always saves
        Prefs.DeleteKey("TWK_Progress_0");

        Background(false);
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
        host.StepSeconds(20.5f);
        Background(true);
        Assert.True(SlotSaved);
        Assert.Equal(2, host.Count("Application paused, saving..."));
    }

    [Fact]
    public void A_record_saved_in_the_background_is_loaded_after_a_restart()
    {
        host.Progress.CurrentProgress!.Coins = 42;
        Background(true);
        host.Restart();

        Assert.Equal(42, host.Progress.CurrentProgress!.Coins);
        Assert.Equal(new[] { ProgressState.Started }, host.ProgressStates);
    }

    [Fact]
    public void Quitting_saves_the_current_record()
    {
        host.Progress.CurrentProgress!.Coins = 7;
        host.Restart();
        Assert.Equal(7, host.Progress.CurrentProgress!.Coins);
    }

    [Fact]
    public async Task A_damaged_slot_starts_fresh()
    {
        host.Progress.CurrentProgress!.Coins = 5;
        host.Progress.Save();
        var data = Prefs.GetString("TWK_Progress_0").ToCharArray();
        data[10] = data[10] == 'Q' ? 'R' : 'Q';
        Prefs.SetString("TWK_Progress_0", new string(data));
        host.Progress.Reinit();

        var record = await host.Progress.StartProgress(0);

        Assert.Equal(0, record.Coins);
        Assert.Same(record, host.Progress.ProgressSlots[0]);
    }

    [Fact]
    public void A_repeated_setup_keeps_one_background_subscription()
    {
        TaskExtensions.RunSync(() => host.Main.Setup());
        TaskExtensions.RunSync(() => host.Main.Setup());

        Background(true);

        Assert.Equal(1, host.Count("Application paused, saving..."));
    }

    [Fact]
    public async Task Deleting_the_current_slot_ends_the_progress_and_leaves_no_record()
    {
        host.Progress.CurrentProgress!.Coins = 3;
        await host.Progress.SaveProgress(0);

        await host.Progress.DeleteProgress(0);

        Assert.Null(host.Progress.CurrentProgress);
        Assert.Equal(ProgressState.Ended, host.ProgressStates[^1]);
        Assert.Null(await PlatformServices.PersistentStorage.LoadGame<HostProgress, HostSession>(0));
    }

    [Fact]
    public async Task Save_progress_of_a_slot_not_in_the_cache_fails()
    {
        await Assert.ThrowsAsync<KeyNotFoundException>(() => host.Progress.SaveProgress(4));
    }

    [Fact]
    public async Task After_reinit_the_slot_is_read_from_storage_again()
    {
        var current = host.Progress.CurrentProgress!;
        host.Progress.Reinit();
        var read = await host.Progress.GetProgress(0);
        Assert.NotSame(current, read);
    }

    [Fact]
    public void A_return_to_the_foreground_restarts_the_session_clock()
    {
        var session = host.Progress.CurrentProgress!.StartGameSession();
        host.StepSeconds(2);
        Background(true); // stops the clock and saves
        host.StepSeconds(10);
        Background(false);
        host.StepSeconds(3);
        session.Stop();

        Assert.Equal(5f, session.Duration, 1);
    }
}

/// <summary>A file store whose slot writes finish a frame later, as a platform's asynchronous writes do.</summary>
public class DeferredFileStore : FilePersistentStorageService
{
    public override async Task SaveGame<TProgress>(GameProgress<TProgress>? progress, int slot)
    {
        await FrameTask.NextFrame();
        await base.SaveGame(progress, slot);
    }
}

public class FileStoreProgressTests : IDisposable
{
    readonly ControllerHost host = new(() => new FilePersistentStorageService());

    public void Dispose() => host.Dispose();


    [Fact]
    public void The_file_store_keeps_the_record_and_the_last_slot_across_a_restart()
    {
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
    public void Deleting_the_current_slot_waits_for_its_save_so_the_file_stays_deleted()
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
