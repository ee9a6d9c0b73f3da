/*
 * Keeps three pools of projectiles flying inside a square of walls around a circling target, and
 * measures whole frames including the relaunching of spent shots. Run builds the arena and
 * prefilled pools, then calls its local function Frame for warm-up and measurement alike. Frame
 * moves the target, lets TopUp refill the count and steps the engine. The shot counter and the
 * pools are shared by these local functions, so the sequence of kinds and directions carries on
 * from warm-up into the timed frames.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.ContentSystem;
using Engine.Hosting;
using Engine.PhysicsSystem;
using Vell;

namespace Bench;

/// <summary>
/// Frame cost of 500 live projectiles of mixed kinds (the companion's bolts, seeking and barrier shots steering at a
/// moving body) flying inside a walled box, headless; pools are warmed first and every frame tops the count back up
/// to 500 as shots hit the walls. Prints µs and bytes per frame.
/// </summary>
static class ProjectileBenchmark
{
    const int Live = 500, WarmUp = 240, Frames = 600;

    public static void Run()
    {
        EngineHost.Start(new HostOptions { StartScene = "", Screen = (1280, 720) });
        try
        {
            var root = new GameObject("Arena");
            // Walls 0 and 1 stand left and right, 2 and 3 lie below and above. A length of 81 for
            // centres 80 apart makes the 1-thick walls overlap at the corners, so no gap is left
            // for a shot to escape.
            for (int i = 0; i < 4; i++)
            {
                var wall = new GameObject("Wall") { Layer = (int)Layers.Ground - 1 };
                wall.Transform.SetParent(root.Transform, false);
                bool side = i < 2;
                wall.Transform.Position = side ? new Vector3(i == 0 ? -40f : 40f, 0f, 0f) : new Vector3(0f, i == 2 ? -40f : 40f, 0f);
                wall.AddComponent<BoxCollider2D>().Size = side ? new Vector2(1f, 81f) : new Vector2(81f, 1f);
            }
            var target = new GameObject("Target").AddComponent<Rigidbody2D>();
            target.BodyType = RigidbodyType2D.Kinematic;
            var bolts = Pool<ProjectileCache, Projectile>("Projectiles/CompanionShot");
            var seekers = Pool<SeekerProjectileCache, SeekerProjectile>("Projectiles/Seeker");
            var barriers = Pool<SeekerProjectileCache, SeekerProjectile>("Projectiles/Barrier");
            int shot = 0;
            void TopUp()
            {
                // Counts what the pools have handed out and not yet got back. If three shots ended
                // since the last frame, live starts at 497 and the loop launches three.
                int live = bolts.InUseGameObjects.Count + seekers.InUseGameObjects.Count + barriers.InUseGameObjects.Count;
                for (; live < Live; live++, shot++)
                {
                    // Each shot turns about 137.5 degrees from the one before, so directions
                    // spread round the circle without soon repeating. Shots 0, 1 and 2 leave at
                    // about 0, 137.5 and 275 degrees, each from 2 units off the centre.
                    float angle = shot * 2.399963f;
                    var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                    var origin = new Vector3(dir * 2f, 0f);
                    switch (shot % 3)
                    {
                        case 0:
                            var bolt = bolts.GetObject();
                            bolt.Transform.Position = origin;
                            bolt.Rigidbody!.Position = new Vector2(origin.X, origin.Y);
                            // A pooled bolt may come back with the velocity of its earlier flight,
                            // so it is cleared before the new shot.
                            bolt.Rigidbody.LinearVelocity = Vector2.Zero;
                            bolt.Shoot(dir * 40f);
                            break;
                        case 1:
                            var seeker = seekers.GetObject();
                            seeker.Shoot(origin, dir, target, 8f);
                            // Assigned after Shoot, so this turn rate stands whatever Shoot does
                            // with the property.
                            seeker.TurnRate = 30f;
                            break;
                        default:
                            var barrier = (BarrierProjectile)barriers.GetObject();
                            barrier.Shoot(origin, dir, target, 8f);
                            barrier.TurnRate = 20f;
                            break;
                    }
                }
            }
            void Frame(int i)
            {
                float t = i * 0.02f;
                target.MovePosition(new Vector2(10f * MathF.Cos(t), 10f * MathF.Sin(t)));
                TopUp();
                EngineHost.Step();
            }
            for (int i = 0; i < WarmUp; i++) Frame(i);
            var times = new double[Frames];
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long library = Physics2D.LibraryAllocatedBytes;
            for (int i = 0; i < Frames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                // The index continues from the warm-up, so the target goes on along its circle of
                // radius 10 instead of jumping back to its start.
                Frame(WarmUp + i);
                times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            }
            // Subtracts the physics library's growth over the same frames, leaving the bytes of
            // the engine and game code.
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes - (Physics2D.LibraryAllocatedBytes - library);
            Array.Sort(times);
            Console.WriteLine($"projectiles {Live}: {times[Frames / 2]:F0} µs per frame, {bytes / Frames} B per frame");
        }
        finally
        {
            EngineHost.Shutdown();
        }
    }

    static TCache Pool<TCache, TValue>(string template) where TCache : Tarnwick.MonoBehaviourGameObjectCache<TValue> where TValue : Behaviour
    {
        var go = new GameObject(template);
        var pool = go.AddComponent<TCache>();
        pool.Prefab = Content.Load<GameObject>(template).GetComponent<TValue>();
        // Each pool is filled for the full 500 although the kinds are launched in equal thirds,
        // since the kinds can last for different times and one may come to hold more than its
        // share.
        pool.Prefill(Live);
        return pool;
    }
}
