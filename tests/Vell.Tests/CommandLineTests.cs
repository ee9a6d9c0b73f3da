/*
 * Checks how command line arguments become run options or a refusal, and how the started game
 * reports both. Many tests call CommandLine.Parse in the test process and look at its Error,
 * ErrorIsUsage and Options; others start the game as a process through InputReplayTests and read
 * its exit code and output, and several do both so that the two agree. Recordings are built as
 * text from Header plus event lines and saved by Write into the test's own temporary folder. Tests
 * that need damaged or extra game content first copy the whole build output there with CopyFolder,
 * so the shared build stays unchanged. A refused command line ends with exit code 2 and no "frames
 * run" text.
 */
using Engine.Hosting;
using Engine.Testing;
using PlatformChecks;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// The expected messages are matched as literal text, some of them in full, so rewording an error
/// or changing the campaign's stage list means changing the rows and asserts here as well.
/// </summary>
public class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row starts with its own
    /// folder. The field is passed as a string argument and also interpolated into expected
    /// messages, so its string conversion and its ToString must both give the folder's path.
    /// </summary>
    readonly TempFolder folder = TempFolder.Create("vell-cli");

    /// <summary>
    /// xUnit calls this after each test case, also after a failed one.
    /// </summary>
    public void Dispose()
    {
        folder.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Hashes the action files in the content folder beside the test build. A recording must carry
    /// this value to be accepted: the row further down with 0123456789abcdef is refused as
    /// "recorded with other input actions".
    /// </summary>
    static string ContentHash() => InputRecording.HashActionFiles(Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>
    /// Saves the text under the test's folder and returns the full path, which the tests pass as an
    /// argument and look for in the messages.
    /// </summary>
    string Write(string name, string text)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    string Header(string? hash = null, int frames = 10) =>
        $"input-recording/1\nactions {hash ?? ContentHash()}\nframeDelta 0.016666668\nseed 7\nframes {frames}\nevents\n";

    /// <summary>
    /// Everything a replay needs comes from the recording: the frame count and seed are read from
    /// its header, and the clock is fixed so that the events fall on the same frames again.
    /// </summary>
    [Fact]
    public void AReplayRunsItsFramesOnTheFixedClockWithItsSeed()
    {
        // Frames 3 and 5 lie within 1..10 and are in rising order, so both events are accepted and
        // the count below is 2.
        var file = Write("ok.rec", Header() + "3 KeyDown 0 Space 0 0\n5 KeyUp 0 Space 0 0\n");
        // There is no --frames here although --headless alone is refused for lacking it; the
        // recording's 10 frames fill that place.
        var cl = CommandLine.Parse(new[] { "--headless", "--replay", file });
        Assert.Null(cl.Error);
        Assert.Equal(10, cl.Options.Frames);
        Assert.Equal(7, cl.Options.Seed);
        Assert.Equal(ClockMode.Fixed, cl.Options.Clock);
        Assert.Equal(2, cl.Options.ReplayInput!.Events.Count);

        // Recording also needs the fixed clock, but its input still comes from the devices. The
        // file does not exist yet, which is fine for a recording target.
        var window = CommandLine.Parse(new[] { "--record", Path.Combine(folder, "new.rec") });
        Assert.Equal(ClockMode.Fixed, window.Options.Clock);
        Assert.Equal(InputMode.Devices, window.Options.Input);
    }

    /// <summary>Each row: the recording's text after a valid header (or a whole text), and what the refusal must say.</summary>
    [Theory]
    [InlineData(null, "3 KeyDown 0 Spcae 0 0\n", "line 7: 'Spcae' is not a valid code for KeyDown")]
    [InlineData(null, "3 KeyDwn 0 Space 0 0\n", "line 7: unknown event 'KeyDwn'")]
    [InlineData(null, "11 KeyDown 0 Space 0 0\n", "line 7: the frame must be 1..10")]
    [InlineData(null, "4 KeyDown 0 Space 0 0\n3 KeyUp 0 Space 0 0\n", "line 8: events must be in frame order")]
    [InlineData(null, "3 GamepadConnect 9 0 0 0\n", "line 7: gamepad slots are 0..3")]
    [InlineData(null, "3 MouseMove 0 0 NaN 0\n", "line 7: x and y must be finite numbers")]
    [InlineData(null, "3 KeyDown 0 Space 0\n", "line 7: an event is")]
    [InlineData("GIF89a", "", "line 1: not an input recording")]
    [InlineData("input-recording/1\nactions 12ab\n", "", "line 3: the file ends early")]
    [InlineData("input-recording/1\nactions 0123456789abcdef\nframeDelta 0.016666668\nseed 7\nframes 10\nevents\n", "", "recorded with other input actions")]
    [InlineData("input-recording/1\nactions 12ab\nframeDelta 0\n", "", "line 3: frameDelta must be a number of seconds in (0, 1]")]
    [InlineData("input-recording/1\nactions 12ab\nframeDelta -0.02\n", "", "line 3: frameDelta must be a number of seconds in (0, 1]")]
    [InlineData("input-recording/1\nactions 12ab\nframeDelta 1.5\n", "", "line 3: frameDelta must be a number of seconds in (0, 1]")]
    [InlineData("input-recording/1\nactions 12ab\nframeDelta 0.02\nseed 1\nframes 1000000000\n", "", "line 5: frames must be a whole number from 0 to 5184000")]
    [InlineData("input-recording/1\nactions 12ab\nframeDelta 0.02\nseed 1\nframes 10\nstart stage=mine_01\nevents\n", "", "line 6: the start must be")]
    public void ABadRecordingIsRefusedWithTheFileAndWhy(string? whole, string events, string why)
    {
        // A row gives either events to put after a valid header or a whole text with empty events.
        // The short whole texts stop right after the faulty line, which shows that the fault is
        // reported before the early end of the file.
        var file = Write("bad.rec", (whole ?? Header()) + events);
        var cl = CommandLine.Parse(new[] { "--headless", "--replay", file });
        Assert.NotNull(cl.Error);
        // The message starts with the option and the file, then gives the reason, so a user with
        // several recordings knows which one is meant.
        Assert.StartsWith("--replay: " + file, cl.Error);
        Assert.Contains(why, cl.Error);
        // The arguments were well formed and only the file was bad, so this does not count as a
        // usage error.
        Assert.False(cl.ErrorIsUsage);
    }

    /// <summary>
    /// Covers paths that fail before any recording text matters: nothing there, too many bytes, a
    /// folder, and no path at all.
    /// </summary>
    [Fact]
    public void AMissingOrOversizedRecordingIsRefusedBeforeItIsRead()
    {
        var missing = CommandLine.Parse(new[] { "--replay", Path.Combine(folder, "none.rec") });
        Assert.Contains("no such file", missing.Error);

        var big = Path.Combine(folder, "big.rec");
        // The limit is taken from InputRecording itself, so this case follows when the limit
        // changes.
        HostileFiles.MakeOversized(big, InputRecording.MaxFileBytes);
        Assert.Contains("too large", CommandLine.Parse(new[] { "--replay", big }).Error);

        Assert.Equal($"--replay: {folder}: is a folder, not a recording", CommandLine.Parse(new[] { "--replay", folder }).Error);

        // With no value there is no file to blame, so this one is a usage error, unlike a bad
        // file.
        var noValue = CommandLine.Parse(new[] { "--replay" });
        Assert.Equal("--replay needs a file name.", noValue.Error);
        Assert.True(noValue.ErrorIsUsage);
    }

    /// <summary>
    /// Opening a named pipe for reading normally blocks until someone writes to it, and /dev/zero
    /// never ends. The kind of file therefore has to be checked before it is opened and read.
    /// </summary>
    [UnixFact]
    public void APipeOrADeviceGivenAsARecordingIsRefusedWithoutWaitingOnIt()
    {
        var pipe = Path.Combine(folder, "pipe.rec");
        HostileFiles.MakePipe(pipe);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Assert.Contains("is not a regular file", CommandLine.Parse(new[] { "--replay", pipe }).Error);
        // This is reached only once Parse has returned, so it catches a slow refusal; a Parse that
        // blocked on the pipe would hang the test here instead of failing it.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2));
        Assert.Contains("is not a regular file", CommandLine.Parse(new[] { "--replay", "/dev/zero" }).Error);
    }

    /// <summary>Each row: what replaces the game's project.json (a pipe, or text) and what the one error line must say.</summary>
    [Theory]
    [UnixInlineData("pipe", "project.json: $: is not a regular file (a pipe, socket or device)")]
    [InlineData("{ \"product\": ", "project.json: invalid JSON at line ")]
    public void ADamagedProjectFileEndsTheGameWithOneLineNamingIt(string damage, string why)
    {
        // The game reads project.json from beside its own program, so the damage is done in a full
        // copy and tests that use the shared build are not affected.
        var game = Path.Combine(folder, "game");
        CopyFolder(AppContext.BaseDirectory, game);
        var project = Path.Combine(game, "content", "project.json");
        // The old file has to go first, because a named pipe cannot be created at a path that is
        // already taken.
        File.Delete(project);
        // The word "pipe" is a marker for the pipe case; any other value is written as the file's
        // text.
        if (damage == "pipe") HostileFiles.MakePipe(project);
        else File.WriteAllText(project, damage);

        // The limit is much wider than the 2 seconds used for parsing, since it includes starting
        // a whole game process.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var (exit, stdout, stderr) = InputReplayTests.RunGameIn(game, null, "--headless", "--frames", "5");

        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), $"took {watch.Elapsed}");
        Assert.NotEqual(0, exit);
        // The streams are joined because the check is about what the user sees, whichever stream
        // the error goes to.
        var output = stdout + stderr;
        var error = Assert.Single(output.Split('\n'), l => l.Contains("[Error]", StringComparison.Ordinal));
        Assert.Contains(why, error);
        // The error names the file relative to the game, so the absolute path of the copy must not
        // appear in it.
        Assert.DoesNotContain(game, error);
        // A .NET stack trace line begins with three spaces and "at", so this text stands for a
        // trace anywhere in the output.
        Assert.DoesNotContain("   at ", output);
        // Unlike a refused command line, this failure comes after the arguments were accepted, so
        // the closing summary is still printed, with zero frames.
        Assert.Contains("0 frames run", stdout);
    }

    /// <summary>
    /// Copies a whole tree by rebuilding each path relative to the source. The target should be
    /// fresh, since File.Copy throws when a file is already there.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        // The folders are made before the files because File.Copy does not create a missing parent
        // folder.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    /// <summary>Each row: the arguments ({file} is a file, {dir} a fresh folder) and what the one error line must say.</summary>
    [Theory]
    [InlineData("--data|", "--data needs a folder; the name given is empty.")]
    [InlineData("--data|{file}", "is a file, not a folder")]
    [InlineData("--data|{file}/below", "cannot be created")]
    [InlineData("--scene|NoSuchScene", "there is no scene 'NoSuchScene'; the scenes are: AchievementListTest, AnimationDemo, AudioDemo, Boot, BurnEffect, ChestTest, Creatures, Credits, DeviceInterfaceDemo, DifficultyQuestion, Flickers, FogDemo, FrameworkMenuDemo")]
    [InlineData("--frames|0", "--frames needs a positive whole number.")]
    [InlineData("--frames|99999999999", "--frames needs a positive whole number.")]
    [InlineData("--frames|ten", "--frames needs a positive whole number.")]
    [InlineData("--screenshot|", "--screenshot needs a file name; '' is empty.")]
    [InlineData("--screenshot|{dir}", "is a folder")]
    [InlineData("--scene", "--scene needs a scene name.")]
    [InlineData("--colour|red", "Unknown argument '--colour'.")]
    [InlineData("--headless", "--headless needs --frames N")]
    [InlineData("--stage", "--stage needs a stage id.")]
    [InlineData("--stage|mine_01|--scene|Boot", "--stage and --scene both choose where the game starts; give one of them.")]
    [InlineData("--record|", "--record needs a file name; the name given is empty.")]
    public void EveryBadCommandLineEndsWithOneLineTheUsageAndExitCodeTwo(string args, string why)
    {
        string file = Write("plain.txt", "x");
        // Split keeps empty entries, so "--data|" becomes the two arguments "--data" and "", which
        // is how the rows pass an empty name. "{file}/below" becomes a path beneath a plain file,
        // where no folder can be made.
        var argv = args.Split('|').Select(a => a.Replace("{file}", file).Replace("{dir}", folder)).ToArray();

        // The parser is checked first in this process, then the same arguments go to the real game
        // to show that the message reaches the user.
        var parsed = CommandLine.Parse(argv);
        Assert.NotNull(parsed.Error);
        Assert.Contains(why, parsed.Error);

        var (exit, stdout, stderr) = InputReplayTests.RunGame(argv);
        Assert.Equal(2, exit);
        // The first line must be the reason and the second the usage, both on the error stream;
        // empty lines between them do not matter.
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(why, lines[0]);
        Assert.StartsWith("Usage: Vell", lines[1]);
        Assert.DoesNotContain("   at ", stdout + stderr);
        Assert.DoesNotContain("frames run", stdout);
    }

    /// <summary>
    /// Each row: where the recording goes ({dir} a fresh folder, {file} a plain file, {pipe} a named pipe) and what
    /// the one line must say; checked before the run, so no input is lost at its end. A folder still to be made is made.
    /// </summary>
    [Theory]
    [InlineData("{dir}", "--record: {dir} is a folder, not a file.")]
    [InlineData("{file}/run.rec", "--record: {file}/run.rec: the folder {file} cannot be made (")]
    [InlineData("{pipe}", "--record: {pipe} is not a regular file (a pipe, socket or device); a recording is not written over it.")]
    [InlineData("/dev/null", "--record: /dev/null is not a regular file (a pipe, socket or device); a recording is not written over it.")]
    [InlineData("{dir}/new/deeper/run.rec", null)]
    public void ARecordPathIsCheckedBeforeTheRun(string target, string? why)
    {
        string file = Write("plain.txt", "x"), pipe = Path.Combine(folder, "pipe.rec");
        // Windows has neither these pipes nor /dev, so there the rows that need them return early
        // and pass without checking anything.
        if (!OperatingSystem.IsWindows()) HostileFiles.MakePipe(pipe);
        else if (target.Contains("pipe", StringComparison.Ordinal) || target.StartsWith("/dev", StringComparison.Ordinal)) return;
        // The same replacement serves the path and the expected message, so a row can name a
        // folder that exists only while the test runs.
        string Fill(string s) => s.Replace("{dir}", folder).Replace("{file}", file).Replace("{pipe}", pipe);
        var path = Fill(target);

        var parsed = CommandLine.Parse(["--headless", "--frames", "2", "--record", path]);
        // This row asks for two missing folder levels. Parsing makes them but leaves no file
        // behind, so a successful check does not create an empty recording.
        if (why is null)
        {
            Assert.Null(parsed.Error);
            Assert.True(Directory.Exists(Path.GetDirectoryName(path)));
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!));
            return;
        }
        // Only the start is compared, because one row ends at an open bracket after which the
        // system's own reason follows.
        Assert.StartsWith(Fill(why), parsed.Error);
        Assert.False(parsed.ErrorIsUsage);

        var (exit, stdout, stderr) = InputReplayTests.RunGame("--headless", "--frames", "2", "--record", path, "--data", Path.Combine(folder, "data"));
        Assert.Equal(2, exit);
        // Exactly one line on the error stream: as this is not a usage error, no usage text
        // follows it.
        Assert.StartsWith(Fill(why), Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.DoesNotContain("frames run", stdout);
    }

    /// <summary>
    /// Each row: the start a recording names (null: an older recording that names none), the command line's start
    /// and what the refusal must say (null: it is replayed). Scenes compare by name, also when given by address.
    /// </summary>
    [Theory]
    [InlineData("scene=StageStart stage=mine_02", "--stage|mine_01", "recorded on stage mine_02 (scene StageStart), but this run starts on stage mine_01 (scene StageStart); it would not replay the same run")]
    [InlineData("scene=StageStart stage=mine_01", "--scene|InputDemo", "recorded on stage mine_01 (scene StageStart), but this run starts on scene InputDemo")]
    [InlineData("scene=InputDemo", "", "recorded on scene InputDemo, but this run starts on scene InitScreen")]
    [InlineData("scene=StageStart stage=mine_01", "--stage|mine_01", null)]
    [InlineData("scene=InputDemo", "--scene|scenes/InputDemo", null)]
    [InlineData(null, "--stage|mine_02", null)]
    public void ARecordingReplaysOnlyWhereItWasMade(string? start, string args, string? why)
    {
        var text = Header();
        if (start is not null) text = text.Replace("events\n", $"start {start}\nevents\n");
        var file = Write("run.rec", text);
        // Empty entries are dropped here, so the row with "" adds no arguments and the run starts
        // on the default scene, which its message names as InitScreen.
        var argv = new[] { "--headless", "--replay", file }.Concat(args.Split('|', StringSplitOptions.RemoveEmptyEntries)).ToArray();
        var parsed = CommandLine.Parse(argv);
        if (why is null) Assert.Null(parsed.Error);
        else
        {
            // The text after the file name must begin with the row's reason; some rows give only
            // its first part.
            Assert.StartsWith($"--replay: {file}: {why}", parsed.Error);
            Assert.False(parsed.ErrorIsUsage);
        }
    }

    /// <summary>A recording made before recordings named their start is replayed, with one warning naming it; one from another stage ends the game with one line.</summary>
    [Fact]
    public void AnOlderRecordingIsReplayedWithAWarningAndOneFromAnotherStageIsRefused()
    {
        // Thirty frames without any event: enough to show that the length comes from the
        // recording, as "30 frames run" is expected below without --frames being given.
        var old = Write("old.rec", Header(frames: 30));
        var (exit, stdout, stderr) = InputReplayTests.RunGame("--stage", "mine_01", "--replay", old, "--headless", "--data", Path.Combine(folder, "data"));
        Assert.True(exit == 0, stdout + stderr);
        // Filtering on the file's path as well keeps unrelated warnings of the game from breaking
        // the count.
        var warning = Assert.Single((stdout + stderr).Split('\n'), l => l.Contains("[Warning]", StringComparison.Ordinal) && l.Contains(old, StringComparison.Ordinal));
        Assert.Contains($"{old} does not say where it was recorded (an older recording); it is replayed on stage mine_01 (scene StageStart).", warning);
        Assert.Contains("30 frames run, 0 errors logged", stdout);

        // The same recording, but it now names mine_02 while the run asks for mine_01. This is
        // refused rather than warned about, because the mismatch is known.
        var other = Write("other.rec", Header(frames: 30).Replace("events\n", "start scene=StageStart stage=mine_02\nevents\n"));
        (exit, stdout, stderr) = InputReplayTests.RunGame("--stage", "mine_01", "--replay", other, "--headless", "--data", Path.Combine(folder, "data"));
        Assert.Equal(2, exit);
        Assert.StartsWith($"--replay: {other}: recorded on stage mine_02", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.DoesNotContain("frames run", stdout);
    }

    /// <summary>
    /// A scene may be given by its plain name or with its "scenes/" address; both forms must pass
    /// the same check that refuses NoSuchScene.
    /// </summary>
    [Theory]
    [InlineData("Start")]
    [InlineData("scenes/Start")]
    [InlineData("InputDemo")]
    [InlineData("PilotLook")]
    [InlineData("TouchDisplay")]
    public void AKnownSceneByNameOrAddressIsAccepted(string scene)
    {
        var parsed = CommandLine.Parse(new[] { "--headless", "--frames", "1", "--scene", scene, "--data", Path.Combine(folder, "new", "data") });
        Assert.Null(parsed.Error);
        // Parsing itself creates the data folder, including the missing parent "new".
        Assert.True(Directory.Exists(Path.Combine(folder, "new", "data")));
    }

    /// <summary>
    /// Follows --stage from the parsed options to a finished run, then checks the refusal of an id
    /// the campaign does not have.
    /// </summary>
    [Fact]
    public void AStageStartsHeadlessThroughTheStageStartSceneAndAnUnknownOneIsNamed()
    {
        var parsed = CommandLine.Parse(new[] { "--headless", "--frames", "60", "--stage", "mine_01" });
        Assert.Null(parsed.Error);
        // A stage is not a scene of its own to start on: the run begins on the common start scene,
        // and the chosen id travels beside it as a StageLaunch option.
        Assert.Equal(StageStarter.SceneName, parsed.Options.StartScene);
        Assert.Equal("mine_01", parsed.Options.GameOption<StageLaunch>()?.StageId);

        var (exit, stdout, stderr) = InputReplayTests.RunGame(["--headless", "--frames", "60", "--stage", "mine_01", "--data", Path.Combine(folder, "data")]);
        Assert.True(exit == 0, stdout + stderr);
        // The full stop is part of the check: a run that lands its stage prints a comma and the
        // outcome at that place.
        Assert.Contains("60 frames run, 0 errors logged.", stdout);

        (exit, stdout, stderr) = InputReplayTests.RunGame(["--headless", "--frames", "5", "--stage", "mine_99"]);
        Assert.Equal(2, exit);
        // The whole message is compared, so the order counts too. It is the campaign's order and
        // not the alphabet's: mine_h01 stands between mine_04 and mine_05. A stage added to the
        // campaign must be added here and in the unlisted-stage test below.
        Assert.Equal("--stage: there is no stage 'mine_99'; the stages are: mine_01, mine_02, mine_03, mine_04, mine_h01, mine_05, mine_06, mine_boss, jungle_01, jungle_02, jungle_03, jungle_04, jungle_boss, core_01, core_02, core_03, core_04, core_boss, kingdom_01, kingdom_02, kingdom_03, kingdom_04, kingdom_boss, finale.", stderr.Trim());
        Assert.DoesNotContain("frames run", stdout);
    }

    /// <summary>A stage file that no world of the campaign lists cannot be started: the run is refused before it starts,
    /// naming the stages the campaign has, as for an id no file has.</summary>
    [Fact]
    public void AStageNoWorldListsIsRefusedAtOnceWithTheCampaignsStages()
    {
        var game = Path.Combine(folder, "game");
        CopyFolder(AppContext.BaseDirectory, game);
        // The file has an id of its own and borrows the scene of mine_01, and it lies in the
        // folder of a real world. What it lacks is an entry in a world's list, so a search through
        // the folders would wrongly find it.
        File.WriteAllText(Path.Combine(game, "content", StageManager.Folder, "world0", "mine_unlisted.asset.json"),
            """{ "type": "Vell.StageInfo", "fields": { "Order": 7, "Id": "mine_unlisted", "Scene": { "AssetGUID": "stages/world0/mine_01" } } }""");

        var (exit, stdout, stderr) = InputReplayTests.RunGameIn(game, null, "--headless", "--frames", "5", "--stage", "mine_unlisted", "--data", Path.Combine(folder, "data"));

        Assert.Equal(2, exit);
        Assert.Equal("--stage: there is no stage 'mine_unlisted'; the stages are: mine_01, mine_02, mine_03, mine_04, mine_h01, mine_05, mine_06, mine_boss, jungle_01, jungle_02, jungle_03, jungle_04, jungle_boss, core_01, core_02, core_03, core_04, core_boss, kingdom_01, kingdom_02, kingdom_03, kingdom_04, kingdom_boss, finale.", stderr.Trim());
        Assert.DoesNotContain("frames run", stdout);
    }

    /// <summary>The campaign's stages are read through the campaign's own assets, in world and map order; what the
    /// areas load at start (a world's ambient sound, its map template) is not needed for that and is passed over.</summary>
    [Fact]
    public void TheStagesAreTheOnesTheCampaignsWorldsList()
    {
        // A tiny campaign is written from nothing, so the result depends on these few files and
        // not on the game's real stages.
        var content = Path.Combine(folder, "content");
        // Hides the class's Write within this test: it takes a path below the content folder and
        // makes the folders on the way.
        void Write(string file, string json)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(content, file))!);
            File.WriteAllText(Path.Combine(content, file), json);
        }
        // World b comes before world a here and also by its Order, 0 against 1. Reading the
        // folders by name would give a_2 first and fail the test.
        Write("stages/StageManager.asset.json", """{ "type": "Vell.StageManager", "fields": { "Worlds": [ { "asset": "stages/b/b" }, { "asset": "stages/a/a" } ] } }""");
        Write("stages/a/a.asset.json", """{ "type": "Vell.WorldInfo", "fields": { "Order": 1, "StageInfos": [ { "asset": "stages/a/a_2" } ] } }""");
        // The sound and the map template named here are never written, so a reader that tried to
        // load them would find nothing at those paths.
        Write("stages/b/b.asset.json", """
            { "type": "Vell.WorldInfo", "fields": { "Order": 0, "StageInfos": [ { "asset": "stages/b/b_1" }, { "asset": "stages/b/b_boss" } ],
              "AmbientLoop": { "asset": "sfx/drips" }, "WorldPrefab": { "template": "maps/b" } } }
            """);
        // The first letter of the id picks the folder, so b_boss goes to
        // stages/b/b_boss.asset.json. The file a_unlisted exists but no world lists it, so it must
        // be missing from the result.
        foreach (var id in new[] { "a_2", "b_1", "b_boss", "a_unlisted" })
            Write($"stages/{id[0]}/{id}.asset.json", $$"""{ "type": "Vell.StageInfo", "fields": { "Id": "{{id}}" } }""");

        Assert.Equal(["b_1", "b_boss", "a_2"], StageManager.StageIdsIn(content));
    }

    /// <summary>
    /// The option is tested in runs of different lengths, since a short run ends before a stage is
    /// shown and a longer one reports it.
    /// </summary>
    [Fact]
    public void TimingsPrintTheStartUpMilestonesInOrder()
    {
        var (exit, stdout, stderr) = InputReplayTests.RunGame("--headless", "--frames", "2", "--timings", "--data", Path.Combine(folder, "data"));
        Assert.True(exit == 0, stderr);
        // Single throws unless exactly one such line is printed.
        string line = stdout.Split('\n').Single(l => l.StartsWith("timings:", StringComparison.Ordinal));
        System.Text.RegularExpressions.Match match = System.Text.RegularExpressions.Regex.Match(line,
            @"^timings: main (\d+) ms, start (\d+) ms, content (\d+) ms, first scene loaded (\d+) ms, first frame (\d+) ms, first stage shown (-|\d+ ms)");
        Assert.True(match.Success, line);
        // The first group is the whole match and the last may be "-", so both are dropped. Five
        // numbers remain: main, start, content, first scene loaded and first frame.
        var ms = match.Groups.Values.Skip(1).SkipLast(1).Select(g => int.Parse(g.Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // Comparing with the sorted copy allows equal neighbours, as two milestones can fall in
        // the same millisecond: 5, 5, 9 passes and 5, 9, 7 fails.
        Assert.Equal(ms.Order(), ms);
        // Two frames reach no stage.
        Assert.Equal("-", match.Groups[6].Value);

        Assert.DoesNotContain("timings:", InputReplayTests.RunGame("--headless", "--frames", "1", "--data", Path.Combine(folder, "data")).Stdout);

        // A run into a stage reports when the stage was shown, after the first frame.
        (exit, stdout, stderr) = InputReplayTests.RunGame("--headless", "--frames", "120", "--timings", "--stage", "mine_01", "--data", Path.Combine(folder, "data"));
        Assert.True(exit == 0, stderr);
        line = stdout.Split('\n').Single(l => l.StartsWith("timings:", StringComparison.Ordinal));
        // Digits are required for the stage this time, so a "-" fails the match.
        match = System.Text.RegularExpressions.Regex.Match(line, @"first frame (\d+) ms, first stage shown (\d+) ms");
        Assert.True(match.Success, line);
        Assert.True(int.Parse(match.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) >= int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), line);
        // ... and how long the stage took from being started to ready; a run that reaches no stage says nothing of it.
        Assert.Matches(@"^stage ready: \d+ ms after Play$", stdout.Split('\n').Single(l => l.StartsWith("stage ready:", StringComparison.Ordinal)).TrimEnd());
        // Timings are switched on in this run too, so the missing line is due to no stage being
        // reached.
        Assert.DoesNotContain("stage ready:", InputReplayTests.RunGame("--headless", "--frames", "2", "--timings", "--data", Path.Combine(folder, "data")).Stdout);
    }

    /// <summary>
    /// Leaves out --headless so that the game tries to open a window, and names the X11 and Wayland
    /// display variables with null values for the new process.
    /// </summary>
    [Fact]
    public void WithoutADisplayTheWindowedGameEndsWithOneLineAndNoStackTrace()
    {
        var noDisplay = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var (exit, stdout, stderr) = InputReplayTests.RunGameWith(noDisplay, "--frames", "3", "--data", Path.Combine(folder, "data"));
        // The arguments were valid and the start itself failed, so the code is 1 and not the 2 of
        // a refused command line.
        Assert.Equal(1, exit);
        var errors = (stdout + stderr).Split('\n').Where(l => l.Contains("[Error]", StringComparison.Ordinal)).ToArray();
        var error = Assert.Single(errors);
        Assert.Contains("No window could be opened: no display is available", error);
        // The error also has to mention the option that runs the game without a window.
        Assert.Contains("--headless", error);
        Assert.DoesNotContain("   at ", stdout + stderr);
    }
}
