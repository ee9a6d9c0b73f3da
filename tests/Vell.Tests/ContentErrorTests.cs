/*
 * Breaks one content file at a time in a private copy of the game and checks what the game prints
 * about it. Each row of Breaks gives an edit and the expected error. The test copies its own
 * output folder, applies the edit, runs the game headless as a separate process and reads its exit
 * code and both output streams. The copy is made anew for each row, so a broken file never reaches
 * another case or the build output.
 */
using Xunit;

namespace Vell.Tests;

/// <summary>
/// The game over content a designer broke: every error is one line, once, naming the file and the JSON path, with no
/// stack trace and no second line about what failed because of it.
/// </summary>
public class ContentErrorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each row, so each case gets its own folder name.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "vell-content-errors-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deletes the game copy and its data together. An IOException, such as a file still held
        // open, is swallowed so that cleaning up cannot fail a test that passed.
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    const string Stage = "stages/world0/mine_01.scene.json";

    /// <summary>Each row: the content file, the text replaced in it (the whole file when empty), its replacement, where the game starts, and the one error line.</summary>
    public static TheoryData<string, string, string, string, string> Breaks() => new()
    {
        { "audio/mixers/Master.mixer.json", "\"FX.lowpass\": 900", "\"FX.lowpass\": 1e39", "", "audio/mixers/Master.mixer.json: snapshots.Pause.FX.lowpass: 1E+39 is outside 10 to 24000" },
        { "input/Vell.inputactions.json", "", "{ \"name\": \"Vell\" }", "", "input/Vell.inputactions.json: $: needs \"format\"" },
        { "resources/TWK_CoreSettings.asset.json", "\"fields\": {", "\"fields\": { \"Bogus\": 1,", "", "resources/TWK_CoreSettings.asset.json: $.fields.Bogus: unknown field 'Bogus'" },
        { "templates/PlayerInput.tpl.json", "\"fields\": {", "\"fields\": { \"Bogus\": 1,", "mine_01", "templates/PlayerInput.tpl.json: $.objects[0].components[0].fields.Bogus: unknown field 'Bogus'" },
        { "sprites/hud.sprites.json", "\"pixelsPerUnit\": 24,", "\"pixelsPerUnit\": 24, \"bogus\": 1,", "mine_01", "sprites/hud.sprites.json: bogus: unknown field" },
        { Stage, "\"CellSize\": [3.2, 3.2, 0]", "\"CellSize\": [1e39, 3.2, 0]", "mine_01", Stage + ": $.objects[0].children[1].components[0].fields.CellSize[0]: 1e39 is out of range for a float" },
        { Stage, "\"CellSize\": [3.2, 3.2, 0]", "\"CellSize\": [3.2, \"NaN\", 0]", "mine_01", Stage + ": $.objects[0].children[1].components[0].fields.CellSize[1]: \"NaN\" is not a finite number" },
        { Stage, "\"Origin\": [-9, -5]", "\"Origin\": [-2147483648, 2147483647]", "mine_01", "fields.Origin: [-2147483648, 2147483647] puts cells of the" },
        { "resources/Jetpacks/jetpack_basic.asset.json", "\"MaxSpeedBase\": 1,", "\"MaxSpeedBase\": 1e39,", "mine_01", "resources/Jetpacks/jetpack_basic.asset.json: $.fields.MaxSpeedBase: 1e39 is out of range for a float" },
        { "resources/Jetpacks/jetpack_falcon.asset.json", "\"Id\": \"jetpack_falcon\"", "\"Id\": \"jetpack_basic\"", "", "resources/Jetpacks/jetpack_falcon.asset.json: $.fields.Id: the item id 'jetpack_basic' is also the id of resources/Jetpacks/jetpack_basic.asset.json" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void ABrokenContentFileIsOneLineOnceNamingTheFileAndPath(string file, string find, string replace, string stage, string expected)
    {
        var game = Path.Combine(folder, "game");
        CopyFolder(AppContext.BaseDirectory, game);
        var path = Path.Combine(game, "content", file);
        string text = File.ReadAllText(path);
        // Catches a row that has gone stale after a content edit, with a readable message.
        // Otherwise ReplaceFirst would throw on an index of -1.
        Assert.True(find.Length == 0 || text.Contains(find, StringComparison.Ordinal), $"{file} no longer holds {find}");
        File.WriteAllText(path, find.Length == 0 ? replace : ReplaceFirst(text, find, replace));

        // The frame limit ends a run that wrongly starts in spite of the broken file, and the data
        // folder lies inside the temporary one.
        string[] args = ["--headless", "--frames", "120", "--data", Path.Combine(folder, "data")];
        // Only files that are read with a stage need one. Rows with an empty stage must fail
        // during the plain start.
        if (stage.Length > 0) args = [.. args, "--stage", stage];
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var (exit, stdout, stderr) = InputReplayTests.RunGameIn(game, null, args);

        // Measured after the process has ended, so this judges a slow run but does not cut it
        // short.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), $"took {watch.Elapsed}");
        Assert.Equal(1, exit);
        var output = stdout + stderr;
        // Fails on no match as well as on two, so a follow-up error caused by the first one breaks
        // the test. The matching line is returned.
        var error = Assert.Single(output.Split('\n'), l => l.Contains("[Error]", StringComparison.Ordinal));
        // Compared as a substring, which lets a row give only part of the line, as the Origin row
        // does.
        Assert.Contains(expected, error);
        // The error must name the file relative to the content folder, not by its absolute path in
        // the copy.
        Assert.DoesNotContain(game, error);
        // The prefix .NET puts before each stack trace frame.
        Assert.DoesNotContain("   at ", output);
        // The test assemblies copied beside the game are warned about; nothing else is.
        Assert.DoesNotContain(output.Split('\n'), l => l.Contains("[Warning]", StringComparison.Ordinal) && !l.Contains(".dll", StringComparison.Ordinal));
        Assert.Contains("1 errors logged", stdout);
    }

    /// <summary>
    /// Changes the first occurrence only. Rows that insert a field after "fields": { depend on
    /// this: the PlayerInput row expects its error at objects[0].components[0]. The text must
    /// contain the search string.
    /// </summary>
    static string ReplaceFirst(string text, string find, string replace)
    {
        int at = text.IndexOf(find, StringComparison.Ordinal);
        return text[..at] + replace + text[(at + find.Length)..];
    }

    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        // Directories come first because File.Copy does not create missing parents. It does not
        // overwrite either, so the target has to be new.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
