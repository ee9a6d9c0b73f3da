using Engine.Hosting;
using Engine.InputSystem;
using Xunit;

namespace Vell.Tests;

public class CommandLineTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "vell-cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    static string ContentHash() => InputRecording.HashActionFiles(Path.Combine(AppContext.BaseDirectory, "content"));

    string Write(string name, string text)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    string Header(string? hash = null, int frames = 10) =>
        $"input-recording/1\nactions {hash ?? ContentHash()}\nframeDelta 0.016666668\nseed 7\nframes {frames}\nevents\n";

    [Fact]
    public void AReplayRunsItsFramesOnTheFixedClockWithItsSeed()
    {
        var file = Write("ok.rec", Header() + "3 KeyDown 0 Space 0 0\n5 KeyUp 0 Space 0 0\n");
        var cl = CommandLine.Parse(new[] { "--headless", "--replay", file });
        Assert.Null(cl.Error);
        Assert.Equal(10, cl.Options.Frames);
        Assert.Equal(7, cl.Options.Seed);
        Assert.Equal(ClockMode.Fixed, cl.Options.Clock);
        Assert.Equal(2, cl.Options.ReplayInput!.Events.Count);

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
    public void ABadRecordingIsRefusedWithTheFileAndWhy(string? whole, string events, string why)
    {
        var file = Write("bad.rec", (whole ?? Header()) + events);
        var cl = CommandLine.Parse(new[] { "--headless", "--replay", file });
        Assert.NotNull(cl.Error);
        Assert.StartsWith("--replay: " + file, cl.Error);
        Assert.Contains(why, cl.Error);
        Assert.False(cl.ErrorIsUsage);
    }

    [Fact]
    public void AMissingOrOversizedRecordingIsRefusedBeforeItIsRead()
    {
        var missing = CommandLine.Parse(new[] { "--replay", Path.Combine(folder, "none.rec") });
        Assert.Contains("no such file", missing.Error);

        var big = Path.Combine(folder, "big.rec");
        using (var f = File.Create(big)) f.SetLength(InputRecording.MaxFileBytes + 1);
        Assert.Contains("too large", CommandLine.Parse(new[] { "--replay", big }).Error);

        if (!OperatingSystem.IsWindows())
        {
            var pipe = Path.Combine(folder, "pipe.rec");
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe)) mkfifo.WaitForExit();
            var watch = System.Diagnostics.Stopwatch.StartNew();
            Assert.Contains("is not a regular file", CommandLine.Parse(new[] { "--replay", pipe }).Error);
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2));
            Assert.Contains("is not a regular file", CommandLine.Parse(new[] { "--replay", "/dev/zero" }).Error);
        }

        var noValue = CommandLine.Parse(new[] { "--replay" });
        Assert.Equal("--replay needs a file name.", noValue.Error);
        Assert.True(noValue.ErrorIsUsage);
    }

    /// <summary>Each row: what replaces the game's project.json (a pipe, or text) and what the one error line must say.</summary>
    [Theory]
    [InlineData("pipe", "project.json: $: is not a regular file (a pipe, socket or device)")]
    [InlineData("{ \"product\": ", "project.json: invalid JSON at line ")]
    public void ADamagedProjectFileEndsTheGameWithOneLineNamingIt(string damage, string why)
    {
        if (damage == "pipe" && OperatingSystem.IsWindows()) return;
        var game = Path.Combine(folder, "game");
        CopyFolder(AppContext.BaseDirectory, game);
        var project = Path.Combine(game, "content", "project.json");
        File.Delete(project);
        if (damage == "pipe")
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", project)) mkfifo.WaitForExit();
        else File.WriteAllText(project, damage);

        var watch = System.Diagnostics.Stopwatch.StartNew();
        var (exit, stdout, stderr) = InputReplayTests.RunGameIn(game, null, "--headless", "--frames", "5");

        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), $"took {watch.Elapsed}");
        Assert.NotEqual(0, exit);
        var output = stdout + stderr;
        var error = Assert.Single(output.Split('\n'), l => l.Contains("[Error]", StringComparison.Ordinal));
        Assert.Contains(why, error);
        Assert.DoesNotContain(game, error);
        Assert.DoesNotContain("   at ", output);
        Assert.Contains("0 frames run", stdout);
    }

    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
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
    [InlineData("--scene|NoSuchScene", "there is no scene 'NoSuchScene'; the scenes are: AnimationDemo, AudioDemo, Boot, ChestTest, DeviceInterfaceDemo, DifficultyQuestion, Flickers, FrameworkMenuDemo")]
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
    public void EveryBadCommandLineEndsWithOneLineTheUsageAndExitCodeTwo(string args, string why)
    {
        string file = Write("plain.txt", "x");
        var argv = args.Split('|').Select(a => a.Replace("{file}", file).Replace("{dir}", folder)).ToArray();

        var parsed = CommandLine.Parse(argv);
        Assert.NotNull(parsed.Error);
        Assert.Contains(why, parsed.Error);

        var (exit, stdout, stderr) = InputReplayTests.RunGame(argv);
        Assert.Equal(2, exit);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(why, lines[0]);
        Assert.StartsWith("Usage: Vell", lines[1]);
        Assert.DoesNotContain("   at ", stdout + stderr);
        Assert.DoesNotContain("frames run", stdout);
    }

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
        Assert.True(Directory.Exists(Path.Combine(folder, "new", "data")));
    }

    [Fact]
    public void AStageStartsHeadlessThroughTheStageStartSceneAndAnUnknownOneIsNamed()
    {
        var parsed = CommandLine.Parse(new[] { "--headless", "--frames", "60", "--stage", "mine_01" });
        Assert.Null(parsed.Error);
        Assert.Equal(StageStarter.SceneName, parsed.Options.StartScene);
        Assert.Equal("mine_01", parsed.Options.GameArguments[StageStarter.StageArgument]);

        var (exit, stdout, stderr) = InputReplayTests.RunGame(["--headless", "--frames", "60", "--stage", "mine_01", "--data", Path.Combine(folder, "data")]);
        Assert.True(exit == 0, stdout + stderr);
        Assert.Contains("60 frames run, 0 errors logged.", stdout);

        (exit, stdout, stderr) = InputReplayTests.RunGame(["--headless", "--frames", "5", "--stage", "mine_99"]);
        Assert.Equal(2, exit);
        Assert.Equal("--stage: there is no stage 'mine_99'; the stages are: mine_01, mine_02, mine_boss.", stderr.Trim());
        Assert.DoesNotContain("frames run", stdout);
    }

    [Fact]
    public void TimingsPrintTheStartUpMilestonesInOrder()
    {
        var (exit, stdout, stderr) = InputReplayTests.RunGame("--headless", "--frames", "2", "--timings", "--data", Path.Combine(folder, "data"));
        Assert.True(exit == 0, stderr);
        string line = stdout.Split('\n').Single(l => l.StartsWith("timings:", StringComparison.Ordinal));
        System.Text.RegularExpressions.Match match = System.Text.RegularExpressions.Regex.Match(line,
            @"^timings: main (\d+) ms, start (\d+) ms, content (\d+) ms, first scene loaded (\d+) ms, first frame (\d+) ms, first stage shown (-|\d+ ms)");
        Assert.True(match.Success, line);
        var ms = match.Groups.Values.Skip(1).SkipLast(1).Select(g => int.Parse(g.Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(ms.Order(), ms);
        // Two frames reach no stage.
        Assert.Equal("-", match.Groups[6].Value);

        Assert.DoesNotContain("timings:", InputReplayTests.RunGame("--headless", "--frames", "1", "--data", Path.Combine(folder, "data")).Stdout);

        // A run into a stage reports when the stage was shown, after the first frame.
        (exit, stdout, stderr) = InputReplayTests.RunGame("--headless", "--frames", "120", "--timings", "--stage", "mine_01", "--data", Path.Combine(folder, "data"));
        Assert.True(exit == 0, stderr);
        line = stdout.Split('\n').Single(l => l.StartsWith("timings:", StringComparison.Ordinal));
        match = System.Text.RegularExpressions.Regex.Match(line, @"first frame (\d+) ms, first stage shown (\d+) ms");
        Assert.True(match.Success, line);
        Assert.True(int.Parse(match.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) >= int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), line);
    }

    [Fact]
    public void WithoutADisplayTheWindowedGameEndsWithOneLineAndNoStackTrace()
    {
        var noDisplay = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var (exit, stdout, stderr) = InputReplayTests.RunGameWith(noDisplay, "--frames", "3", "--data", Path.Combine(folder, "data"));
        Assert.Equal(1, exit);
        var errors = (stdout + stderr).Split('\n').Where(l => l.Contains("[Error]", StringComparison.Ordinal)).ToArray();
        var error = Assert.Single(errors);
        Assert.Contains("No window could be opened: no display is available", error);
        Assert.Contains("--headless", error);
        Assert.DoesNotContain("   at ", stdout + stderr);
    }
}
