/*
 * Turns the argument list into HostOptions, or into an error or a help request that the caller
 * must check before using them. Parse first collects raw values in locals, then checks
 * combinations, applies a replay's recorded settings, checks names and paths, and fills the
 * options. The Check methods return a message or null, and Fail and FailFile store that message
 * and decide whether the usage text belongs with it. The order matters, because a replay can
 * supply the frame count and the stage that later steps use.
 */
using Engine.ContentSystem;
using Engine.Hosting;
using Engine.InputSystem.Recording;

namespace Vell;

/// <summary>The game's command line, turned into host options.</summary>
public sealed class CommandLine
{
    public const string Usage =
        """
        Usage: Vell [options]
          --headless          run without a window (needs --frames or --replay)
          --frames N          stop after N frames
          --screenshot FILE   save the last frame as a PNG (window only)
          --scene NAME        start on another scene
          --stage ID          start the story stage ID (for example mine_01)
          --touch             the mouse stands in for a finger on the touch sticks
          --data DIR          keep prefs and saves in DIR
          --record FILE       write the run's input to FILE when it ends (fixed clock)
          --replay FILE       play FILE's input instead of the devices (fixed clock;
                              runs the recorded number of frames unless --frames is given)
          --timings           print when the start, the content, the first scene, the
                              first frame and the first stage shown were done, in ms
                              since the process started, and how long the first
                              stage took from Play to ready
          --help              show this text
        """;

    /// <summary>
    /// Only complete when Error is null and ShowHelp is false, since Parse returns early in both
    /// cases and leaves the rest unset.
    /// </summary>
    public HostOptions Options { get; } = new();

