/*
 * Checks that recorded input can be trusted to replay: events keep their values through the text
 * form, and a run recorded to a file gives the same action callbacks when played back. The replay
 * tests build the same player twice, first in a game with RecordInputPath that runs a script, then
 * in a game with ReplayInput that is merely stepped, and compare the two traces. The file is
 * loaded after the recording game has been disposed. The remaining tests cover the recorder's
 * event limit and the hash that ties a recording to the content's input action files.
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
        // fractions, and 1f / 3, which has no short decimal form. Several events share a frame,
        // and frames 6 to 8 have none.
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
        var recording = new InputRecording("00ff", 0.02f, -4, 9, events);
        var back = InputRecording.Parse(recording.ToText(), "x.rec");
        // The comparison is exact, without a tolerance, so the text must carry enough digits to
        // give back the same float.
        Assert.Equal(events, back.Events);
        Assert.Equal(("00ff", 0.02f, -4, 9), (back.ActionsHash, back.FrameDelta, back.Seed, back.Frames));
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
            // Listeners go on before the script runs; added later, they would miss the callbacks
            // of its first frames.
            first = InputFixture.Trace(player.Actions!.FindAction("Move")!, player.Actions.FindAction("Jump")!);
            InputFixture.Run(game, "kd w; wait 3; kd d + gc; ku w; stick 0.7 0.2; gd south; wait 5; gu south + stick 0 0; ku d");
        }
        var recording = InputRecording.Load(file);
        // Each script step takes one frame and "wait n" takes n: 1 + 3 + 1 + 1 + 1 + 1 + 5 + 1 + 1
        // = 15. Changes joined by "+" share a frame.
        Assert.Equal(15, recording.Frames);
        using (var game = TestGame.Create(new TestGameOptions { ReplayInput = recording }))
        {
            var player = InputFixture.Player();
            var second = InputFixture.Trace(player.Actions!.FindAction("Move")!, player.Actions.FindAction("Jump")!);
            // No script runs here; the recording is the source of the input, and stepping its
            // frame count plays it to the end.
            game.Step(recording.Frames);
            // The fixed count keeps the comparison below from passing on two empty traces.
            Assert.Equal(9, first.Count);
            Assert.Equal(first, second);
        }
    }

    [Fact]
    public void ATapWithinOneFrameIsRecordedInThatFrameAndReplaysAsOnePressAndRelease()
    {
        var file = Path.Combine(Path.GetTempPath(), "vell-rec-" + Guid.NewGuid().ToString("N") + ".rec");
        try
        {
            List<string> first;
            using (var game = TestGame.Create(new TestGameOptions { RecordInputPath = file }))
            {
                var player = InputFixture.Player();
                first = FramedTrace(player.Actions!.FindAction("Jump")!, player.Actions.FindAction("Fire")!);
                // The waits place the two taps: frames 1 and 2 are idle, the key tap is on frame
                // 3, 4 and 5 are idle, the click is on frame 6.
                InputFixture.Run(game, "wait 2; kd space + ku space; wait 2; md + mu; wait 2");
            }
            var recording = InputRecording.Load(file);
            // The file keeps both changes on the frame the source gave them.
            Assert.Equal([(3, InputEventKind.KeyDown), (3, InputEventKind.KeyUp), (6, InputEventKind.MouseDown), (6, InputEventKind.MouseUp)],
                recording.Events.Select(e => (e.Frame, e.Event.Kind)));
            // The actions see each release one frame later than the file has it. The recording
            // therefore holds the input as it was before the release was put off, and the replay
            // must put it off again in the same way.
            Assert.Equal(["Jump:Started@3", "Jump:Performed@3", "Jump:Canceled@4", "Fire:Started@6", "Fire:Performed@6", "Fire:Canceled@7"], first);
            using (var game = TestGame.Create(new TestGameOptions { ReplayInput = recording }))
            {
                var player = InputFixture.Player();
                var second = FramedTrace(player.Actions!.FindAction("Jump")!, player.Actions.FindAction("Fire")!);
                // The extra frames let a stray or late callback show up after the recording has
                // run out; it would make the second trace longer than the first.
                game.Step(recording.Frames + 2);
                Assert.Equal(first, second);
            }
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Stamps each callback with the frame it ran in, so a replay that is right in order but off by
    /// a frame still fails. The returned list is empty at first and fills while the game steps,
    /// with all the given actions writing to it in the order they fire.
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
        // With two events a frame, frames 1 and 2 use four of the five places. Frame 3 would need
        // six, so it is left out whole instead of keeping a press without its release.
        var recorder = new InputRecorder("ab", 1f / 60, 1, maxEvents: 5);
        var frame = new List<InputEvent> { InputEvent.KeyDown(Key.A), InputEvent.KeyUp(Key.A) };
        for (int f = 1; f <= 4; f++) recorder.Record(f, frame);
        game.ExpectLog(LogLevel.Warning, "full after 2 frames");
        var recording = recorder.Build();
        Assert.True(recorder.IsFull);
        // Frames is 2, not 4: the recording's length ends with the last frame whose events were
        // all kept.
        Assert.Equal((2, 4), (recording.Frames, recording.Events.Count));
        Assert.Equal(4, InputRecording.Parse(recording.ToText(), "full.rec").Events.Count);
        // Reckons with 90 bytes an event, so that a recorder filled to its default limit still
        // writes a file the loader accepts. The L makes the product a long, which keeps it from
        // overflowing an int.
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
        // Null means the recording fits the content. Checking it first shows that the later
        // mismatch comes from swapping the file and nothing else.
        Assert.Null(recording.Mismatch(root, "run.rec"));

        File.Delete(actions);
        // The pipe takes the same name, so the check still finds it among the action files.
        // Nothing writes to it, and opening such a pipe for reading would normally wait for a
        // writer.
        SpecialFiles.MakePipe(actions);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var why = recording.Mismatch(root, "run.rec");

        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(3), $"took {watch.Elapsed}");
        // The message gives the recording first and then the action file, relative to the content
        // root.
        Assert.Equal("run.rec: the content's input actions cannot be compared: input/Game.inputactions.json: $: is not a regular file (a pipe, socket or device)", why);
    }
}
