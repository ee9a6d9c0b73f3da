// The program reports to the console.
#pragma warning disable RS0030
using System.Diagnostics;
using Engine.Hosting;
using Vell;

// When the program began, on the Stopwatch and on the clock the process start time is given in (for --timings).
long mainStamp = Stopwatch.GetTimestamp();
// UTC: the local clock would read the time zone files before anything else runs.
var mainTime = DateTime.UtcNow;

// The methods the last start compiled are compiled again on other cores from the start, ahead of their first call
// (the profile is kept beside the executable; where that folder cannot be written, nothing is recorded).
System.Runtime.ProfileOptimization.SetProfileRoot(AppContext.BaseDirectory);
System.Runtime.ProfileOptimization.StartProfile("Vell.startup.jitprofile");
// The engine loads the game's assemblies and finds their start-up hooks on a worker while the command line is checked.
EngineHost.PrepareInBackground();

var command = CommandLine.Parse(args);
if (command.ShowHelp)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (command.Error is not null)
{
    Console.Error.WriteLine(command.Error);
    if (command.ErrorIsUsage) Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
var result = GameHost.Run(command.Options);
Console.WriteLine($"Vell: {result.Frames} frames run, {result.Errors} errors logged{StageRunSummary.Describe()}.");
if (command.Timings)
{
    var t = EngineHost.Timings;
    double mainMs = (mainTime - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
    string Ms(long stamp)
    {
        double ms = BootTimings.Milliseconds(mainStamp, stamp);
        return double.IsNaN(ms) ? "-" : $"{mainMs + ms:F0} ms";
    }
    Console.WriteLine($"timings: main {mainMs:F0} ms, start {Ms(t.Started)}, content {Ms(t.ContentReady)}, first scene loaded {Ms(t.FirstSceneLoaded)}, first frame {Ms(t.FirstFrameDone)}, first stage shown {Ms(FirstStageTiming.Shown)} (since the process started)");
    double ready = FirstStageTiming.ReadyAfterPlayMs;
    if (!double.IsNaN(ready)) Console.WriteLine($"stage ready: {ready:F0} ms after Play");
}
return result.ExitCode;
