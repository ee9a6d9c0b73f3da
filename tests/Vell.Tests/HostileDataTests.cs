/*
 * Damages a saved game in a chosen way, starts the game on it and checks time, memory, warnings
 * and what is left on disk. PrepareValidSave first lets the game write a real save, then edits
 * entries in prefs.json; faults of the file itself are applied afterwards to the finished file.
 * The measured start follows, and the expected Outcome picks the checks. Some outcomes start the
 * game again on the same folder to see what lasted. The marker version tells the prepared record
 * from a fresh one.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Engine.Storage;
using Engine.Testing;
using PlatformChecks;
using Tarnwick;
using Tarnwick.Platforms;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// The game's own start-up over data folders a player (or a broken disk) left damaged or hostile. Every case must
/// start within the budgets, give a fresh record where the data was unreadable with a warning, and leave the
/// damaged bytes on disk. Budgets per start: 200 MB allocated, 2 s.
/// </summary>
public class HostileDataTests : IDisposable
{
    /// <summary>
    /// 200 shifted left by 20 is 209,715,200 bytes; the failure message shifts back by 20 to print
    /// megabytes.
    /// </summary>
    const long MemoryBudget = 200L << 20;
    static readonly TimeSpan TimeBudget = TimeSpan.FromSeconds(2);
    // A marker only the prepared record holds: a fresh record gets the running version.
    const string Marker = "9.9.9";

    /// <summary>
    /// Shared by the preparing start, the measured start and any later start of one case, so each
    /// sees what the one before left on disk.
    /// </summary>
    readonly TempFolder folder = TempFolder.Create("vell-hostile");

    public void Dispose()
    {
        folder.Dispose();
        GC.SuppressFinalize(this);
    }

    string PrefsFile => Path.Combine(folder, Prefs.FileName);

    /// <summary>
    /// Goes through the "Start" scene so that the game's own start-up loads the save. Prefs is used
    /// as a static, so its values are read while a game started here is still running.
    /// </summary>
    static TestGame Start(string data) => TestGame.Create(new TestGameOptions { PersistentDataPath = data, StartScene = "Start" });

    static GameProgressBase Current(TestGame game) => game.Find<ProgressController>()!.CurrentProgress!;

    /// <summary>A first run that saves slot 0 with the marker; then <paramref name="edit"/> changes the entries of prefs.json as a player could.</summary>
    void PrepareValidSave(Action<JsonObject, PlayerPrefsPersistentStorageService> edit, Action<VellGameProgress>? fill = null)
    {
        // The seed is taken while the game runs and kept for later, because the edit needs it to
        // compute hashes that the next start accepts.
        string seed;
        using (var game = Start(folder))
        {
            var progress = game.Find<ProgressController>()!;
            progress.CurrentProgress!.LastVersionOpened = Marker;
            // Must run before the save below, otherwise what it adds to the record never reaches
            // the blob.
            fill?.Invoke(progress.CurrentProgress);
            progress.SaveCurrentProgress();
            game.Step(2);
            seed = CoreSettings.Instance.ProgressMd5Seed;
        }
        // Read only after the game has been disposed, so the edits are made to its finished file
        // and no running game writes over them.
        var entries = JsonNode.Parse(File.ReadAllText(PrefsFile))!.AsObject();
        edit(entries, new PlayerPrefsPersistentStorageService(seed));
        File.WriteAllText(PrefsFile, entries.ToJsonString());
    }

    static string Base64(Action<BinaryWriter> body)
    {
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            // These values take 17 bytes: one byte and four ints. The size sum for the small
            // records below counts on that.
            w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
            body(w);
        }
        return Convert.ToBase64String(stream.ToArray());
    }

    /// <summary>Where the length of an object array record with this length and body starts.</summary>
    static int IndexOfObjectsArray(byte[] data, byte[] lengthAndBody)
    {
        // The search starts at 5 because a match needs the tag byte 16 five places earlier, with a
        // four-byte id between it and the length. The index returned is that of the length, not of
        // the tag, so a caller can replace length and body and leave the array's tag and id alone.
        for (int i = 5; i <= data.Length - lengthAndBody.Length; i++)
            if (data[i - 5] == 16 && data.AsSpan(i, lengthAndBody.Length).SequenceEqual(lengthAndBody)) return i;
        throw new InvalidOperationException("The save holds no such array.");
    }

    static void SetBlob(JsonObject entries, PlayerPrefsPersistentStorageService store, string data)
    {
        // Data and hash are replaced together so that the hash matches the damaged blob. The start
        // then gets past the hash comparison and has to refuse the content itself.
        entries["TWK_Progress_0"] = new JsonObject { ["string"] = data };
        entries["TWK_Progress_0hash"] = new JsonObject { ["string"] = store.md5Hash(data) };
    }

    /// <summary>How a case leaves the data: the record kept or fresh, and where the damaged bytes must still be.</summary>
    public enum Outcome { Kept, FreshBlobKeptUnderDamagedKey, FreshBlobKeptInFile, FreshFileKeptAside }

    /// <summary>
    /// The names are matched as text by two switches in the test: the first edits entries, the
    /// second the file. A name found in neither runs on the undamaged save, so a new or renamed
    /// case must be changed in both places.
    /// </summary>
    public static TheoryData<string, Outcome> Cases() => new()
    {
        { "declared lengths far beyond the data", Outcome.FreshBlobKeptUnderDamagedKey },
        { "an array of int.MaxValue nulls", Outcome.FreshBlobKeptUnderDamagedKey },
        { "many small records", Outcome.FreshBlobKeptInFile },
        { "many small records just within the size limit", Outcome.FreshBlobKeptUnderDamagedKey },
        { "a 12 MB slot", Outcome.FreshBlobKeptInFile },
        { "a stage result declaring 50 million objectives", Outcome.FreshBlobKeptUnderDamagedKey },
        { "one character changed in the blob", Outcome.FreshBlobKeptUnderDamagedKey },
        { "deep nesting", Outcome.FreshFileKeptAside },
        { "a truncated file", Outcome.FreshFileKeptAside },
        { "a file over the size limit", Outcome.FreshFileKeptAside },
        { "a stale temporary folder", Outcome.Kept },
        { "a byte-order mark", Outcome.Kept },
        { "a trailing comma", Outcome.Kept },
        { "LastProgress -1", Outcome.Kept },
        { "LastProgress 2147483647", Outcome.Kept },
    };

    /// <summary>The cases that need a device link or a named pipe.</summary>
    public static TheoryData<string, Outcome> UnixCases() => new()
    {
        { "an endless file", Outcome.FreshFileKeptAside },
        { "a named pipe", Outcome.FreshFileKeptAside },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    [UnixMemberData(nameof(UnixCases))]
    public void TheGameStartsOnHostileDataWithinBudget(string name, Outcome outcome)
    {
        // Holds the exact text put in the slot, for comparison with the copy the game keeps. It
        // stays null in cases that do not touch the blob.
        string? damagedBlob = null;
        PrepareValidSave((entries, store) =>
        {
            switch (name)
            {
                case "declared lengths far beyond the data":
                    // Declares int.MaxValue elements but supplies a single int, so a reader that
                    // allocates by the declared length would far exceed the memory budget.
                    SetBlob(entries, store, damagedBlob = Base64(w => { w.Write((byte)15); w.Write(1); w.Write(int.MaxValue); w.Write((byte)8); w.Write(5); }));
                    break;
                case "an array of int.MaxValue nulls":
                    // Here the data agrees with itself: one short run of nulls covers the whole
                    // declared length, so a check for missing data alone would not catch it.
                    SetBlob(entries, store, damagedBlob = Base64(w => { w.Write((byte)16); w.Write(1); w.Write(int.MaxValue); w.Write((byte)14); w.Write(int.MaxValue); w.Write((byte)11); }));
                    break;
                case "many small records":
                case "many small records just within the size limit":
                case "a 12 MB slot":
                    // Six bytes a record; the header, the array and the end take 27.
                    int count = name switch { "a 12 MB slot" => 1_500_000, "many small records" => 300_000, _ => (Serializer.MaxSavedBytes - 27) / 6 };
                    // With 300,000 records the data is 1,800,027 bytes, or 2,400,036 characters of
                    // Base64. With 1,500,000 it is 12,000,036 characters. The remaining case
                    // divides the limit by the record size, rounding down, and so never goes over
                    // it.
                    SetBlob(entries, store, damagedBlob = Base64(w =>
                    {
                        w.Write((byte)16); w.Write(1); w.Write(count);
                        for (int i = 0; i < count; i++) { w.Write((byte)8); w.Write((byte)8); w.Write(i); }
                        w.Write((byte)11);
                    }));
                    // Checks the case itself: only the name with "within" may fit the text limit.
                    // If the limit changes, this fails here and not later as a puzzling outcome.
                    Assert.Equal(name.Contains("within", StringComparison.Ordinal), damagedBlob.Length <= Serializer.MaxSavedText);
                    break;
                case "a stage result declaring 50 million objectives":
                    // The stage's three empty objectives become one run of nulls as long as the declared length.
                    var bytes = Convert.FromBase64String(entries["TWK_Progress_0"]!["string"]!.GetValue<string>());
                    // The pattern is the length 3 as a little-endian int followed by three
                    // one-byte entries, seven bytes in all.
                    int at = IndexOfObjectsArray(bytes, [3, 0, 0, 0, 10, 10, 10]);
                    byte[] run = [.. BitConverter.GetBytes(50_000_000), 14, .. BitConverter.GetBytes(50_000_000)];
                    // Nine new bytes replace those seven, which is why the rest of the data
                    // resumes at index + 7. The other bytes of the real save are unchanged.
                    SetBlob(entries, store, damagedBlob = Convert.ToBase64String([.. bytes[..at], .. run, .. bytes[(at + 7)..]]));
                    break;
                case "one character changed in the blob":
                    var chars = entries["TWK_Progress_0"]!["string"]!.GetValue<string>().ToCharArray();
                    // Picks a letter that differs from the present one, so the text is sure to
                    // change while its length stays the same.
                    chars[chars.Length / 2] = chars[chars.Length / 2] == 'A' ? 'B' : 'A';
                    // Only the data entry is replaced. The old hash entry stays and no longer
                    // matches, unlike in the cases that use SetBlob.
                    entries["TWK_Progress_0"] = new JsonObject { ["string"] = damagedBlob = new string(chars) };
                    break;
                case "LastProgress -1": entries["LastProgress"] = new JsonObject { ["int"] = -1 }; break;
                case "LastProgress 2147483647": entries["LastProgress"] = new JsonObject { ["int"] = int.MaxValue }; break;
            }
        }, record => record.GetStageProgress(new StageInfo { Id = "mine_01" }));
        // Taken after the edits and before the file is damaged, as the base for the truncated,
        // byte-order mark and trailing comma cases.
        byte[] valid = File.ReadAllBytes(PrefsFile);
        byte[]? damagedFile = null;
        switch (name)
        {
            case "deep nesting":
                File.WriteAllText(PrefsFile, new string('[', 100_000) + new string(']', 100_000));
                break;
            case "an endless file":
                File.Delete(PrefsFile);
                HostileFiles.MakeEndless(PrefsFile);
                break;
            case "a named pipe":
                File.Delete(PrefsFile);
                HostileFiles.MakePipe(PrefsFile);
                break;
            case "a truncated file":
                File.WriteAllBytes(PrefsFile, valid[..(valid.Length / 2)]);
                break;
            case "a file over the size limit":
                HostileFiles.MakeOversized(PrefsFile, BoundedFile.RecordLimit);
                break;
            case "a stale temporary folder":
                // A folder with a file in it occupies the name prefs.json plus ".tmp"; the save
                // must still be read without a warning.
                Directory.CreateDirectory(PrefsFile + ".tmp");
                File.WriteAllText(Path.Combine(PrefsFile + ".tmp", "left"), "over");
                break;
            case "a byte-order mark":
                File.WriteAllBytes(PrefsFile, [0xEF, 0xBB, 0xBF, .. valid]);
                break;
            case "a trailing comma":
                var text = Encoding.UTF8.GetString(valid).TrimEnd();
                // Drops the closing brace, then puts it back after a comma. The content is
                // otherwise the same, so the record must be kept.
                File.WriteAllText(PrefsFile, text[..^1].TrimEnd() + ",\n}\n");
                break;
        }
        // Links and pipes are left out because reading the endless file or the pipe here would not
        // return. For them damagedFile stays null and only the presence of the moved entry is
        // checked.
        if (File.Exists(PrefsFile) && new FileInfo(PrefsFile).LinkTarget is null && name != "a named pipe") damagedFile = File.ReadAllBytes(PrefsFile);

        // The counter only grows, whatever the collector frees, so the difference is all that was
        // allocated during the start and three steps, not what is still held.
        long before = GC.GetTotalAllocatedBytes(precise: true);
        var watch = Stopwatch.StartNew();
        List<LogEntry> logs;
        using (var game = Start(folder))
        {
            game.Step(3);
            long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
            Assert.True(watch.Elapsed < TimeBudget, $"{name}: the start took {watch.Elapsed}");
            Assert.True(allocated < MemoryBudget, $"{name}: the start allocated {allocated >> 20} MB");

            // Works in both directions: a kept record must show the marker, and a fresh one must
            // not.
            Assert.Equal(outcome == Outcome.Kept, Current(game).LastVersionOpened == Marker);
            logs = game.Logs.ToList();
        }

        var warnings = logs.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        Assert.DoesNotContain(logs, l => l.Level == LogLevel.Error);
        switch (outcome)
        {
            case Outcome.Kept when name.StartsWith("LastProgress", StringComparison.Ordinal):
                // A slot number out of range, -1 or 2147483647, must not cost the player the
                // record: the marker is still there and the warning says that slot 0 was taken.
                Assert.Contains(warnings, w => w.Contains("LastProgress") && w.Contains("slot 0 is used"));
                break;
            case Outcome.Kept:
                Assert.Empty(warnings);
                break;
            case Outcome.FreshBlobKeptUnderDamagedKey:
                Assert.Contains(warnings, w => w.Contains("slot 0") && w.Contains("TWK_Progress_0"));
                // Refused for its length, not for a fault of the patch.
                if (name.Contains("50 million", StringComparison.Ordinal)) Assert.Contains(warnings, w => w.Contains("declares 50000000 elements"));
                // Read through a second start, which shows that the damaged text was written to
                // disk and not just held by the first game.
                using (var after = Start(folder)) Assert.Equal(damagedBlob, Prefs.GetString("TWK_Progress_0.damaged"));
                break;
            case Outcome.FreshBlobKeptInFile:
                var copy = Assert.Single(Directory.GetFiles(folder, "TWK_Progress_0.damaged-*"));
                Assert.Contains(warnings, w => w.Contains("slot 0") && w.Contains("over the limit") && w.Contains(Path.GetFileName(copy)));
                Assert.Equal(damagedBlob, File.ReadAllText(copy));
                // The store no longer holds it: the next start reads a small file and keeps no second copy.
                Assert.True(new FileInfo(PrefsFile).Length < 64 << 10, $"prefs.json is {new FileInfo(PrefsFile).Length} bytes");
                using (var after = Start(folder))
                {
                    Assert.False(Prefs.HasKey("TWK_Progress_0.damaged"));
                    Assert.DoesNotContain(after.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("TWK_Progress_0"));
                }
                Assert.Single(Directory.GetFiles(folder, "TWK_Progress_0.damaged-*"));
                break;
            case Outcome.FreshFileKeptAside:
                Assert.Contains(warnings, w => w.Contains(Prefs.FileName));
                // Looks for file system entries of any kind, since the thing moved aside may be a
                // link or a pipe.
                var aside = Assert.Single(Directory.GetFileSystemEntries(folder, Prefs.FileName + ".damaged-*"));
                if (damagedFile is not null) Assert.Equal(damagedFile, File.ReadAllBytes(aside));
                else Assert.NotNull(new FileInfo(aside).LinkTarget ?? (File.GetAttributes(aside).ToString()));
                break;
        }
    }
}
