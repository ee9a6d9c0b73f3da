/*
 * Tests input recordings from end to end: their text form, recording a run, replaying it, and what
 * happens when a file is full, unreadable, too large or cannot be written. A game given
 * RecordInputPath writes its file when it shuts down, so the tests dispose of that game before
 * loading the file. The recording is then passed to a new game as ReplayInput, and that game is
 * stepped without a script. Comparing the action traces of both runs shows whether the replay did
 * the same. The remaining tests build recordings or files by hand to reach limits and failures.
 */
using Engine.Testing;
using PlatformChecks;
using Xunit;

namespace Engine.Tests;

public class InputRecordingTests
{
    [Fact]
    public void EveryKindOfEventSurvivesTheTextForm()
    {
        // The values are picked to strain the text form: a character outside ASCII, negative
        // numbers, and fractions such as -0.1 and 1/3 that have no exact binary form and must
        // still read back as the same float. Several events share a frame, so their order has to
        // survive too.
        var events = new[]
        {
            new RecordedInputEvent(1, InputEvent.GamepadConnect(3)),
            new RecordedInputEvent(1, InputEvent.KeyDown(Key.LeftShift)),
            new RecordedInputEvent(2, InputEvent.Text('€')),
            new RecordedInputEvent(2, InputEvent.MouseMove(12.25f, -0.1f)),
            new RecordedInputEvent(3, InputEvent.MouseDown(MouseButton.Middle)),
            new RecordedInputEvent(3, InputEvent.Scroll(0, -1.5f)),
            new RecordedInputEvent(4, InputEvent.GamepadButtonDown(3, GamepadButton.DpadLeft)),
            new RecordedInputEvent(4, InputEvent.GamepadAxisValue(3, GamepadAxis.RightTrigger, 1f / 3)),
            new RecordedInputEvent(5, InputEvent.TouchBegin(7, 1, 2)),
            new RecordedInputEvent(5, InputEvent.TouchCancel(7)),
            new RecordedInputEvent(9, InputEvent.GamepadDisconnect(3)),
        };
        // The scene name holds a space, and the stage value a space and an equals sign, both of
        // which also have a role in the start line. They must come back as part of the values.
        var start = InputRecording.StartOf("Stage Start", new Dictionary<string, string> { ["stage"] = "mine 01=a", ["mode"] = "hard" });
        var recording = new InputRecording("00ff", 0.02f, -4, 9, events, start);
        var back = InputRecording.Parse(recording.ToText(), "x.rec");
        Assert.Equal(events, back.Events);
        Assert.Equal(("00ff", 0.02f, -4, 9, start), (back.ActionsHash, back.FrameDelta, back.Seed, back.Frames, back.Start));
        // The settings are described in order of their names, so mode comes before stage although
        // it was added last.
        Assert.Equal("mode hard, stage mine 01=a (scene Stage Start)", InputRecording.DescribeStart(back.Start!));
    }

    [Fact]
    public void ARecordedRunReplaysToTheSameActionTrace()
    {
        using var temp = TempFolder.Create("vell-rec");
        var file = temp.In("run.rec");
        List<string> first;
        using (var game = TestGame.Create(new TestGameOptions { RecordInputPath = file }))
        {
            var player = InputFixture.Player();
            first = InputFixture.Trace(player.Actions!.FindAction("Move")!, player.Actions.FindAction("Jump")!);
            // Fifteen frames: one for each of the seven steps with events, and 3 + 5 for the two
            // waits. The steps with "+" put two events into one frame.
            InputFixture.Run(game, "kd w; wait 3; kd d + gc; ku w; stick 0.7 0.2; gd south; wait 5; gu south + stick 0 0; ku d");
        }
        var recording = InputRecording.Load(file);
        Assert.Equal(15, recording.Frames);
        using (var game = TestGame.Create(new TestGameOptions { ReplayInput = recording }))
        {
            var player = InputFixture.Player();
            var second = InputFixture.Trace(player.Actions!.FindAction("Move")!, player.Actions.FindAction("Jump")!);
            // No script this time: the input comes from the recording, so stepping is enough. The
            // player and its traces are set up before the first frame, as in the recorded run.
            game.Step(recording.Frames);
            // Guards the comparison below, which two empty traces would pass as well.
            Assert.Equal(9, first.Count);
            Assert.Equal(first, second);
        }
    }

