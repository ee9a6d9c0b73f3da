/*
 * Drops the same 500 bodies into the same bin in two worlds, one made of engine objects and one of
 * plain Aether bodies, to show what the engine layer adds to a physics step. Run creates each body
 * in both worlds side by side, and Wall does the same for the static parts. The loop then steps
 * the engine world and the bare world in turn, reading clock and allocation counters around each.
 * Changes to shapes, masses, start positions or step length must be made on both sides, or the
 * printed ratio stops comparing like with like.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.PhysicsSystem;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Bench;

/// <summary>
/// 500 awake bodies (boxes and circles kept from sleeping) piling up in a bin, stepped by the engine's 2D world
/// (push, step, write-back, contact and trigger pass, dispatch to listeners) and by a bare Aether world built
/// the same way, one step of each in turn so both see the same machine state. Allocations: the engine layer's
/// own (everything but Aether's step) and Aether's step in both worlds.
/// </summary>
static class PhysicsBenchmark
{
    // The warm-up lets the pile settle, so pair pools and lists have their size before measuring.
    const int Bodies = 500, WarmUp = 800, Steps = 500;
    const float Dt = 0.02f;

    /// <summary>
    /// Sits on every tenth body, 50 in all, so that the engine's step includes delivering contact
    /// callbacks; the bare world has no counterpart.
    /// </summary>
    sealed class Listener : Behaviour
    {
        public int Contacts;
        protected override void OnCollisionStay2D(Collision2D collision) => Contacts += collision.ContactCount;
    }

    /// <summary>
    /// Rows of 25, bottom row first: body 0 starts at (-9, 1), body 24 at (9, 1), body 25 at (-9,
    /// 1.8) and body 499 at (9, 16.2). Shapes are 0.5 wide and 0.75 apart, so none overlap at the
    /// start.
    /// </summary>
    static Vector2 Start(int i) => new(-9f + (i % 25) * 0.75f, 1f + (i / 25) * 0.8f);

    public static void Run()
    {
        EngineHost.Start(new HostOptions { StartScene = "", ContentRoot = "no-content" });
        try
        {
            // In script mode the engine's world advances through the Simulate calls below, which
            // lets the loop pair each one with a bare step.
            Physics2D.SimulationMode = SimulationMode2D.Script;
            var bare = new World(new AVec(0, -9.81f));
            // Thresholds that cannot be exceeded keep the bare solver and collision pass on the
            // calling thread. Worker threads would change the timing, and their allocations would
            // be missed by the per-thread counter read below.
            bare.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
            bare.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
            bare.ContactManager.CollideMultithreadThreshold = int.MaxValue;
            var iterations = new SolverIterations { VelocityIterations = 8, PositionIterations = 3, TOIVelocityIterations = 8, TOIPositionIterations = 20, AutoClearForces = true };

            // The floor's top lies at y = 0 and the side walls' inner faces at x = -10.5 and 10.5,
            // which leaves room beside the outermost bodies at -9 and 9.
            Wall(bare, 0, -0.5f, 22, 1);
            Wall(bare, -11, 10, 1, 22);
            Wall(bare, 11, 10, 1, 22);
            for (int i = 0; i < Bodies; i++)
            {
                var p = Start(i);
                var go = new GameObject("Body" + i);
                go.Transform.Position = new Vector3(p, 0);
                var rb = go.AddComponent<Rigidbody2D>();
                rb.SleepingAllowed = false;
                var body = bare.CreateBody(new AVec(p.X, p.Y), 0, BodyType.Dynamic);
                body.SleepingAllowed = false;
                Fixture f;
                if (i % 2 == 0)
                {
                    go.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
                    f = body.CreateRectangle(0.5f, 0.5f, 1f, AVec.Zero);
                }
                else
                {
                    go.AddComponent<CircleCollider2D>().Radius = 0.25f;
                    f = body.CreateCircle(0.25f, 1f);
                }
                f.Friction = 0.4f;
                // Set after the fixture is created, because adding a fixture recomputes the mass
                // from its density: a 0.5 by 0.5 box of density 1 would weigh 0.25.
                body.Mass = 1f;
                if (i % 10 == 0) go.AddComponent<Listener>();
            }

            var world = PhysicsWorld2D.Current!;
            var engineTimes = new double[Steps];
            var bareTimes = new double[Steps];
            long layerBytes = 0, engineAether = 0, bareAether = 0;
            for (int i = 0; i < WarmUp + Steps; i++)
            {
                long a0 = world.AetherAllocatedBytes;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                Physics2D.Simulate(Dt);
                long t1 = Stopwatch.GetTimestamp();
                long b1 = GC.GetAllocatedBytesForCurrentThread();
                bare.Step(Dt, ref iterations);
                long t2 = Stopwatch.GetTimestamp();
                long b2 = GC.GetAllocatedBytesForCurrentThread();
                // Warm-up steps skip only the bookkeeping; both worlds have already advanced, so
                // they stay at the same step number.
                if (i < WarmUp) continue;
                int k = i - WarmUp;
                engineTimes[k] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                bareTimes[k] = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
                long aether = world.AetherAllocatedBytes - a0;
                engineAether += aether;
                // Simulate's bytes include Aether's step, which the world counts separately. If a
                // call allocates 1000 bytes and Aether's count grows by 900, the layer is charged
                // 100.
                layerBytes += b1 - b0 - aether;
                bareAether += b2 - b1;
            }
            double e = engineTimes.Average(), b = bareTimes.Average();
            Console.WriteLine($"physics {Bodies} bodies: engine {e:F3} ms, bare {b:F3} ms, ratio {e / b:F2}");
            Console.WriteLine($"physics allocations per step: layer {layerBytes / (double)Steps:F0} B, Aether's step {engineAether / (double)Steps:F0} B (bare world {bareAether / (double)Steps:F0} B); {world.World.ContactCount} contacts");
        }
        finally
        {
            EngineHost.Shutdown();
        }
    }

    /// <summary>A static wall in both worlds.</summary>
    static void Wall(World bare, float x, float y, float w, float h)
    {
        var go = new GameObject("Wall");
        go.Transform.Position = new Vector3(x, y, 0);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(w, h);
        var body = bare.CreateBody(new AVec(x, y), 0, BodyType.Static);
        body.CreateRectangle(w, h, 1f, AVec.Zero).Friction = 0.4f;
    }
}
