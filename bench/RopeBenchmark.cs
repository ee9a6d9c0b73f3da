/*
 * Hangs a fuel tank from a fully paid-out rope, sways the anchor above it and times the physics
 * steps alone. Run works in two phases: whole engine frames create the rope, extend it and place
 * the tank, then physics switches to script mode and is advanced by Simulate only. The rope's
 * template and length are read from the pilot's template, so the load follows that content. The
 * run fails instead of printing a figure if no rope appears or the tank comes loose.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.ContentSystem;
using Engine.Hosting;
using Engine.PhysicsSystem;
using Vell;
using Engine.PhysicsSystem.Joints;

namespace Bench;

/// <summary>
/// The pilot's grappling rope at the longest length the pilot template pays out, a fuel tank hooked on it, hung from
/// a kinematic anchor that sways; the 2D world stepped on its own. Reports the time of a physics step and the bytes
/// the step allocates outside the physics library.
/// </summary>
static class RopeBenchmark
{
    const int WarmUp = 300, Steps = 2000;
    const float Dt = 0.02f;

    public static void Run()
    {
        // A new folder name for each run keeps saved data from other runs out of this one.
        var data = Path.Combine(Path.GetTempPath(), "bench-rope-" + Guid.NewGuid().ToString("N"));
        EngineHost.Start(new HostOptions { StartScene = "", PersistentDataPath = data, Screen = (1280, 720) });
        try
        {
            var pilot = Content.Load<GameObject>(RopeContentCheck.PilotTemplate).GetComponent<RopeController>()!;
            var anchor = new GameObject("Anchor");
            anchor.Transform.Position = new Vector3(0f, 20f, 0f);
            var body = anchor.AddComponent<Rigidbody2D>();
            body.BodyType = RigidbodyType2D.Kinematic;
            var hinge = anchor.AddComponent<HingeJoint2D>();
            hinge.AutoConfigureConnectedAnchor = false;
            hinge.Enabled = false;
            var distance = anchor.AddComponent<DistanceJoint2D>();
            distance.MaxDistanceOnly = true;
            distance.AutoConfigureDistance = false;
            distance.Enabled = false;
            var controller = anchor.AddComponent<RopeController>();
            controller.RopeTemplate = pilot.RopeTemplate;
            controller.RopeLength = pilot.RopeLength;
            EngineHost.Step();
            EngineHost.Step();
            var rope = controller.Rope ?? throw new InvalidOperationException("The pilot's rope template made no rope.");
            ProgressFreeRope(controller, rope);
            // Stops as soon as the rope has finished extending; the limit of 600 frames keeps a
            // rope that never finishes from hanging the run.
            for (int i = 0; i < 600 && rope.Extending; i++) EngineHost.Step();
            var tank = EngineObject.Instantiate(Content.Load<GameObject>("LevelObjects/FuelTank"));
            var hook = rope.Hook!.Body!.Position;
            var ring = tank.GetComponentInChildren<RopeAttachment>()!;
            // Lowers the tank by the ring's height above its origin, so that the ring meets the
            // hook. With the hook at y = 5 and the ring at local y = 1, the tank goes to y = 4.
            tank.Transform.Position = new Vector3(hook - new Vector2(0f, ring.Transform.LocalPosition.Y), 0f);
            EngineHost.Step();
            rope.Attach(ring);

            // Has to come after the setup, which relies on EngineHost.Step to run the physics;
            // from here on the loop below decides when the world moves.
            Physics2D.SimulationMode = SimulationMode2D.Script;
            var world = PhysicsWorld2D.Current!;
            var times = new double[Steps];
            long bytes = 0;
            for (int i = 0; i < WarmUp + Steps; i++)
            {
                float t = i * Dt;
                // At t = 0 both sines are zero, which gives (0, 20), the place where the anchor
                // already stands, so the sway starts without a jerk. It reaches 3 units sideways
                // and 1 unit up and down.
                body.MovePosition(new Vector2(3f * MathF.Sin(t * 0.7f), 20f + MathF.Sin(t * 1.3f)));
                long a0 = world.AetherAllocatedBytes;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                Physics2D.Simulate(Dt);
                long t1 = Stopwatch.GetTimestamp();
                // The thread's growth during the step less the growth Aether reports for itself;
                // both counters are read just before the step, so neither includes the setup.
                long own = GC.GetAllocatedBytesForCurrentThread() - b0 - (world.AetherAllocatedBytes - a0);
                if (i < WarmUp) continue;
                times[i - WarmUp] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
                bytes += own;
            }
            Array.Sort(times);
            // Checked before printing, because steps without the tank's load would not be the case
            // this benchmark describes.
            if (!rope.Hooked) throw new InvalidOperationException("The tank fell off the rope.");
            Console.WriteLine($"rope {rope.Segments.Count} segments: {times[Steps / 2]:F1} µs per physics step, {bytes / Steps} B per step " +
                $"(median of {Steps} steps, length {rope.CurrentLength:F1}, a fuel tank hooked; slowest {times[^1]:F1} µs)");
        }
        finally
        {
            EngineHost.Shutdown();
            // Deleted after the shutdown, when the host is done with its data folder. A failed
            // delete is ignored so that it neither hides the result nor replaces an exception
            // already on its way out.
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
    }

    /// <summary>Pays the rope out without a saved progress: the bench has no player whose unlocks it could read.</summary>
    static void ProgressFreeRope(RopeController controller, VariableRope2D rope)
    {
        // The rope is activated and initialised before it is told to extend; Extend only starts
        // the pay-out, which the caller's frames then carry through.
        rope.GameObject.SetActive(true);
        rope.Init();
        rope.RopeSpeed = 20f;
        rope.Extend(controller.RopeLength);
    }
}
