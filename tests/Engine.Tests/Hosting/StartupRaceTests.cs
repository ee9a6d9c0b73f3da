using Engine.Rendering;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>
/// The start-up worker warms the shader tables (which makes property ids) while the main thread runs the start-up
/// hooks and the first scene (which make them too): ids made on several threads at once stay one id per name.
/// </summary>
public class StartupRaceTests : IDisposable
{
    // Names the hook below makes at each start while a test here asks it to.
    static string[]? hookNames;

    internal static class Hook
    {
        [EngineStartup(StartupPhase.BeforeFirstScene)]
        internal static void MakeIds()
        {
            if (hookNames is not { } names) return;
            foreach (string name in names) Shader.PropertyId(name);
        }
    }

    public void Dispose()
    {
        hookNames = null;
        GC.SuppressFinalize(this);
    }

    /// <summary>A thread whose failure is kept for the test instead of ending the process.</summary>
    static Thread Worker(Action body, System.Collections.Concurrent.ConcurrentBag<Exception> failures) => new(() =>
    {
        try
        {
            body();
        }
        catch (Exception ex)
        {
            failures.Add(ex);
        }
    });

    /// <summary>Names each thread makes ids for, in an order of its own; every thread makes every name.</summary>
    static string[][] Shuffled(string prefix, int threads, int count)
    {
        var names = Enumerable.Range(0, count).Select(i => $"{prefix}{i}").ToArray();
        return Enumerable.Range(0, threads).Select(t => names.OrderBy(n => (n.GetHashCode() ^ (t * 7919)) & 0xffff).ToArray()).ToArray();
    }

    static void AssertOneIdPerName(IEnumerable<string> names, IEnumerable<(string Name, int Id)> seen)
    {
        var byName = seen.GroupBy(s => s.Name).ToDictionary(g => g.Key, g => g.Select(s => s.Id).Distinct().ToArray());
        foreach (string name in names)
        {
            var ids = byName[name];
            Assert.True(ids.Length == 1, $"{name} got the ids {string.Join(", ", ids)}");
            Assert.Equal(name, Shader.PropertyName(ids[0]));
            Assert.Equal(ids[0], Shader.PropertyId(name));
        }
        Assert.Equal(byName.Count, byName.Values.Select(v => v[0]).Distinct().Count());
    }

    [Fact]
    public void IdsMadeOnManyThreadsAtOnceAreOneIdPerName()
    {
        for (int round = 0; round < 20; round++)
        {
            var orders = Shuffled($"race{round}_", threads: 8, count: 500);
            var seen = new System.Collections.Concurrent.ConcurrentBag<(string, int)>();
            var failures = new System.Collections.Concurrent.ConcurrentBag<Exception>();
            using var start = new Barrier(orders.Length);
            var threads = orders.Select(order => Worker(() =>
            {
                start.SignalAndWait();
                foreach (string name in order) seen.Add((name, Shader.PropertyId(name)));
            }, failures)).ToArray();
            foreach (var t in threads) t.Start();
            foreach (var t in threads) t.Join();
            Assert.Empty(failures);
            AssertOneIdPerName(orders[0], seen);
        }
    }

    [Fact]
    public void StartsWithTheWorkerAndOtherThreadsMakingIdsBesideTheHooksAgree()
    {
        for (int round = 0; round < 15; round++)
        {
            var orders = Shuffled($"start{round}_", threads: 3, count: 300);
            hookNames = orders[0];
            var seen = new System.Collections.Concurrent.ConcurrentBag<(string, int)>();
            var failures = new System.Collections.Concurrent.ConcurrentBag<Exception>();
            // As the worker scans a shader's uniforms on a first start, beside the main thread.
            string source = string.Concat(orders[1].Select(n => $"uniform float {n};\n"));
            var scanners = new[]
            {
                Worker(() =>
                {
                    var uniforms = new List<ShaderUniform>();
                    GlslUniformScanner.Scan(source, uniforms);
                    foreach (var u in uniforms) seen.Add((u.Name, u.Id));
                }, failures),
                Worker(() => { foreach (string name in orders[2]) seen.Add((name, Shader.PropertyId(name))); }, failures),
            };
            Hosting.EngineHost.PrepareInBackground();
            foreach (var t in scanners) t.Start();
            using (var game = TestGame.Create())
            {
                game.Step(2);
            }
            foreach (var t in scanners) t.Join();
            Assert.Empty(failures);
            foreach (string name in orders[0]) seen.Add((name, Shader.PropertyId(name)));
            AssertOneIdPerName(orders[0], seen);
        }
    }
}
