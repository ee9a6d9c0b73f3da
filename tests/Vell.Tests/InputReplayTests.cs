/*
 * Records a scripted run of the input demo in this process, then replays the file in a separate
 * dotnet process and compares the position hash and frame count it prints. A second test gives the
 * game a recording it must refuse. RunGame and RunGameWith both lead to RunGameIn, which starts
 * Vell.dll, collects both output streams and returns them with the exit code.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine.Testing;
using Showcase;
using Xunit;

namespace Vell.Tests;

/// <summary>A recording of the input demo, played back by the game executable in a second process, moves the ship the same way.</summary>
public partial class InputReplayTests : IDisposable
{
    readonly TempFolder folder = TempFolder.Create("vell-replay");

    public void Dispose()
    {
        folder.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The hash must be exactly 16 lower-case hex digits, which is how the test formats its own
    /// value with "x16", leading zeros included.
    /// </summary>
    [GeneratedRegex(@"InputDemo position hash ([0-9a-f]{16}) after (\d+) frames")]
    private static partial Regex HashLine();

    [Fact]
    public void ARecordingPlayedBackInASecondProcessGivesTheSameRun()
    {
        var recording = Path.Combine(folder, "demo.rec");
        ulong hash;
        int frames;
        // The recording is looked for only after this block, when the game has been disposed.
        // Inside it, keys, gamepad and mouse take turns over 90 steps so that the replay has to
        // reproduce all three.
        using (var game = TestGame.Create(new TestGameOptions { StartScene = "InputDemo", RecordInputPath = recording }))
        {
            var demo = game.Find<InputDemo>("Ship")!;
            game.Step(5);
            game.Input.Key(Key.D).Press();
            game.Step(20);
            game.Input.Key(Key.W).Press();
            game.Step(10);
            game.Input.Key(Key.D).Release();
            game.Input.Key(Key.W).Release();
            game.Input.Gamepad(0).Connect();
            game.Step(2);
            game.Input.Gamepad(0).Stick(new Vector2(-0.7f, -0.4f));
            game.Step(15);
            game.Input.Gamepad(0).Trigger(0.6f, right: true);
            game.Step(10);
            game.Input.Gamepad(0).Stick(Vector2.Zero);
            game.Input.Gamepad(0).Trigger(0, right: true);
            game.Input.Mouse.Move(1500, 900);
            game.Step(2);
            game.Input.Mouse.Down();
            game.Step(20);
            game.Input.Mouse.Up();
            game.Step(6);
            // Hash and frame count are read while the demo still exists, before the block disposes
            // the game.
            hash = demo.PositionHash;
            frames = demo.Frames;
            // A ship that never moved would give equal hashes too and prove nothing.
            Assert.NotEqual(Vector3.Zero, demo.Transform.Position);
        }
        Assert.True(File.Exists(recording));

        var (exit, stdout, stderr) = RunGame("--headless", "--scene", "InputDemo", "--replay", recording, "--data", Path.Combine(folder, "data"));
        // Exit code first, with both streams in the message, so a crash in the other process is
        // reported with its own output.
        Assert.True(exit == 0, $"exit {exit}\n{stdout}\n{stderr}");
        var match = HashLine().Match(stdout);
        Assert.True(match.Success, stdout);
        Assert.Equal((hash.ToString("x16"), frames.ToString()), (match.Groups[1].Value, match.Groups[2].Value));
    }

    [Fact]
    public void ARefusedRecordingEndsTheGameWithOneLineAndExitCodeTwo()
    {
        var bad = Path.Combine(folder, "bad.rec");
        // "zz" stands where the second line's value goes, which makes the recording unreadable.
        File.WriteAllText(bad, "input-recording/1\nactions zz\n");
        var (exit, stdout, stderr) = RunGame("--headless", "--replay", bad);
        Assert.Equal(2, exit);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(bad, line);
        // Lines beginning "   at " come from a .NET stack trace; the player must see the one
        // message and no trace.
        Assert.DoesNotContain("   at ", stdout + stderr);
    }

    internal static (int Exit, string Stdout, string Stderr) RunGame(params string[] args) => RunGameWith(null, args);

    /// <summary>Runs the game with <paramref name="environment"/> changes (a null value removes the variable).</summary>
    internal static (int Exit, string Stdout, string Stderr) RunGameWith(IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        RunGameIn(AppContext.BaseDirectory, environment, args);

    /// <summary>Runs the game built in <paramref name="folder"/> (a copy of the build output, with its content).</summary>
    internal static (int Exit, string Stdout, string Stderr) RunGameIn(string folder, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        // Redirecting the streams and changing the environment both require UseShellExecute to be
        // false. The working folder is the build's own, so a copied build runs in its own folder.
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(folder, "Vell.dll"));
        // ArgumentList passes each argument as it is, so paths with spaces need no quoting.
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            // The child's environment starts as a copy of this process's, so a variable that must
            // be absent has to be removed explicitly.
            if (value == null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        using var process = Process.Start(start)!;
        // Both reads start before the wait. Otherwise a child that fills one pipe would block on
        // writing and never exit, and the wait would run into its timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            // True ends the whole process tree, so no child of the game outlives the test.
            process.Kill(true);
            throw new TimeoutException("The game did not finish within 120 s.");
        }
        return (process.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }
}