    /// <summary>Why the arguments were refused, or null.</summary>
    public string? Error { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>Print the start-up milestones when the run ends.</summary>
    public bool Timings { get; private set; }

    /// <summary>The error is about how the command line is written (show the usage), not about a file it names.</summary>
    public bool ErrorIsUsage { get; private set; } = true;

    /// <summary>
    /// Stops at the first error, so one message is reported at a time. When an option is repeated,
    /// the last value wins.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var result = new CommandLine();
        bool headless = false;
        // Null means not given, which lets a replay fill in its own count later without overriding
        // the user's.
        int? frames = null;
        string? screenshot = null, scene = null, stage = null, data = null, record = null, replay = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--headless":
                    headless = true;
                    break;
                case "--frames":
                    // A value such as -5 passes TryValue, because it has a single dash, and is
                    // refused here by the range test.
                    if (!TryValue(args, ref i, out var n) || !int.TryParse(n, out int count) || count <= 0)
                        return result.Fail("--frames needs a positive whole number.");
                    frames = count;
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, out screenshot)) return result.Fail("--screenshot needs a file name.");
                    break;
                case "--scene":
                    if (!TryValue(args, ref i, out scene)) return result.Fail("--scene needs a scene name.");
                    break;
                case "--touch":
                    result.Options.MouseAsTouch = true;
                    break;
                case "--stage":
                    if (!TryValue(args, ref i, out stage)) return result.Fail("--stage needs a stage id.");
                    break;
                case "--data":
                    if (!TryValue(args, ref i, out data)) return result.Fail("--data needs a folder.");
                    break;
                case "--record":
                    if (!TryValue(args, ref i, out record)) return result.Fail("--record needs a file name.");
                    break;
                case "--replay":
                    if (!TryValue(args, ref i, out replay)) return result.Fail("--replay needs a file name.");
                    break;
                case "--timings":
                    result.Timings = true;
                    break;
                case "--help" or "-h":
                    // Returns at once, so arguments after the help switch are not looked at, while
                    // a bad one before it has already failed.
                    result.ShowHelp = true;
                    return result;
                default:
                    return result.Fail($"Unknown argument '{arg}'.");
            }
        }
        // Tested after the loop because the options may come in any order.
        if (headless && frames is null && replay is null) return result.Fail("--headless needs --frames N (or --replay FILE).");
        if (headless && screenshot is not null) return result.Fail("--screenshot needs a window; drop --headless.");

        var o = result.Options;
        if (headless)
        {
            o.Graphics = GraphicsMode.Null;
            o.Audio = AudioMode.Null;
            o.Clock = ClockMode.Fixed;
            o.Input = InputMode.Scripted;
        }
        else
        {
            o.Graphics = GraphicsMode.Raylib;
            o.Audio = AudioMode.Auto;
            o.Clock = ClockMode.Real;
            o.Input = InputMode.Devices;
            o.Screen = (1280, 720);
        }
        if (record is not null || replay is not null)
        {
            // A recording replays the same run only on the fixed clock.
            o.Clock = ClockMode.Fixed;
            // Null when only a replay is given. With both options the replayed run is recorded as
            // well.
            o.RecordInputPath = record;
        }
        if (replay is not null)
        {
            InputRecording recording;
            try
            {
                recording = InputRecording.Load(replay);
            }
            catch (InputRecordingException ex)
            {
                return result.FailFile($"--replay: {ex.Message}");
            }
            // Mismatch gives a reason when the recording does not suit this content, and null when
            // it does.
            if (recording.Mismatch(Content.ResolveRoot(o.ContentRoot), replay) is { } why) return result.FailFile($"--replay: {why}");
            o.ReplayInput = recording;
            // An endless try's recording names its seed; one that names its stage starts there without --stage.
            foreach (var part in (recording.Start ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // For endless-seed=42 the slice after the prefix is 42. The invariant culture
                // keeps the parsing the same under every regional setting, and a seed that does
                // not parse is passed over.
                if (part.StartsWith("endless-seed=", StringComparison.Ordinal) && int.TryParse(part["endless-seed=".Length..], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int endlessSeed))
                    o.GameOptions.Add(new EndlessSeed(endlessSeed));
                else if (part.StartsWith("stage=", StringComparison.Ordinal) && stage is null && scene is null) stage = part["stage=".Length..];
            }
            // The step length and the seed come from the recording, so the replay advances as the
            // recorded run did.
            o.FrameDelta = recording.FrameDelta;
            o.Seed = recording.Seed;
            // An explicit --frames wins. A recording of 0 frames becomes 1, because 0 is the value
            // the options get when no count was given.
            frames ??= Math.Max(1, recording.Frames);
        }
        // Checked before the run, since the picture is only saved at its end.
        if (screenshot is not null && (screenshot.Trim().Length == 0 || Directory.Exists(screenshot)))
            return result.Fail($"--screenshot needs a file name; '{screenshot}' is {(screenshot.Trim().Length == 0 ? "empty" : "a folder")}.");
        if (scene is not null && CheckScene(o.ContentRoot, scene) is { } sceneError) return result.Fail(sceneError);
        // The stage may come from --stage or from the recording. The recorded one is taken only
        // when neither a stage nor a scene was given, so the clash below can arise only from the
        // command line itself.
        if (stage is not null)
        {
            if (scene is not null) return result.Fail("--stage and --scene both choose where the game starts; give one of them.");
            if (CheckStage(o.ContentRoot, stage) is { } stageError) return result.FailFile(stageError);
            // A stage is not a scene of its own here: the run opens the starter scene, and the
            // StageLaunch option carries the id.
            scene = StageStarter.SceneName;
            o.GameOptions.Add(new StageLaunch(stage));
        }
        // Comes after the scene and stage checks, so a mistyped name there does not leave a new
        // folder behind.
        if (data is not null && CheckDataFolder(data) is { } dataError) return result.Fail(dataError);
        o.Frames = frames ?? 0;
        o.ScreenshotPath = screenshot;
        o.StartScene = scene;
        o.PersistentDataPath = data ?? DefaultDataFolder();
        // An empty name is a mistake in the command line and shows the usage, while an unwritable
        // path does not.
        if (record is not null && CheckRecordFile(record) is { } recordError) return record.Trim().Length == 0 ? result.Fail(recordError) : result.FailFile(recordError);
        // Must stay last, as it derives the start from the finished options, including the scene
        // and the stage added above. ReplayInput is set only when a replay file was named, so
        // replay is not null here.
        if (o.ReplayInput is { } played && CheckReplayStart(played, replay!, o) is { } startError) return result.FailFile(startError);
        return result;
    }

    /// <summary>Makes the recording's folder when missing; why the run's input could not be written there at the end, or null.</summary>
    static string? CheckRecordFile(string record)
    {
        if (record.Trim().Length == 0) return "--record needs a file name; the name given is empty.";
        return InputRecording.WhyNotWritable(record) is { } why ? $"--record: {why}." : null;
    }

    /// <summary>Why the recording would replay somewhere else than it was made (another stage or scene), or null.</summary>
    static string? CheckReplayStart(InputRecording recording, string file, HostOptions options)
    {
        try
        {
            // Compares the start these options lead to with the one the recording holds.
            return recording.StartMismatch(EngineHost.RecordingStart(options), file) is { } why ? $"--replay: {why}" : null;
        }
        catch (Engine.Serialization.ContentException ex)
        {
            return $"--replay: the content cannot be read: {ex.Message}";
        }
    }

    /// <summary>Why the scene cannot start, naming the scenes there are; null when it can.</summary>
    static string? CheckScene(string contentRoot, string scene)
    {
        try
        {
            // The list of names is read only when the scene is missing, to build the message.
            if (Content.HasScene(contentRoot, scene)) return null;
            var names = Content.SceneNamesIn(contentRoot);
            return $"--scene: there is no scene '{scene}'; the scenes are: {(names.Count == 0 ? "none" : string.Join(", ", names))}.";
        }
        catch (Engine.Serialization.ContentException ex)
        {
            return $"--scene: the content cannot be read: {ex.Message}";
        }
    }

    /// <summary>Why the stage cannot start, naming the stages the campaign lists; null when it can.</summary>
    static string? CheckStage(string contentRoot, string stage)
    {
        try
        {
            var ids = StageManager.StageIdsIn(contentRoot);
            // The endless stage is accepted by its own id even when the campaign list lacks it.
            if (ids.Contains(stage) || stage == EndlessStageController.StageId) return null;
            return $"--stage: there is no stage '{stage}'; the stages are: {(ids.Count == 0 ? "none" : string.Join(", ", ids))}.";
        }
        catch (Engine.Serialization.ContentException ex)
        {
            return $"--stage: the stages cannot be read: {ex.Message}";
        }
    }

    /// <summary>Makes the data folder when missing; why it cannot be used, or null.</summary>
    static string? CheckDataFolder(string data)
    {
        if (data.Trim().Length == 0) return "--data needs a folder; the name given is empty.";
        // Tested first so that the message can say plainly that a file has this name.
        if (File.Exists(data)) return $"--data: {data} is a file, not a folder.";
        try
        {
            // Does nothing when the folder already exists, and creates missing parent folders too.
            Directory.CreateDirectory(data);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"--data: the folder {data} cannot be created ({ex.Message}).";
        }
    }

    /// <summary>The user's data folder for the game, or null (a temporary folder) when the system has none.</summary>
    static string? DefaultDataFolder()
    {
        // GetFolderPath returns an empty string when the system has no such folder, which becomes
        // null here.
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return string.IsNullOrEmpty(root) ? null : Path.Combine(root, "Vell");
    }

    /// <summary>
    /// Reads the argument after an option and moves i onto it, so the loop does not take the value
    /// for an option. On failure i stays put and value is empty.
    /// </summary>
    static bool TryValue(IReadOnlyList<string> args, ref int i, out string value)
    {
        value = "";
        // A next argument starting with two dashes counts as another option, so --scene --touch
        // reports a missing scene name. A file whose name starts that way can be given as
        // ./--name.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return false;
        value = args[++i];
        return true;
    }

    /// <summary>
    /// Returns this object so that Parse can store the error and leave in one statement.
    /// ErrorIsUsage keeps its default of true.
    /// </summary>
    CommandLine Fail(string error)
    {
        Error = error;
        return this;
    }

    /// <summary>
    /// For errors about what a file, folder or stage holds, where the usage text would not help.
    /// </summary>
    CommandLine FailFile(string error)
    {
        ErrorIsUsage = false;
        return Fail(error);
    }
}
