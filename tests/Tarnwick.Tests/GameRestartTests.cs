/*
 * Boots the game twice on one temporary folder, with a shutdown between the runs, and compares
 * what the second boot reads with what the first one wrote. The preferences file is also opened
 * between the runs to pin the stored key names. Errors logged in either run are collected and must
 * be none.
 */
using System.Text.Json;
using Engine;
using Engine.Hosting;
using Engine.Storage;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>
/// Quit and start again on one data folder, each time through the real start-up chain with the game's content:
/// what the player changed in the first run is there in the second.
/// </summary>
public class GameRestartTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "vell-restart-" + Guid.NewGuid().ToString("N"));
    readonly List<string> errors = new();

    /// <summary>
    /// The list is locked because log messages may arrive from other threads.
    /// </summary>
    public GameRestartTests() =>
        EngineLog.Handler = (level, message, _) => { if (level == LogLevel.Error) lock (errors) errors.Add(message); };

    public void Dispose()
    {
        // The host is shut down before the folder is deleted, so it no longer uses the files in
        // it. The folder may not exist if the start failed early.
        EngineHost.Shutdown();
        EngineLog.Handler = null;
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        GC.SuppressFinalize(this);
    }

    void Run()
    {
        EngineHost.Start(new HostOptions
        {
            ContentRoot = Path.Combine(GameContentTests.RepoRoot(), "content"),
            StartScene = "",
            PersistentDataPath = folder,
        });
        Assert.True(MainControllerBase.Instance!.IsSetup);
        EngineHost.Step(3);
    }

    static DefaultGameProgress Current => DefaultMainController.Progress.CurrentProgress!;

    [Fact]
    public void QuitAndRestartKeepTheProgressAndTheSettings()
    {
        Run();
        var changes = MainControllerBase.Changes!;
        // With an empty data folder the first run reports an update; UpdateLastVersion below
        // stores the version, so the second run reports none.
        Assert.True(changes.UpdateInstalled);
        var settings = MainControllerBase.Settings;
        settings.MusicVolume = 0.3f;
        settings.Vibration = false;
        settings.FXMute = true;
        settings.Language = "German";
        settings.Save();
        changes.SetNumberOfChanges(Current, "shop", 2, null);
        changes.UpdateLastVersion(Current);
        EngineHost.Shutdown();

        using (var stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, Prefs.FileName))))
        {
            var keys = stored.RootElement.EnumerateObject().Select(p => p.Name).ToList();
            Assert.Contains("TWK_Progress_0", keys);
            Assert.Contains("TWK_Progress_0hash", keys);
            Assert.Contains("LastProgress", keys);
            Assert.Contains("twi_settings_musicVolume", keys);
            Assert.Contains("twi_settings_language", keys);
            // The prefix really is doubled in the stored vibration and mute keys. Changing it
            // would make settings that are already saved unreadable.
            Assert.Contains("twi_settings_twi_settings_vibration", keys);
            Assert.Contains("twi_settings_twi_settings_fxMute", keys);
        }

        Run();
        // Fetched again after the second boot, so the values come from storage and not from the
        // object changed in the first run.
        settings = MainControllerBase.Settings;
        Assert.Equal(0.3f, settings.MusicVolume);
        Assert.False(settings.Vibration);
        Assert.True(settings.FXMute);
        Assert.False(settings.MasterMute);
        Assert.Equal("German", settings.Language);
        Assert.Equal(Application.Version, Current.LastVersionOpened);
        Assert.False(MainControllerBase.Changes!.UpdateInstalled);
        Assert.Equal(2, MainControllerBase.Changes.NumberOfChanges(Current, "shop")!.Value.Value);
        Assert.Empty(errors);
    }
}
