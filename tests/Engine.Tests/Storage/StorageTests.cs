/*
 * Checks Prefs (typed values, file format, recovery from bad files and failed writes) and
 * PersistentData (path rules, atomic writes, deletion). Both keep static state, so the constructor
 * points the root at a fresh temporary folder, clears Prefs and captures the engine log, and
 * Dispose puts this back. Tests that need to prove something reached the disk call Restart, which
 * forgets the values in memory and loads again. Write failures are simulated through the
 * PersistentData.BeforeReplace hook, which must be cleared again before a save can succeed.
 */
using System.Text;
using Engine.Storage;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public partial class StorageTests : IDisposable
{
    readonly TempFolder folder = TempFolder.Create("engine-tests");
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the root as it was before
    /// the test replaced it.
    /// </summary>
    readonly string previousRoot = PersistentData.Root;
    /// <summary>
    /// Filled by the handler set in the constructor. xUnit creates a new instance for each test
    /// case, so it starts empty.
    /// </summary>
    readonly List<(LogLevel Level, string Message)> logs = new();

    public StorageTests()
    {
        PersistentData.Root = folder.Path;
        Prefs.Reset();
        EngineLog.Handler = (level, message, _) => logs.Add((level, message));
    }

    public void Dispose()
    {
        EngineLog.Handler = null;
        // Cleared here as well as in the tests, since a test that fails halfway would leave its
        // throwing hook behind for the next one.
        PersistentData.BeforeReplace = null;
        Prefs.Reset();
        // Restored before the folder is deleted, so the static root doesn't point at a folder that
        // is gone.
        PersistentData.Root = previousRoot;
        folder.Dispose();
    }

    string PrefsFile => Path.Combine(folder.Path, Prefs.FileName);

    /// <summary>
    /// Stands in for a new process: unsaved values are lost and only what the file holds comes
    /// back.
    /// </summary>
    void Restart()
    {
        Prefs.Reset();
        Prefs.Load();
    }

    [Fact]
    public void PrefsValuesKeepTheirType()
    {
        Prefs.SetInt("i", 3);
        Prefs.SetFloat("f", 0.5f);
        Prefs.SetString("s", "text");
        Prefs.SetBool("b", true);

        // key: int, float, string, bool as read with defaults -1, -1f, "d", false
        var table = new (string Key, int Int, float Float, string String, bool Bool)[]
        {
            ("i", 3, -1f, "d", false),
            ("f", -1, 0.5f, "d", false),
            ("s", -1, -1f, "text", false),
            ("b", -1, -1f, "d", true),
            ("missing", -1, -1f, "d", false),
        };
        // Reads each key through all four getters. A getter of another type returns its default
        // and doesn't convert: "i" holds the int 3, yet GetFloat gives -1.
        foreach (var row in table)
        {
            Assert.Equal(row.Int, Prefs.GetInt(row.Key, -1));
            Assert.Equal(row.Float, Prefs.GetFloat(row.Key, -1f));
            Assert.Equal(row.String, Prefs.GetString(row.Key, "d"));
            Assert.Equal(row.Bool, Prefs.GetBool(row.Key, false));
            Assert.Equal(row.Key != "missing", Prefs.HasKey(row.Key));
        }

        // A key has one type at a time, so storing a float under "i" removes the int.
        Prefs.SetFloat("i", 2f);
        Assert.Equal(-1, Prefs.GetInt("i", -1));
        Assert.Equal(2f, Prefs.GetFloat("i"));

        Prefs.DeleteKey("i");
        Assert.False(Prefs.HasKey("i"));
        Prefs.DeleteAll();
        Assert.False(Prefs.HasKey("s"));
    }

    [Fact]
    public void PrefsSurviveARestartWithTypesAndExactValues()
    {
        Prefs.SetInt("coins", int.MinValue);
        Prefs.SetFloat("volume", 0.1f);
        // JSON has no number for NaN or the infinities, so these values test the special form they
        // are saved in.
        Prefs.SetFloat("odd", float.NaN);
        Prefs.SetFloat("far", float.NegativeInfinity);
        Prefs.SetString("name", "Zoë \"quoted\"\n");
        Prefs.SetBool("muted", false);
        Prefs.Save();

        Restart();

        Assert.Equal(int.MinValue, Prefs.GetInt("coins"));
        Assert.Equal(0.1f, Prefs.GetFloat("volume"));
        Assert.True(float.IsNaN(Prefs.GetFloat("odd")));
        Assert.Equal(float.NegativeInfinity, Prefs.GetFloat("far"));
        Assert.Equal("Zoë \"quoted\"\n", Prefs.GetString("name"));
        // The default is the opposite of the stored value, so a lost key would read as true and
        // fail.
        Assert.False(Prefs.GetBool("muted", true));
        Assert.Equal(0, Prefs.GetInt("volume"));
        Assert.Empty(logs);
    }

    [Fact]
    public void PrefsFileIsSortedOneKeyPerLine()
    {
        Prefs.SetInt("b", 1);
        Prefs.SetFloat("a", 0.1f);
        Prefs.SetString("C", "Zoë \"x\"");
        Prefs.SetBool("d", true);
        Prefs.SetFloat("e", float.PositiveInfinity);
        Prefs.Save();
        // Keys are in ordinal order, capitals first: "C" (67) comes before "a" (97), though they
        // were set as b, a, C, d, e. Line ends are \n on every platform, ë is written unescaped,
        // and infinity becomes a string.
        Assert.Equal(
            "{\n" +
            "  \"C\": { \"string\": \"Zoë \\\"x\\\"\" },\n" +
            "  \"a\": { \"float\": 0.1 },\n" +
            "  \"b\": { \"int\": 1 },\n" +
            "  \"d\": { \"bool\": true },\n" +
            "  \"e\": { \"float\": \"Infinity\" }\n" +
            "}\n",
            File.ReadAllText(PrefsFile));
    }

    [Fact]
    public void PrefsLoadWithNoFileIsEmptyAndQuiet()
    {
        // Never saved, so this shows that Load replaces what is in memory even when there is no
        // file to read.
        Prefs.SetInt("left-over", 1);
        Prefs.Load();
        Assert.False(Prefs.HasKey("left-over"));
        Assert.Empty(logs);
    }

    /// <summary>
    /// Truncated JSON, plain text, valid JSON whose root is not an object, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ \"coins\": { \"int\": 5 ")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void CorruptPrefsStartEmptyWithAWarning(string content)
    {
        File.WriteAllText(PrefsFile, content);
        Prefs.Load();
        Assert.False(Prefs.HasKey("coins"));
        Assert.Contains(logs, l => l.Level == LogLevel.Warning && l.Message.Contains(Prefs.FileName));
        Assert.DoesNotContain(logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void BadlyTypedEntriesAreSkippedAndTheRestKept()
    {
        // Three entries are bad in different ways: a string where an int belongs, two types for
        // one key, and a value with no type object. Each costs one warning, hence the count of 3.
        File.WriteAllText(PrefsFile, """{ "good": { "int": 4 }, "bad": { "int": "four" }, "two": { "int": 1, "float": 2 }, "bare": 7 }""");
        Prefs.Load();
        Assert.Equal(4, Prefs.GetInt("good"));
        Assert.False(Prefs.HasKey("bad"));
        Assert.False(Prefs.HasKey("two"));
        Assert.False(Prefs.HasKey("bare"));
        Assert.Equal(3, logs.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void AnUnloadableFileIsNotOverwrittenUnlessSomethingChanges()
    {
        File.WriteAllText(PrefsFile, "{ truncated");
        Prefs.Load();
        // The failed load left nothing to write, so this save must not replace the text a player
        // might still repair.
        Prefs.Save();
        Assert.Equal("{ truncated", File.ReadAllText(PrefsFile));
    }

    [Fact]
    public void AWriteThatFailsBeforeTheRenameKeepsThePreviousPrefs()
    {
        Prefs.SetInt("coins", 10);
        Prefs.Save();

        Prefs.SetInt("coins", 99);
        // Throws once the temporary is written but before it replaces the real file. Save logs the
        // exception as an error and doesn't let it reach the caller.
        PersistentData.BeforeReplace = _ => throw new IOException("power cut");
        Prefs.Save();
        PersistentData.BeforeReplace = null;

        Assert.Contains(logs, l => l.Level == LogLevel.Error && l.Message.Contains("power cut"));
        Assert.False(File.Exists(PrefsFile + ".tmp"));
        // Memory still holds 99 here, so the restart is needed to see the 10 that stayed on disk.
        Restart();
        Assert.Equal(10, Prefs.GetInt("coins"));
    }

    [Fact]
    public void AStrayTempFileFromACrashIsIgnoredAndReplaced()
    {
        Prefs.SetInt("coins", 10);
        Prefs.Save();
        // Holds 12, a value the test never saves, so reading the temporary by mistake would show
        // up in the checks for 10 and 11.
        File.WriteAllText(PrefsFile + ".tmp", "{ \"coins\": { \"int\": 12");

        Restart();
        Assert.Equal(10, Prefs.GetInt("coins"));

        Prefs.SetInt("coins", 11);
        Prefs.Save();
        Restart();
        Assert.Equal(11, Prefs.GetInt("coins"));
        Assert.False(File.Exists(PrefsFile + ".tmp"));
        Assert.Empty(logs);
    }

    [Fact]
    public void FailedSaveStaysPendingAndALaterSaveWritesIt()
    {
        Prefs.SetInt("coins", 5);
        PersistentData.BeforeReplace = _ => throw new IOException("disk full");
        Prefs.Save();
        PersistentData.BeforeReplace = null;
        // Nothing is set between the two saves, so this one writes only because the failed save
        // left the change pending.
        Prefs.Save();
        Restart();
        Assert.Equal(5, Prefs.GetInt("coins"));
    }

    /// <summary>
    /// Covers climbing out with either slash, rooted and drive paths, a stream suffix, the folder
    /// itself, blank names and a NUL character. In "Saves/../../outside.txt" the first ".." only
    /// undoes "Saves" and the second leaves the root.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("Saves/../../outside.txt")]
    [InlineData("Saves\\..\\..\\outside.txt")]
    [InlineData("..")]
    [InlineData("/etc/passwd")]
    [InlineData("\\server\\share")]
    [InlineData("C:\\Windows\\win.ini")]
    [InlineData("C:relative.txt")]
    [InlineData("file.txt:stream")]
    [InlineData(".")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("a\0b")]
    public void PersistentDataRefusesPathsOutsideTheFolder(string relative)
    {
        Assert.Throws<ArgumentException>(() => PersistentData.Path(relative));
        Assert.Throws<ArgumentException>(() => PersistentData.WriteAllBytesAtomic(relative, [1]));
        Assert.Throws<ArgumentException>(() => PersistentData.Delete(relative));
    }

    [Fact]
    public void PersistentDataRefusesAnAbsolutePathToItsOwnFolder()
    {
        // Even a path that lies inside the root is refused when it is given in absolute form.
        Assert.Throws<ArgumentException>(() => PersistentData.Path(Path.Combine(folder.Path, "x.txt")));
    }

    /// <summary>
    /// Backslashes count as separators and "." segments drop out. "..hidden" is an ordinary name,
    /// since only a segment that is exactly ".." climbs.
    /// </summary>
    [Theory]
    [InlineData("prefs.json", "prefs.json")]
    [InlineData("Saves/SaveData_0.sav", "Saves/SaveData_0.sav")]
    [InlineData("Saves\\PREFS", "Saves/PREFS")]
    [InlineData("./a/./b.record", "a/b.record")]
    [InlineData("..hidden", "..hidden")]
    public void PersistentDataMapsRelativePathsUnderTheFolder(string relative, string expected)
    {
        Assert.Equal(Path.Combine(folder.Path, expected.Replace('/', Path.DirectorySeparatorChar)), PersistentData.Path(relative));
    }

    [Fact]
    public void PersistentDataFilesAndFolders()
    {
        Assert.False(PersistentData.Exists("Saves/SaveData_1.sav"));
        // The Saves folder doesn't exist yet, so the write has to create it.
        PersistentData.WriteAllTextAtomic("Saves/SaveData_1.sav", "one");
        Assert.Equal("one", PersistentData.ReadAllText("Saves/SaveData_1.sav"));
        PersistentData.WriteAllBytesAtomic("Saves/SaveData_1.sav", Encoding.UTF8.GetBytes("two"));
        Assert.Equal("two"u8.ToArray(), PersistentData.ReadAllBytes("Saves/SaveData_1.sav"));
        Assert.True(PersistentData.Exists("Saves"));

        PersistentData.Delete("Saves/SaveData_1.sav");
        Assert.False(PersistentData.Exists("Saves/SaveData_1.sav"));
        // Deleting something already gone must not throw.
        PersistentData.Delete("Saves/SaveData_1.sav");

        string ghosts = PersistentData.EnsureFolder("Ghosts/2024");
        Assert.True(Directory.Exists(ghosts));
        PersistentData.WriteAllTextAtomic("Ghosts/2024/7.record", "x");
        // Removes the folder together with the file and subfolder inside it.
        PersistentData.Delete("Ghosts");
        Assert.False(PersistentData.Exists("Ghosts"));
    }
}
