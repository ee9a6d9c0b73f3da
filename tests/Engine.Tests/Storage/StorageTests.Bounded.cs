/*
 * Checks that preferences load and save promptly when the prefs path, or the ".tmp" name beside
 * it, holds something other than a well-formed file. Tests plant a pipe, link, folder, oversized
 * file or damaged JSON in the temporary folder, call Prefs, and judge by the captured logs, the
 * elapsed time and what is left on disk. The class constructor prepares the folder and the log
 * list, so each case starts with no prefs file. Reloads go through Prefs.Reset first, so the
 * values checked come from disk and not from memory.
 */
using System.Diagnostics;
using Engine.Storage;
using Engine.Testing;
using PlatformChecks;
using Xunit;

namespace Engine.Tests;

/// <summary>Prefs and persistent files a player damaged or replaced with something that is not a file.</summary>
public partial class StorageTests
{
    /// <summary>
    /// Lists file system entries and not just files, because the thing moved aside can be a folder
    /// or a pipe.
    /// </summary>
    string[] DamagedCopies() => Directory.GetFileSystemEntries(folder.Path, Prefs.FileName + ".damaged-*");

    public static TheoryData<string> NotFiles() => new() { "pipe", "link to a device", "link to a pipe", "folder" };

    [UnixTheory]
    [MemberData(nameof(NotFiles))]
    public void WhatIsNotARegularFileIsRefusedAtOnceWithTheReason(string kind)
    {
        switch (kind)
        {
            case "pipe": HostileFiles.MakePipe(PrefsFile); break;
            case "link to a device": HostileFiles.MakeEndless(PrefsFile); break;
            // The pipe sits beside the prefs path and only a link to it takes that path, so the
            // refusal must hold for a link's target too.
            case "link to a pipe": HostileFiles.MakePipe(PrefsFile + ".fifo"); File.CreateSymbolicLink(PrefsFile, PrefsFile + ".fifo"); break;
            case "folder": Directory.CreateDirectory(PrefsFile); break;
        }
        // Started after the setup, so only Load is timed.
        var watch = Stopwatch.StartNew();

        Prefs.Load();

        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2), $"{kind} took {watch.Elapsed}");
        var warning = Assert.Single(logs, l => l.Level == LogLevel.Warning);
        Assert.Contains(Prefs.FileName, warning.Message);
        Assert.Contains(kind == "folder" ? "folder" : "not a regular file", warning.Message);

        // The next save moves the thing aside and writes a real file.
        Prefs.SetInt("coins", 3);
        // The SetInt before this matters: with nothing changed, a save leaves an unloadable file
        // where it is.
        Prefs.Save();
        Assert.Single(DamagedCopies());
        Prefs.Reset();
        Prefs.Load();
        Assert.Equal(3, Prefs.GetInt("coins"));
        Assert.DoesNotContain(logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void AFileOverTheLimitIsRefusedWithoutReadingIt()
    {
        HostileFiles.MakeOversized(PrefsFile, BoundedFile.RecordLimit);
        long before = GC.GetAllocatedBytesForCurrentThread();

        Prefs.Load();

        // The counter includes memory already collected, so a read of the whole file would show.
        // The bound is 1 << 20, or 1,048,576 bytes.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
        Assert.Contains(logs, l => l.Level == LogLevel.Warning && l.Message.Contains("larger than the limit"));
    }

    [Theory]
    [InlineData("\uFEFF{ \"coins\": { \"int\": 5 } }")]
    [InlineData("{ \"coins\": { \"int\": 5 }, }")]
    [InlineData("// saved by hand\n{ \"coins\": { \"int\": 5 } }")]
    public void HarmlessEditsStillRead(string text)
    {
        File.WriteAllText(PrefsFile, text, new System.Text.UTF8Encoding(false));
        Prefs.Load();
        Assert.Equal(5, Prefs.GetInt("coins"));
        Assert.Empty(logs);
    }

    [Fact]
    public void UnreadablePrefsAreKeptAsideBeforeTheFirstSaveAndOnlyAFewCopiesStay()
    {
        // Runs two rounds more than the number of copies kept, so older copies have to be dropped.
        for (int round = 0; round < PersistentData.DamagedCopiesKept + 2; round++)
        {
            // Cut off after the number, so it never parses, and the number tells the rounds apart.
            // It overwrites the good file saved by the round before.
            File.WriteAllText(PrefsFile, "{ \"coins\": { \"int\": " + round);
            Prefs.Load();
            Prefs.SetInt("fresh", round);
            Prefs.Save();
        }
        var copies = DamagedCopies();
        Assert.Equal(PersistentData.DamagedCopiesKept, copies.Length);
        // The newest damaged bytes are among the kept ones, as they were.
        Assert.Contains(copies, c => File.ReadAllText(c) == "{ \"coins\": { \"int\": " + (PersistentData.DamagedCopiesKept + 1));
        Assert.Contains(logs, l => l.Level == LogLevel.Warning && l.Message.Contains("kept as " + Prefs.FileName + ".damaged-"));
        Prefs.Reset();
        Prefs.Load();
        Assert.Equal(PersistentData.DamagedCopiesKept + 1, Prefs.GetInt("fresh"));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("full folder")]
    [UnixInlineData("pipe")]
    [InlineData("read-only file")]
    public void AStaleTemporaryFromACrashNeverBlocksASave(string kind)
    {
        string temp = PrefsFile + ".tmp";
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(temp); break;
            // Separate from the empty folder because a plain, non-recursive delete fails on a
            // folder with contents.
            case "full folder": Directory.CreateDirectory(temp); File.WriteAllText(Path.Combine(temp, "x"), "x"); break;
            case "pipe": HostileFiles.MakePipe(temp); break;
            // On Windows a read-only file can't be deleted until the attribute is cleared.
            case "read-only file": File.WriteAllText(temp, "old"); File.SetAttributes(temp, FileAttributes.ReadOnly); break;
        }
        var watch = Stopwatch.StartNew();

        Prefs.SetInt("coins", 8);
        Prefs.Save();

        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2), $"{kind} took {watch.Elapsed}");
        Assert.DoesNotContain(logs, l => l.Level == LogLevel.Error);
        Prefs.Reset();
        Prefs.Load();
        Assert.Equal(8, Prefs.GetInt("coins"));
    }

    /// <summary>
    /// 2147483648 is int.MaxValue + 1 and 1e39 is beyond float's largest value, about 3.4e38. 1.5
    /// overflows nothing but is no int. A rejected entry is stored under neither type, so both
    /// getters return their default of 7.
    /// </summary>
    [Theory]
    [InlineData("{ \"n\": { \"int\": 2147483648 } }")]
    [InlineData("{ \"n\": { \"int\": -99999999999999999999 } }")]
    [InlineData("{ \"n\": { \"float\": 1e39 } }")]
    [InlineData("{ \"n\": { \"int\": 1.5 } }")]
    public void NumbersThatOverflowTheirTypeKeepTheDefaultWithAWarning(string text)
    {
        File.WriteAllText(PrefsFile, text);
        Prefs.Load();
        Assert.Equal(7, Prefs.GetInt("n", 7));
        Assert.Equal(7f, Prefs.GetFloat("n", 7f));
        Assert.Contains(logs, l => l.Level == LogLevel.Warning && l.Message.Contains("\"n\""));
    }
}
