using Engine.Rendering;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>Which marked methods the host calls at start-up, in which order, and what a failing one does to the rest.</summary>
public class StartupHookTests : IDisposable
{
    // The hooks below run at every start in this assembly; they record and fail only while a test here asks them to.
    static List<string>? calls;
    static bool fail;

    // Declared before Earlier, called after it: types go by full name.
    internal static class Later
    {
        [EngineStartup(StartupPhase.AfterFirstScene)]
        internal static void First()
        {
            calls?.Add("later.first");
            if (fail && calls is not null) throw new InvalidOperationException("first hook failed on purpose");
        }

        [EngineStartup(StartupPhase.AfterFirstScene)]
        internal static void Second() => calls?.Add("later.second");
    }

    internal sealed class Earlier
    {
        [EngineStartup(StartupPhase.BeforeFirstScene)]
        [EngineStartup(StartupPhase.AfterFirstScene)]
        internal static void Both() =>
            calls?.Add(calls.Exists(c => c.StartsWith("before:", StringComparison.Ordinal)) ? "earlier.both" : "before:earlier.both" + (EngineLoop.GetSubsystem<RendererVisibility>() is null ? "" : " after the engine's"));

        [EngineStartup(StartupPhase.AfterFirstScene)]
        internal static int Returns()
        {
            calls?.Add("earlier.returns");
            if (fail && calls is not null) throw new InvalidOperationException("returning hook failed on purpose");
            return 1;
        }

        [EngineStartup(StartupPhase.AfterFirstScene)]
        internal void Instance() => calls?.Add("instance");

        [EngineStartup(StartupPhase.AfterFirstScene)]
        internal static void WithArgument(int n) => calls?.Add("argument " + n);
    }

    public void Dispose()
    {
        calls = null;
        fail = false;
        GC.SuppressFinalize(this);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HooksRunEngineFirstThenByTypeNameThenInDeclarationOrder(bool preparedInBackground)
    {
        calls = new List<string>();
        // A window host prepares on a worker thread while its window opens; the start waits for it.
        if (preparedInBackground) Engine.Hosting.EngineHost.PrepareInBackground();
        using (TestGame.Create()) { }
        Assert.Equal(new[] { "before:earlier.both after the engine's", "earlier.both", "earlier.returns", "later.first", "later.second" }, calls);
    }

    [Fact]
    public void TheEnginesBuildTableListsWhatItsMetadataShowsAndAnAssemblyItCannotCallIsScanned()
    {
        static string[] Describe(List<(StartupPhase Phase, Action Call)> hooks) =>
            hooks.Select(h => $"{h.Phase} {h.Call.Method.DeclaringType!.FullName}.{h.Call.Method.Name}").ToArray();
        var engine = typeof(EngineLoop).Assembly;
        var table = Engine.Hosting.StartupHooks.Table(engine);
        Assert.NotNull(table);
        Assert.Equal(Describe(Engine.Hosting.StartupHooks.Scan(engine)), Describe(table));
        // This assembly marks a hook with a result, which a table cannot call: it has none, and the order test above goes through the scan.
        Assert.Null(Engine.Hosting.StartupHooks.Table(typeof(StartupHookTests).Assembly));
    }

    [Fact]
    public void AFailingHookIsLoggedAsItsOwnErrorAndTheOthersStillRun()
    {
        calls = new List<string>();
        fail = true;
        using var game = TestGame.Create();
        game.ExpectLog(LogLevel.Error, "InvalidOperationException: first hook failed on purpose");
        game.ExpectLog(LogLevel.Error, "InvalidOperationException: returning hook failed on purpose");
        Assert.Equal(new[] { "before:earlier.both after the engine's", "earlier.both", "earlier.returns", "later.first", "later.second" }, calls);
    }
}
