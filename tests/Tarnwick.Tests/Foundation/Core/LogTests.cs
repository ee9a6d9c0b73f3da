using Engine;
using Tarnwick.Development;
using Xunit;

namespace Tarnwick.Tests;

public class LogTests : EngineFixture
{
    [Fact]
    public void LevelsReachTheEngineLog()
    {
        ClearLogs();
        Log.Debug("d");
        Log.Warn("w");
        Log.Error(null);
        Log.Format(LogLevel.Warning, LogOption.NoStacktrace, "{0}+{1}", 1, 2.5);
        Log.ErrorNoTrace("silent");
        Log.CheckAndLog(false, "silent");
        Assert.Equal([(LogLevel.Info, "d"), (LogLevel.Warning, "w"), (LogLevel.Error, "Null"), (LogLevel.Warning, "1+2.5")], Logs);
        Game.ExpectLog(LogLevel.Error, "Null");
    }

    [Fact]
    public void LocalizationFallsBackToTheKeyAndEnglish()
    {
        Assert.Equal("ui/play", LocalizationHelper.GetText("ui/play"));
        LocalizationHelper.CurrentLanguage = "German";
        Assert.Equal("English", LocalizationHelper.CurrentLanguage);

        string language = "English";
        LocalizationHelper.TranslationCallback = key => key.ToUpperInvariant();
        LocalizationHelper.GetCurrentLanguage = () => language;
        LocalizationHelper.SetCurrentLanguage = l => language = l ?? language;
        LocalizationHelper.CurrentLanguage = "German";
        Assert.Equal("German", LocalizationHelper.CurrentLanguage);
        Assert.Equal("UI/PLAY", LocalizationHelper.GetText("ui/play"));
    }

    [Fact]
    public void LevelSelectionConstraintsAlwaysApply()
    {
        var settings = new DebugSettings { disableLevelSelectionConstraints = true };
        Assert.False(settings.DisableLevelSelectionConstraints);
    }

    static DebugLogCanvas MakeCanvas(string name)
    {
        var content = new GameObject(name + " content");
        var cellTemplate = new GameObject("cell");
        cellTemplate.SetActive(false);
        var cell = cellTemplate.AddComponent<DebugLogCell>();
        var go = new GameObject(name);
        go.SetActive(false);
        var canvas = go.AddComponent<DebugLogCanvas>();
        canvas.scrollRect = content.Transform;
        canvas.cellPrefab = cell;
        go.SetActive(true);
        return canvas;
    }

    static string[] Rows(DebugLogCanvas canvas) =>
        canvas.scrollRect!.GetComponentsInChildren<DebugLogCell>(true).Select(c => c.messageTextField).ToArray();

    [Fact]
    public void EarlyMessagesAreReplayedInOrderWithoutWarnings()
    {
        DebugLogCanvas.InitLogger();
        DebugLogCanvas.InitLogger();
        Log.Debug("one");
        Log.Warn("hidden");
        Log.Error("two");
        var canvas = MakeCanvas("canvas");
        Log.Debug("three");
        Assert.Equal(["one", "two", "three"], Rows(canvas));
        Assert.Equal(0, DebugLogCanvas.CachedCount);
        Game.ExpectLog(LogLevel.Error, "two");
    }

    [Fact]
    public void TheEarlyCacheKeepsOnlyTheNewestEntries()
    {
        DebugLogCanvas.InitLogger();
        for (int i = 0; i < DebugLogCanvas.CacheLimit + 100; i++) Log.Debug("m" + i);
        Assert.Equal(DebugLogCanvas.CacheLimit, DebugLogCanvas.CachedCount);
        var rows = Rows(MakeCanvas("canvas"));
        Assert.Equal(DebugLogCanvas.CacheLimit, rows.Length);
        Assert.Equal("m100", rows[0]);
        Assert.Equal("m" + (DebugLogCanvas.CacheLimit + 99), rows[^1]);
    }

    [Fact]
    public void ASecondCanvasDestroysItselfAndTheFirstKeepsShowing()
    {
        var first = MakeCanvas("first");
        var second = MakeCanvas("second");
        Log.Debug("after");
        Assert.True(second == null);
        Assert.Equal(["after"], Rows(first));
    }
}