    [Fact]
    public void ATapWithinOneFrameIsRecordedInThatFrameAndReplaysAsOnePressAndRelease()
    {
        using var temp = TempFolder.Create("vell-rec");
        var file = Path.Combine(temp, "run.rec");
        try
        {
            List<string> first;
            using (var game = TestGame.Create(new TestGameOptions { RecordInputPath = file }))
            {
                var player = InputFixture.Player();
                first = FramedTrace(player.Actions!.FindAction("Jump")!, player.Actions.FindAction("Fire")!);
                // The two waits put the key's tap in frame 3 and the mouse's in frame 6, with
                // quiet frames after each for the release to show.
                InputFixture.Run(game, "wait 2; kd space + ku space; wait 2; md + mu; wait 2");
            }
            var recording = InputRecording.Load(file);
            // The file keeps both changes on the frame the source gave them.
            Assert.Equal([(3, InputEventKind.KeyDown), (3, InputEventKind.KeyUp), (6, InputEventKind.MouseDown), (6, InputEventKind.MouseUp)],
                recording.Events.Select(e => (e.Frame, e.Event.Kind)));
            // Both changes arrive in one frame, but the action sees the release a frame later:
            // pressed in 3, cancelled in 4. Otherwise a tap this short would be over before a game
            // could read it as down.
            Assert.Equal(["Jump:Started@3", "Jump:Performed@3", "Jump:Canceled@4", "Fire:Started@6", "Fire:Performed@6", "Fire:Canceled@7"], first);
            using (var game = TestGame.Create(new TestGameOptions { ReplayInput = recording }))
            {
                var player = InputFixture.Player();
                var second = FramedTrace(player.Actions!.FindAction("Jump")!, player.Actions.FindAction("Fire")!);
                // Two frames past the end of the recording, so that anything it still raised after
                // its last frame would make the traces differ.
                game.Step(recording.Frames + 2);
                Assert.Equal(first, second);
            }
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>Each row: the start line of a recording file (null: none, an older file), the log it must give when
    /// replayed in a run that starts on no scene, and what that log must say (a match gives none).</summary>
    [Theory]
    [InlineData("start scene=Arena stage=one", LogLevel.Error, "run.rec: recorded on stage one (scene Arena), but this run starts on no scene; it would not replay the same run")]
    [InlineData(null, LogLevel.Warning, "run.rec does not say where it was recorded (an older recording); it is replayed on no scene.")]
    [InlineData("start scene=", null, null)]
    public void AReplayIsCheckedAgainstWhereItWasRecorded(string? startLine, LogLevel? level, string? text)
    {
        // A smallest valid file with no events. For null the start line is left out altogether,
        // which is not the same as a start line that names no scene.
        var recording = InputRecording.Parse($"input-recording/1\nactions ab\nframeDelta 0.02\nseed 1\nframes 2\n{(startLine is null ? "" : startLine + "\n")}events\n", "run.rec");
        using var game = TestGame.Create(new TestGameOptions { ReplayInput = recording });
        // Only warnings and errors that name the file are kept, so other log lines do not disturb
        // the check.
        var logs = game.Logs.Where(l => l.Level >= LogLevel.Warning && l.Message.Contains("run.rec", StringComparison.Ordinal)).ToList();
        if (level is null) Assert.Empty(logs);
        else
        {
            var log = Assert.Single(logs);
            Assert.Equal((level.Value, text), (log.Level, log.Message));
            // The error is declared as expected, with a part of its text; the warning row needs no
            // such call.
            if (level == LogLevel.Error) game.ExpectLog(LogLevel.Error, "recorded on");
        }
    }

    /// <summary>
    /// Like InputFixture.Trace, but with the frame number in place of the value, for tests where
    /// the moment matters: "Jump:Started@3".
    /// </summary>
    static List<string> FramedTrace(params InputAction[] actions)
    {
        var trace = new List<string>();
        foreach (var action in actions)
        {
            void Add(ActionContext c) => trace.Add($"{c.Name}:{c.Phase}@{Time.FrameCount}");
            action.Started += Add;
            action.Performed += Add;
            action.Canceled += Add;
        }
        return trace;
    }

    [Fact]
    public void AFullRecorderStopsAtTheLastWholeFrameSoTheFileStaysReadable()
    {
        using var game = TestGame.Create();
        // With room for 5 events and 2 in each frame, frames 1 and 2 fill 4 places. Frame 3 would
        // need 6, so it is refused whole and not cut in half.
        var recorder = new InputRecorder("ab", 1f / 60, 1, maxEvents: 5);
        var frame = new List<InputEvent> { InputEvent.KeyDown(Key.A), InputEvent.KeyUp(Key.A) };
        for (int f = 1; f <= 4; f++) recorder.Record(f, frame);
        // A smaller frame would still fit, but a full recorder stays full: the file ends with the last whole frame.
        recorder.Record(5, [InputEvent.KeyDown(Key.B)]);
        game.ExpectLog(LogLevel.Warning, "full after 2 frames");
        var recording = recorder.Build();
        Assert.True(recorder.IsFull);
        // Two frames and four events: the frame count stops together with the events, so the
        // recording does not claim frames whose input it lacks.
        Assert.Equal((2, 4), (recording.Frames, recording.Events.Count));
        Assert.Equal(4, InputRecording.Parse(recording.ToText(), "full.rec").Events.Count);
        // Ties two limits together: even at 90 bytes for each event, a recorder filled to its
        // default limit writes a file below the size limit for recordings. Raising one may require
        // raising the other. The L makes the product 64 bits wide.
        Assert.True(InputRecorder.DefaultMaxEvents * 90L < InputRecording.MaxFileBytes);
    }

    /// <summary>A pipe in place of one of the content's input action files makes the check say so at once, naming both files.</summary>
    [UnixFact]
    public void AnUnreadableInputActionFileIsAMismatchNamingIt()
    {
        using var temp = TempFolder.Create("vell-rec-content");
        var root = temp.Path;
        Directory.CreateDirectory(Path.Combine(root, InputActionAsset.Folder));
        var actions = Path.Combine(root, InputActionAsset.Folder, "Game" + InputActionAsset.FileExtension);
        File.WriteAllText(actions, "{}");
        var recording = new InputRecording(InputRecording.HashActionFiles(root), 0.02f, 1, 1, []);
        // The hash was taken from the same folder, so there is no mismatch yet. This shows that
        // the message below comes from the pipe alone.
        Assert.Null(recording.Mismatch(root, "run.rec"));

        File.Delete(actions);
        // Opening a pipe for reading waits until something opens it for writing. The check has to
        // see what kind of file it is beforehand, hence the time limit below.
        HostileFiles.MakePipe(actions);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var why = recording.Mismatch(root, "run.rec");

        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(3), $"took {watch.Elapsed}");
        Assert.Equal("run.rec: the content's input actions cannot be compared: input/Game.inputactions.json: $: is not a regular file (a pipe, socket or device)", why);
    }

    /// <summary>Each row: a hostile or large file and what reading it must end in (null: it is read). Every file is
    /// read line by line: reading costs a few times the file's size at most, never a copy of it per line.</summary>
    [Theory]
    [InlineData("blank lines", null)]
    [InlineData("events over the frames' share", "line 4112: more events than a recording of 1 frames holds (at most 4104)")]
    [InlineData("events over the most a recording holds", "line 720008: more events than a recording of 5184000 frames holds (at most 720000)")]
    [InlineData("the most events", null)]
    public void ARecordingIsReadInMemoryBoundedByItsSize(string shape, string? refusal)
    {
        using var temp = TempFolder.Create("vell-rec");
        var file = Path.Combine(temp, "run.rec");
        try
        {
            int frames = shape switch { "blank lines" => 10, "events over the frames' share" => 1, _ => InputRecording.MaxFrames };
            // The default arm serves the row that goes over the most a recording holds: 2,800,000
            // events against a limit of 720,000, so that reading on to the end would be costly.
            int events = shape switch { "blank lines" => 0, "events over the frames' share" => 5000, "the most events" => InputRecording.MaxEvents, _ => 2_800_000 };
            using (var w = new StreamWriter(file))
            {
                w.Write($"input-recording/1\nactions ab\nframeDelta 0.02\nseed 1\nframes {frames}\nstart scene=Arena\nevents\n");
                // 63 << 20 is about 66 million line ends, a large file made of nothing but empty
                // lines.
                if (shape == "blank lines") w.Write(new string('\n', 63 << 20));
                for (int i = 0; i < events; i++) w.Write("1 KeyDown 0 A 0 0\n");
            }
            long size = new FileInfo(file).Length;
            // Counts the bytes this thread has allocated so far, and a collection does not lower
            // it. The difference is therefore the total cost of the load, not what is still in
            // memory.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = System.Diagnostics.Stopwatch.StartNew();
            InputRecording? recording = null;
            // The exception is caught and kept, so that a refused file has its memory and time
            // checked as well.
            var error = Record.Exception(() => recording = InputRecording.Load(file));
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            if (refusal is null)
            {
                Assert.Null(error);
                Assert.Equal(events, recording!.Events.Count);
            }
            else Assert.Equal($"{file} {refusal}", Assert.IsType<InputRecordingException>(error).Message);
            // The allowance is 2 MB plus one and a half times the file. For 2,800,000 events of 18
            // bytes the file is about 50.4 MB and the limit about 77.6 MB.
            Assert.True(allocated < 2_000_000 + size * 3 / 2, $"{allocated / 1e6:F1} MB for a file of {size / 1e6:F1} MB");
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), $"took {watch.Elapsed}");
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>A checkout that turned the input action files' line ends into CRLF keeps the hash its recordings were made with.</summary>
    [Fact]
    public void TheActionsHashIsTheSameForACheckoutWithCrlfLineEnds()
    {
        var content = TestPaths.InRepository("content");
        using var temp = TempFolder.Reserve("vell-rec-crlf");
        var root = temp.Path;
        try
        {
            var from = Path.Combine(content, InputActionAsset.Folder);
            var files = Directory.GetFiles(from, "*" + InputActionAsset.FileExtension, SearchOption.AllDirectories);
            Assert.NotEmpty(files);
            foreach (var f in files)
            {
                var to = Path.Combine(root, InputActionAsset.Folder, Path.GetRelativePath(from, f));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                // Brought to plain line feeds first. A checkout that already has CRLF would
                // otherwise end up with two carriage returns in front of each line feed.
                var text = File.ReadAllText(f).Replace("\r\n", "\n");
                // A file without a line end would be the same in both forms and prove nothing.
                Assert.Contains('\n', text);
                File.WriteAllText(to, text.Replace("\n", "\r\n"));
            }
            Assert.Equal(InputRecording.HashActionFiles(content), InputRecording.HashActionFiles(root));

            // The hash does see a change of what the files say.
            var first = Path.Combine(root, InputActionAsset.Folder, Path.GetRelativePath(from, files[0]));
            // One added space is enough to change the hash, so the tolerance covers line ends and
            // not white space in general.
            File.AppendAllText(first, " ");
            Assert.NotEqual(InputRecording.HashActionFiles(content), InputRecording.HashActionFiles(root));
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Each row: where a run's recording goes ({dir} a fresh folder, {file} a plain file there). Over an older
    /// recording and into a folder still to be made, the file is written; where it cannot be written, the error
    /// says so and where the input was kept instead, and the shutdown goes on.
    /// </summary>
    [Theory]
    [InlineData("{dir}/run.rec", true)]
    [InlineData("{dir}/new/deeper/run.rec", true)]
    [InlineData("{file}/run.rec", false)]
    [InlineData("{dir}", false)]
    [InlineData("", false)]
    public void ARunsRecordingIsWrittenWholeOrKeptUnderAnotherName(string target, bool written)
    {
        using var temp = TempFolder.Reserve("vell-rec-write");
        var dir = temp.Path;
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(dir);
        // An ordinary file used as if it were a folder: no recording can be created beneath it.
        var plain = Path.Combine(dir, "plain.txt");
        File.WriteAllText(plain, "x");
        var path = target.Replace("{dir}", dir).Replace("{file}", plain);
        try
        {
            // The second run finds the file the first one left. The wait differs between the runs,
            // so a stale recording would have its events on the wrong frames.
            for (int run = 1; run <= 2; run++)
            {
                IReadOnlyList<LogEntry> logs;
                using (var game = TestGame.Create(new TestGameOptions { RecordInputPath = path, PersistentDataPath = data }))
                {
                    InputFixture.Run(game, $"wait {run}; kd w; wait 2; ku w");
                    // Announced before Dispose, because the file is written during shutdown and
                    // that is when the error is logged.
                    if (!written) game.ExpectLog(LogLevel.Error, "The input recording couldn't be written to");
                    // Disposed by hand so that the logs read next include those of the shutdown.
                    // The using statement disposes it a second time, which therefore has to be
                    // harmless.
                    game.Dispose();
                    logs = game.Logs;
                }
                string file = path;
                if (!written)
                {
                    var line = Assert.Single(logs, l => l.Level == LogLevel.Error).Message;
                    // The place where the input was kept is known only from the message, so this
                    // wording is part of what is tested. The file must lie under the run's
                    // persistent data folder.
                    var match = System.Text.RegularExpressions.Regex.Match(line, "the run's input was kept as (.+)\\.$");
                    Assert.True(match.Success, line);
                    file = match.Groups[1].Value;
                    Assert.StartsWith(data, file);
                }
                var recording = InputRecording.Load(file);
                // Run 1 presses in frame 2 and releases in frame 5; run 2 does so in frames 3 and
                // 6.
                Assert.Equal([(run + 1, InputEventKind.KeyDown), (run + 4, InputEventKind.KeyUp)], recording.Events.Select(e => (e.Frame, e.Event.Kind)));
                // No temporary file may be left beside the finished recording, in the second run
                // as in the first.
                Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(file)!, "*.tmp"));
            }
            // The shutdown went on to the end: the next run starts.
            using (TestGame.Create()) { }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>A pipe or device where the recording should go is never opened or replaced: the run's input is kept aside.</summary>
    [UnixFact]
    public void ARecordingIsNotWrittenOverAPipeOrDevice()
    {
        using var dir = TempFolder.Create("vell-rec-pipe");
        var pipe = Path.Combine(dir, "run.rec");
        HostileFiles.MakePipe(pipe);
        foreach (var path in new[] { pipe, "/dev/null" })
        {
            // WhyNotWritable gives the reason as text, or null if the path can be used. Save
            // refuses the same paths with an IOException.
            Assert.Equal($"{path} is not a regular file (a pipe, socket or device); a recording is not written over it", InputRecording.WhyNotWritable(path));
            var recording = new InputRecording("ab", 0.02f, 1, 1, []);
            var watch = System.Diagnostics.Stopwatch.StartNew();
            Assert.Contains("is not a regular file", Assert.Throws<IOException>(() => recording.Save(path)).Message);
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2));
        }
        // Looked at again after Save: both are still special files, so neither was replaced by a
        // regular one.
        Assert.Equal(Storage.FileKind.Special, Storage.NativeFile.KindOf(pipe));
        Assert.Equal(Storage.FileKind.Special, Storage.NativeFile.KindOf("/dev/null"));
        // A folder that does not exist yet is no reason to refuse.
        Assert.Null(InputRecording.WhyNotWritable(Path.Combine(dir, "later", "run.rec")));
        // Apart from folders, the pipe is all there is, so the refused saves left no partial or
        // temporary file behind.
        Assert.Equal([pipe], Directory.GetFileSystemEntries(dir).Where(e => !Directory.Exists(e)));
    }
}
