/*
 * Checks which files EngineHost accepts when it scans a folder for assemblies that build on the
 * engine. Each test puts files in its own temporary folder, starts a test game so that log
 * messages are captured, runs the scan and then reads the logs. The game must exist before the
 * scan, or the warnings would have nowhere to be checked.
 */
using System.Reflection;
using System.Reflection.Emit;
using Engine.Hosting;
using Engine.Testing;
using PlatformChecks;
using Xunit;

namespace Engine.Tests;

public class ApplicationAssemblyTests : IDisposable
{
    readonly TempFolder folder = TempFolder.Create("vell-assemblies");

    public void Dispose()
    {
        folder.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Writes an assembly with one behaviour, so it references the engine.</summary>
    void WriteAssemblyBuildingOnEngine(string name)
    {
        // Writes the assembly to disk without loading it into the process, so the later check that
        // it is not loaded tests the scan alone.
        var builder = new PersistedAssemblyBuilder(new AssemblyName(name), typeof(object).Assembly);
        var module = builder.DefineDynamicModule(name);
        // The base class Behaviour is what puts the engine reference into the file. CreateType has
        // to finish the type before the assembly is saved.
        module.DefineType(name + ".Extra", TypeAttributes.Public | TypeAttributes.Class, typeof(Behaviour)).CreateType();
        builder.Save(Path.Combine(folder.Path, name + ".dll"));
    }

    [UnixFact]
    public void APipeNamedAsAnAssemblyIsSkippedWithoutWaitingOnIt()
    {
        // Opening a pipe for reading normally blocks until something writes to it, and nothing
        // does here. The scan must therefore notice the file kind first.
        HostileFiles.MakePipe(Path.Combine(folder.Path, "Pipe.dll"));
        using var game = TestGame.Create();

        var watch = System.Diagnostics.Stopwatch.StartNew();
        EngineHost.LoadAssembliesBuildingOnEngine(folder.Path);

        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(3), $"took {watch.Elapsed}");
        game.ExpectLog(LogLevel.Warning, "Pipe.dll couldn't be read; skipped: ");
        Assert.Contains(game.Logs, l => l.Message.Contains("Pipe.dll is not a regular file", StringComparison.Ordinal));
    }

    [Fact]
    public void AnAssemblyOutsideTheDependenciesIsSkippedWithAWarning()
    {
        WriteAssemblyBuildingOnEngine("Stray.Extra");
        File.WriteAllText(Path.Combine(folder.Path, "NotAnAssembly.dll"), "text");
        using var game = TestGame.Create();

        EngineHost.LoadAssembliesBuildingOnEngine(folder.Path);

        game.ExpectLog(LogLevel.Warning, "Stray.Extra.dll builds on the engine but is not among the application's dependencies; skipped.");
        // A text file with a .dll name is passed over without a message.
        Assert.DoesNotContain(game.Logs, l => l.Message.Contains("NotAnAssembly", StringComparison.Ordinal));
        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == "Stray.Extra");
        // The game must still run a frame after the scan has skipped files.
        game.Step();
    }
}
