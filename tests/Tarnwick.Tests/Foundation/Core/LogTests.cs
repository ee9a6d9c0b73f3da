/*
 * Checks the logging calls, the localization fallbacks and above all the on-screen debug log.
 * DebugLogCanvas.InitLogger collects messages before a canvas exists; the first canvas replays
 * them as rows and then adds a row for each new message it shows. MakeCanvas builds that scene by
 * hand and Rows reads the row texts back in order. Errors that a test logs on purpose are declared
 * through Game.ExpectLog.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Engine.UI;
using System.Numerics;
using Tarnwick.Development;
using Xunit;
using Engine.UI.Layouts;

namespace Tarnwick.Tests;

public class LogTests : EngineFixture
{
    [Fact]
    public void LevelsReachTheEngineLog()
    {
        // Removes whatever was logged earlier, because the whole list is compared below.
        ClearLogs();
        Log.Debug("d");
        Log.Warn("w");
        // A null message is logged as the text "Null" instead of failing.
        Log.Error(null);
        Log.Format(LogLevel.Warning, LogOption.NoStacktrace, "{0}+{1}", 1, 2.5);
        // This call and the next leave no entry in the compared list.
        Log.ErrorNoTrace("silent");
        Log.CheckAndLog(false, "silent");
        Assert.Equal([(LogLevel.Info, "d"), (LogLevel.Warning, "w"), (LogLevel.Error, "Null"), (LogLevel.Warning, "1+2.5")], Logs);
        Game.ExpectLog(LogLevel.Error, "Null");
    }

    [Fact]
    public void LocalizationFallsBackToTheKeyAndEnglish()
    {
        Assert.Equal("ui/play", LocalizationHelper.GetText("ui/play"));
        // With no callbacks set the assignment has no effect: the language stays English, and a
        // text is its own key.
        LocalizationHelper.CurrentLanguage = "German";
        Assert.Equal("English", LocalizationHelper.CurrentLanguage);

        string language = "English";
        LocalizationHelper.TranslationCallback = key => key.ToUpperInvariant();
        // Once callbacks are set, reading and writing the language both go through them, here to a
        // local variable. A null language would leave the variable as it is.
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
        // The property answers false even with the field set, so the setting cannot lift the
        // constraints.
        Assert.False(settings.DisableLevelSelectionConstraints);
    }

    /// <summary>
    /// Height in pixels of the row template, from which the tests work out the expected content
    /// height.
    /// </summary>
    const float RowHeight = 20f;

    static RectTransform Rect(string name, Transform? parent)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.Transform;
        if (parent != null) rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>The log as a scene would hold it: a 100-pixel scroll view over a stacking content, rows with two labels.</summary>
    static DebugLogCanvas MakeCanvas(string name, Font? font = null)
    {
        var root = Rect(name, null);
        // The root stays inactive until the scroll view and the row template are assigned, because
        // the log canvas needs both when it wakes and replays early messages.
        root.GameObject.SetActive(false);
        root.GameObject.AddComponent<Canvas>();
        var view = Rect("view", root);
        view.SizeDelta = new Vector2(300, 100);
        var scroll = view.GameObject.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        scroll.Inertia = false;
        var content = Rect("content", view);
        // Anchored and pivoted at the top edge, the content grows downwards, so its vertical
        // position equals the distance scrolled.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var stack = content.GameObject.AddComponent<VerticalLayoutGroup>();
        // The group gives each row its preferred height and the fitter sizes the content to their
        // sum, so the content height tells the number of rows.
        stack.ChildControlHeight = true;
        stack.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentFitter>().VerticalFit = ContentFitter.FitMode.PreferredSize;
        scroll.Content = content;

        var row = Rect("cell", root);
        // The template hangs inactive under the root, outside the content, so it is not drawn and
        // Rows does not count it.
        row.GameObject.SetActive(false);
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var cell = row.GameObject.AddComponent<DebugLogCell>();
        cell.messageTextField = Rect("message", row).GameObject.AddComponent<TextLabel>();
        cell.stackTraceTextField = Rect("trace", row).GameObject.AddComponent<TextLabel>();
        cell.messageTextField.Font = font;
        cell.stackTraceTextField.Font = font;

        var canvas = root.GameObject.AddComponent<DebugLogCanvas>();
        canvas.scrollRect = scroll;
        canvas.cellPrefab = cell;
        root.GameObject.SetActive(true);
        return canvas;
    }

    /// <summary>
    /// Passing true includes inactive rows, so a hidden row would not go unnoticed.
    /// </summary>
    static string[] Rows(DebugLogCanvas canvas) =>
        canvas.scrollRect!.Content!.GetComponentsInChildren<DebugLogCell>(true).Select(c => c.messageTextField!.Text).ToArray();

    [Fact]
    public void RowsAreLaidOutAtOnceAndTheViewFollowsTheNewest()
    {
        DebugLogCanvas.InitLogger();
        for (int i = 0; i < 8; i++) Log.Debug("early" + i);
        var canvas = MakeCanvas("canvas", Font.Load(TestPaths.InRepository("content/fonts/DejaVuSans.ttf")));
        var content = canvas.scrollRect!.Content!;
        Game.Step();
        Assert.Equal(8 * RowHeight, content.Rect.Height, 0.01f);
        // Scrolls to the top, so that the next check can only pass if the new message moves the
        // view. It reaches the bottom, position 0, before any frame runs.
        canvas.scrollRect.VerticalNormalizedPosition = 1f;
        Game.Step();
        Log.Debug("late");
        Assert.Equal(0f, canvas.scrollRect.VerticalNormalizedPosition, 0.001f);
        Game.Step(2);
        Assert.Equal(9 * RowHeight, content.Rect.Height, 0.01f);
        // Nine rows of 20 make 180 pixels; less the 100-pixel view, the content is scrolled by 80.
        Assert.Equal(9 * RowHeight - 100f, content.AnchoredPosition.Y, 0.5f);
        Assert.Equal("late", Rows(canvas)[^1]);
    }

    // Without fonts each row's labels report their missing font while the canvas draws them.
    [Fact]
    public void ARowThatCannotDrawAddsNoRowAboutItself()
    {
        // Two rows with two labels each give four reports of a missing font.
        for (int i = 0; i < 4; i++) Game.ExpectLog(LogLevel.Error, "is missing");
        Game.ExpectLog(LogLevel.Error, "two");
        var canvas = MakeCanvas("canvas");
        // A fuse: should rows report themselves, they would do so within one frame without end; taking the
        // template away ends that, and the counts below fail.
        int missing = 0;
        EngineLog.LogHandler fuse = (level, message, context) =>
        {
            if (message.Contains("is missing", StringComparison.Ordinal) && ++missing > 50) canvas.cellPrefab = null;
        };
        EngineLog.MessageLogged += fuse;
        try
        {
            Log.Debug("one");
            Game.Step(3);
            Log.Error("two");
            Game.Step(3);
        }
        finally
        {
            // The event is static and would keep calling this handler after the test.
            EngineLog.MessageLogged -= fuse;
        }
        // Each label reports once although several frames are drawn, and none of the reports
        // becomes a row.
        Assert.Equal(4, missing);
        Assert.Equal(["one", "two"], Rows(canvas));
    }

    [Fact]
    public void EarlyMessagesAreReplayedInOrderWithoutWarnings()
    {
        DebugLogCanvas.InitLogger();
        // A second call must not collect messages twice; otherwise every row would appear doubled.
        DebugLogCanvas.InitLogger();
        Log.Debug("one");
        Log.Warn("hidden");
        Log.Error("two");
        var canvas = MakeCanvas("canvas");
        Log.Debug("three");
        // Warnings get no row. The third message was logged with the canvas present and appears
        // without a frame being stepped.
        Assert.Equal(["one", "two", "three"], Rows(canvas));
        // The replay empties the cache.
        Assert.Equal(0, DebugLogCanvas.CachedCount);
        Game.ExpectLog(LogLevel.Error, "two");
    }

    [Fact]
    public void TheEarlyCacheKeepsOnlyTheNewestEntries()
    {
        DebugLogCanvas.InitLogger();
        // Logs 100 messages more than fit, so m0 to m99 are dropped and the rows begin at m100.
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
        // The second canvas is gone without a frame being stepped, and the message logged after
        // that reaches the first.
        Assert.True(second == null);
        Assert.Equal(["after"], Rows(first));
    }
}
