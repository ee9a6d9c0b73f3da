using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Engine.Hosting;
using Engine.Storage;

namespace Bench;

/// <summary>
/// Kills a process at random moments while it saves its prefs over and over, and checks after each kill that the
/// file on disk is whole (it parses and its payload matches its counter) and holds at least the last save the
/// process reported as done. The child is this program run as "savekill-child FOLDER".
/// </summary>
public static class SaveKillTrials
{
    public const string ChildCommand = "savekill-child";

    /// <summary>The outcome of a run: trials, kills that landed after at least one save, and the faults found (empty when sound).</summary>
    public sealed record Result(int Trials, int KillsDuringSaving, IReadOnlyList<string> Faults, TimeSpan Elapsed);

    /// <summary>Runs the trials in a fresh folder; the kill lands 0 to <paramref name="maxDelayMs"/> ms after the child's first save.</summary>
    public static Result Run(int trials, int seed, int maxDelayMs = 150)
    {
        var folder = Path.Combine(Path.GetTempPath(), "vell-savekill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var faults = new List<string>();
        var random = new Random(seed);
        var watch = Stopwatch.StartNew();
        int landed = 0;
        int confirmed = 0;
        try
        {
            for (int trial = 0; trial < trials && faults.Count == 0; trial++)
            {
                var (saved, output) = RunAndKill(folder, random.Next(maxDelayMs + 1));
                if (saved > 0) landed++;
                confirmed = Math.Max(confirmed, saved);
                if (Check(folder, confirmed, output) is { } fault) faults.Add($"trial {trial}: {fault}");
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
        return new Result(trials, landed, faults, watch.Elapsed);
    }

    static (int LastSaved, string Output) RunAndKill(string folder, int delayMs)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(SaveKillTrials).Assembly.Location);
        start.ArgumentList.Add(ChildCommand);
        start.ArgumentList.Add(folder);
        using var child = Process.Start(start)!;
        int lastSaved = 0;
        var output = new System.Text.StringBuilder();
        var firstSave = new ManualResetEventSlim();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (output) output.AppendLine(e.Data);
            if (e.Data.StartsWith("saved ", StringComparison.Ordinal))
            {
                Volatile.Write(ref lastSaved, int.Parse(e.Data[6..], CultureInfo.InvariantCulture));
                firstSave.Set();
            }
        };
        child.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        firstSave.Wait(TimeSpan.FromSeconds(30));
        Thread.Sleep(delayMs);
        try { child.Kill(); }
        catch (InvalidOperationException) { }
        child.WaitForExit();
        lock (output) return (Volatile.Read(ref lastSaved), output.ToString());
    }

    /// <summary>What is wrong with the folder after a kill, or null.</summary>
    static string? Check(string folder, int confirmed, string output)
    {
        // The prefs' own complaints: a file that did not read, a save that failed.
        if (output.Contains("Prefs:", StringComparison.Ordinal) || output.Contains("[Error]", StringComparison.Ordinal))
            return "the child complained: " + output.Trim();
        var file = Path.Combine(folder, Prefs.FileName);
        if (!File.Exists(file)) return confirmed > 0 ? "prefs.json is gone" : null;
        var bytes = File.ReadAllBytes(file);
        if (bytes.Length == 0) return "prefs.json is empty";
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            int counter = doc.RootElement.GetProperty("counter").GetProperty("int").GetInt32();
            string payload = doc.RootElement.GetProperty("payload").GetProperty("string").GetString()!;
            if (payload != Payload(counter)) return $"the payload does not belong to save {counter}";
            if (counter < confirmed) return $"save {confirmed} was reported done but the file holds save {counter}";
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return $"prefs.json is torn ({bytes.Length} bytes): {ex.Message}";
        }
        if (Directory.GetFiles(folder, Prefs.FileName + ".damaged-*").Length > 0) return "a damaged copy was set aside";
        return null;
    }

    /// <summary>About 60 KB tied to the counter, so a write takes long enough to be cut.</summary>
    static string Payload(int counter) => string.Concat(Enumerable.Repeat(counter.ToString(CultureInfo.InvariantCulture) + ";", 60_000 / (counter.ToString(CultureInfo.InvariantCulture).Length + 1)));

    /// <summary>The child: loads the prefs, then saves counter + 1 with its payload for ever, reporting each finished save.</summary>
    public static int Child(string folder)
    {
        var content = Path.Combine(Path.GetTempPath(), "vell-savekill-content");
        Directory.CreateDirectory(content);
        EngineHost.Start(new HostOptions { StartScene = "", ContentRoot = content, PersistentDataPath = folder });
        int counter = Prefs.GetInt("counter", 0);
        while (true)
        {
            counter++;
            Prefs.SetInt("counter", counter);
            Prefs.SetString("payload", Payload(counter));
            Prefs.Save();
            Console.WriteLine("saved " + counter.ToString(CultureInfo.InvariantCulture));
        }
    }
}
