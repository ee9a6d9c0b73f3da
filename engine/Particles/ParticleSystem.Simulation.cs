/*
 * Steps the particle system once per frame and answers what the renderer asks about a particle.
 * Tick runs Advance, which ages, moves and collides the live particles, then emits new ones
 * through EmitOne, then refits the bounds. Live particles fill particles[0..count) without gaps;
 * UpdateParticles compacts the array and EmitOne appends to it. Deaths and collisions are gathered
 * during the particle loop and handled only after count is settled. Picks that must stay the same
 * through a particle's life are hashed from its RandomSeed by Lerp, not drawn again.
 */
using System.Numerics;
using Engine.PhysicsSystem;

namespace Engine.Particles;

// The per-frame work: ageing and moving particles, then emission over time, distance and bursts.
public sealed partial class ParticleSystem
{
    /// <summary>The frame's update, called by the particle subsystem with the frame's (scaled or unscaled) delta.</summary>
    internal void Tick(float deltaTime)
    {
        // A system that is no longer playing still advances while particles remain, so they live
        // out their time. Finish needs playing to be true, emission over and the last particle
        // gone.
        if (paused) return;
        if (!playing && count == 0) return;
        Advance(deltaTime);
        if (playing && !emitting && count == 0) Finish();
    }

    /// <summary>
    /// Particles move before emission, so those born in this step are not aged until the next. A
    /// step of zero or less returns before collisionEvents is cleared, which keeps the last real
    /// step's hits readable.
    /// </summary>
    void Advance(float deltaTime)
    {
        float dt = deltaTime * main.SimulationSpeed;
        if (dt <= 0) return;
        collisionEvents.Clear();
        if (count > 0) UpdateParticles(dt);
        if (playing && emitting) UpdateEmission(dt);
        UpdateBounds();
    }

    /// <summary>The system has stopped and its last particle died: run the stop action.</summary>
    void Finish()
    {
        // Lowered before the stop action, so a Stopped handler finds the system not playing and
        // the action cannot run again on the next tick.
        playing = false;
        switch (main.StopAction)
        {
            case ParticleSystemStopAction.Disable:
                GameObject.SetActive(false);
                break;
            case ParticleSystemStopAction.Destroy:
                Destroy(GameObject);
                break;
            case ParticleSystemStopAction.Callback:
                Stopped?.Invoke(this);
                break;
        }
    }

    /// <summary>
    /// Makes one pass over the live particles, working on a copy of each and writing survivors
    /// back. Module settings and matrices are fetched once before the loop; a disabled module
    /// becomes null and is skipped.
    /// </summary>
    void UpdateParticles(float dt)
    {
        bool local = main.SimulationSpace == ParticleSystemSimulationSpace.Local;
        float systemTime = Normalized(time);
        var gravity2 = ProjectSettings.Current.Gravity * main.GravityModifier.Evaluate(systemTime, emissionLerp);
        var gravity = new Vector3(gravity2, 0);
        // Velocities are kept in simulation space, so for a local system gravity is turned into
        // the object's axes and still pulls the same way in the world when the object is rotated.
        if (local && gravity != Vector3.Zero) gravity = Transform.InverseTransformDirection(gravity);

        var vol = velocityOverLifetime.Enabled ? velocityOverLifetime : null;
        Quaternion volToSim = Quaternion.Identity;
        // A rotation is needed only when the module and the simulation use different spaces: world
        // to local takes the inverse rotation, local to world the rotation itself.
        if (vol is not null && vol.Space != main.SimulationSpace)
            volToSim = local ? Quaternion.Inverse(Transform.Rotation) : Transform.Rotation;
        var limit = limitVelocityOverLifetime.Enabled ? limitVelocityOverLifetime : null;
        var spin = rotationOverLifetime.Enabled ? rotationOverLifetime : null;
        bool subs = subEmitters.Enabled && subEmitters.Death.Length > 0;
        var hits = collision.Enabled && PhysicsWorld2D.Current is not null ? CollisionSetup() : null;
        // The matrices are fetched only for a local system whose death positions or collisions
        // need world coordinates; otherwise they stay identity.
        Matrix4x4 toWorld = (subs || hits is not null) && local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        Matrix4x4 fromWorld = hits is not null && local ? Transform.WorldToLocalMatrix : Matrix4x4.Identity;
        deaths.Clear();
        bool report = hits is not null && collision.SendCollisionMessages;

        // Index of the next surviving slot. It never passes i, so writing survivors back cannot
        // overwrite a particle not yet read, and their order is kept.
        int write = 0;
        for (int i = 0; i < count; i++)
        {
            var p = particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0)
            {
                Died(p, local, toWorld, subs);
                continue;
            }
            float age = p.NormalizedAge;
            p.Velocity += gravity * dt;
            if (limit is not null)
            {
                float speed = p.Velocity.Length();
                float max = limit.Limit.Evaluate(age, Lerp(p.RandomSeed, 1));
                // At speed 10, limit 4 and Dampen 0.5, the excess of 6 is halved and the factor is
                // (10 - 3) / 10 = 0.7, leaving speed 7. The direction is unchanged.
                if (speed > max && speed > 0) p.Velocity *= (speed - (speed - max) * GameMath.Clamp01(limit.Dampen)) / speed;
                float drag = limit.Drag.Evaluate(age, Lerp(p.RandomSeed, 2));
                // Drag 2 over a step of 0.1 keeps 0.8 of the velocity. The floor at 0 makes a long
                // step stop the particle instead of reversing it.
                if (drag > 0) p.Velocity *= MathF.Max(0, 1 - drag * dt);
            }
            // The module's velocity goes into this local only. Adding it to p.Velocity would make
            // it pile up from step to step.
            var velocity = p.Velocity;
            if (vol is not null)
            {
                // One pick serves the three axes and the speed modifier, so a particle sits at the
                // same point between the two ends in all of them.
                float lerp = Lerp(p.RandomSeed, 3);
                var extra = new Vector3(vol.X.Evaluate(age, lerp), vol.Y.Evaluate(age, lerp), vol.Z.Evaluate(age, lerp));
                velocity = velocity * vol.SpeedModifier.Evaluate(age, lerp) + Vector3.Transform(extra, volToSim);
            }
            if (hits is not null)
            {
                var from = p.Position;
                p.Position += velocity * dt;
                if (!Collide(ref p, from, local, toWorld, fromWorld))
                {
                    // Collide has already moved the particle to the surface, so the death is
                    // recorded there and not at the end of the step.
                    Died(p, local, toWorld, subs);
                    continue;
                }
            }
            else p.Position += velocity * dt;
            float turn = p.AngularVelocity;
            if (spin is not null) turn += spin.AngularVelocity.Evaluate(age, Lerp(p.RandomSeed, 4));
            p.Rotation += turn * dt;
            particles[write++] = p;
        }
        // Must precede the calls below: sub-emission and collision callbacks can run other code,
        // which should find the list already compacted.
        count = write;
        if (deaths.Count > 0) EmitSubEmitters();
        if (report && collisionEvents.Count > 0) ReportCollisions();
    }

    /// <summary>
    /// Filled by Collide only while SendCollisionMessages is on, and kept after the step so that
    /// callbacks can query it through GetCollisionEvents.
    /// </summary>
    readonly List<ParticleCollisionEvent> collisionEvents = new();
    /// <summary>
    /// Scratch list of the distinct objects hit, reused between steps and emptied after use so it
    /// holds no references.
    /// </summary>
    readonly List<GameObject> collidedWith = new();

    /// <summary>The last step's hits on <paramref name="other"/>'s colliders, into <paramref name="into"/> (cleared first); their count.</summary>
    public int GetCollisionEvents(GameObject other, List<ParticleCollisionEvent> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        // The list has been cleared by now, so a null object yields an empty list and 0, not
        // leftovers from an earlier call.
        if (other == null) return 0;
        foreach (var e in collisionEvents)
            if (e.Collider && ReferenceEquals(e.Collider.Owner, other)) into.Add(e);
        return into.Count;
    }

    // Once per object hit, in the order of the first hits, to every behaviour on this object.
    void ReportCollisions()
    {
        collidedWith.Clear();
        foreach (var e in collisionEvents)
        {
            if (!e.Collider) continue;
            var other = e.Collider.Owner;
            if (!collidedWith.Contains(other)) collidedWith.Add(other);
        }
        var components = GameObject.ComponentList;
        foreach (var other in collidedWith)
        {
            // Goes by index and reads Count on each pass, because a callback may change the
            // components while a foreach over a list would throw.
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Behaviour b || !b) continue;
                Guarded.Call(b, other, static (behaviour, o) => behaviour.CallOnParticleCollision(o), b);
            }
        }
        collidedWith.Clear();
    }

    /// <summary>
    /// Stores world positions, since a sub-emitter may simulate in another space or sit under
    /// another transform.
    /// </summary>
    void Died(in Particle p, bool local, in Matrix4x4 toWorld, bool subs)
    {
        if (subs) deaths.Add(local ? Vector3.Transform(p.Position, toWorld) : p.Position);
    }

    /// <summary>
    /// Holds a single hit, all that Collide uses. Collide empties the slot after reading it, so no
    /// collider stays referenced.
    /// </summary>
    readonly RaycastHit2D[] hitBuffer = new RaycastHit2D[1];
    ContactFilter2D hitFilter;

    /// <summary>
    /// Rebuilds the filter for each update, so a changed CollidesWith takes effect on the next one.
    /// The caller uses the returned buffer only as a non-null sign that collision is on.
    /// </summary>
    RaycastHit2D[] CollisionSetup()
    {
        hitFilter = new ContactFilter2D { UseTriggers = false, MinDepth = float.NegativeInfinity, MaxDepth = float.PositiveInfinity }
            .SetLayerMask(collision.CollidesWith);
        return hitBuffer;
    }

    /// <summary>Moves a particle back to the first surface its step crossed and bounces it; false when the hit killed it.</summary>
    bool Collide(ref Particle p, Vector3 from, bool local, in Matrix4x4 toWorld, in Matrix4x4 fromWorld)
    {
        var a = local ? Vector3.Transform(from, toWorld) : from;
        var b = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
        var step = new Vector2(b.X - a.X, b.Y - a.Y);
        float length = step.Length();
        // Without movement in the x-y plane there is no ray direction, and the division below
        // would be by nearly zero; the particle counts as not having hit.
        if (length < 1e-6f) return true;
        float radius = MathF.Max(0, CurrentSize(p) * collision.RadiusScale);
        var direction = step / length;
        // The ray is longer by the radius, so the particle's edge, not its centre, meets the
        // surface. With a step of 0.2 and radius 0.1, a wall 0.25 ahead is hit head-on and the
        // centre is put back at 0.15.
        if (Physics2D.Raycast(new Vector2(a.X, a.Y), direction, hitFilter, hitBuffer, length + radius) == 0) return true;
        var hit = hitBuffer[0];
        hitBuffer[0] = default;
        var normal = hit.Normal;
        // A hit without a normal is treated as a surface facing straight back along the path.
        if (normal == Vector2.Zero) normal = -direction;
        var at = hit.Point + normal * radius;
        var world = new Vector3(at, b.Z);
        p.Position = local ? Vector3.Transform(world, fromWorld) : world;

        var rotation = local ? Transform.Rotation : Quaternion.Identity;
        var v3 = local ? Vector3.Transform(p.Velocity, rotation) : p.Velocity;
        if (collision.SendCollisionMessages && hit.Collider != null)
            collisionEvents.Add(new ParticleCollisionEvent(new Vector3(hit.Point, b.Z), new Vector3(normal, 0), v3, hit.Collider!));
        var v = new Vector2(v3.X, v3.Y);
        float into = Vector2.Dot(v, normal);
        // Negative means moving into the surface; a particle already leaving keeps its velocity.
        // With velocity (3, -4), normal (0, 1) and Dampen and Bounce both 0.5, the result is (1.5,
        // 2).
        if (into < 0)
        {
            var along = v - into * normal;
            v = along * (1 - GameMath.Clamp01(collision.Dampen)) - into * collision.Bounce * normal;
        }
        var bounced = new Vector3(v, v3.Z);
        p.Velocity = local ? Vector3.Transform(bounced, Quaternion.Inverse(rotation)) : bounced;
        // The loss is a fraction of the start lifetime, not of what remains: 0.2 of a 5 second
        // life costs one second per hit. The kill speed is then compared with the speed after the
        // bounce, in the x-y plane only.
        p.RemainingLifetime -= collision.LifetimeLoss * p.StartLifetime;
        return p.RemainingLifetime > 0 && v.Length() >= collision.MinKillSpeed;
    }

    void EmitSubEmitters()
    {
        foreach (var sub in subEmitters.Death)
        {
            // Empty entries are passed over, and so is this system itself, so its deaths do not
            // feed its own emission.
            if (sub == null || ReferenceEquals(sub, this)) continue;
            foreach (var at in deaths) sub.EmitAsSubEmitter(at);
        }
    }

    /// <summary>A parent's particle died at <paramref name="worldPosition"/>: emit this system's bursts there.</summary>
    void EmitAsSubEmitter(Vector3 worldPosition)
    {
        // With no bursts set, a death gives one particle. Otherwise the bursts that pass their
        // probability are added up, ignoring their times and cycles, and the sum can be 0.
        int n = 0;
        var bursts = emission.Bursts;
        if (bursts.Length == 0) n = 1;
        foreach (var b in bursts)
            if (b.Probability >= 1 || Rng.Value < b.Probability) n += Rng.Range(b.MinCount, Math.Max(b.MinCount, b.MaxCount) + 1);
        var position = main.SimulationSpace == ParticleSystemSimulationSpace.Local ? Transform.InverseTransformPoint(worldPosition) : worldPosition;
        var parameters = new EmitParams { Position = position, ApplyShapeToPosition = true };
        for (int i = 0; i < n; i++)
            if (!EmitOne(parameters, true)) break;
        // Refreshed here because this call comes from the parent's update, and this system's own
        // step may already have run.
        UpdateBounds();
    }

    void UpdateEmission(float dt)
    {
        if (delayLeft > 0)
        {
            delayLeft -= dt;
            if (delayLeft > 0) return;
            // Emission gets only the part of the step after the delay ends: with 0.05 left and a
            // step of 0.2, it runs for 0.15.
            dt = -delayLeft;
            delayLeft = 0;
        }
        // Kept above zero so that each pass of the wrapping loop below really lowers time and the
        // loop ends.
        float duration = MathF.Max(main.Duration, 0.0001f);
        float before = time;
        time += dt;
        if (emission.Enabled)
        {
            // Fractions of a particle carry over: rate 10 over a step of 0.25 adds 2.5, so two are
            // born and 0.5 waits for the next step.
            rateAccumulator += MathF.Max(0, emission.RateOverTime.Evaluate(Normalized(before), emissionLerp)) * dt;
            var position = Transform.Position;
            float perUnit = emission.RateOverDistance.Evaluate(Normalized(before), emissionLerp);
            if (perUnit > 0) distanceAccumulator += Vector3.Distance(position, lastEmitterPosition) * perUnit;
            // Stored even when the distance rate is zero, so that movement is not counted later
            // when the rate rises.
            lastEmitterPosition = position;
            // A hair of slack, so ten steps of a tenth make one whole particle despite rounding.
            int byTime = (int)(rateAccumulator + 1e-4f), byDistance = (int)(distanceAccumulator + 1e-4f);
            // The slack can round up a value just under a whole number, so the remainder is held
            // at 0. Births refused by a full system are subtracted too and are not made up later.
            rateAccumulator = MathF.Max(0, rateAccumulator - byTime);
            distanceAccumulator = MathF.Max(0, distanceAccumulator - byDistance);
            int n = byTime + byDistance;
            for (int i = 0; i < n; i++)
                if (!EmitOne(default, false)) break;
        }
        // One step may cross several cycles. With duration 1 and time 2.3, bursts are run up to 1,
        // again up to 1, then up to 0.3. A system that does not loop stops emitting at the end but
        // stays playing until its last particle dies.
        while (true)
        {
            if (emission.Enabled) EmitBursts(MathF.Min(time, duration));
            if (time < duration) break;
            if (!main.Loop)
            {
                emitting = false;
                time = duration;
                break;
            }
            time -= duration;
            ResetBursts();
        }
    }

    /// <summary>Every burst cycle due by <paramref name="until"/> in the current cycle of the duration.</summary>
    void EmitBursts(float until)
    {
        var bursts = emission.Bursts;
        if (burstCycles.Length != bursts.Length) ResetBursts();
        for (int i = 0; i < bursts.Length; i++)
        {
            var b = bursts[i];
            float interval = MathF.Max(b.RepeatInterval, 0.0001f);
            // Cycles of 0 or less repeat without a count, so the lower bound on the interval and
            // the end of the duration are what stop this loop.
            while (b.Cycles <= 0 || burstCycles[i] < b.Cycles)
            {
                float at = b.Time + burstCycles[i] * interval;
                // A repeat landing on the end is dropped, as it would coincide with the next
                // cycle's start: with Time 0, interval 0.5 and Duration 1 the burst fires at 0 and
                // 0.5. A first firing exactly at the end is still allowed.
                if (at > until || at >= main.Duration && burstCycles[i] > 0) break;
                // Counted before the probability roll, so a failed roll uses up its cycle and is
                // not tried again.
                burstCycles[i]++;
                if (b.Probability < 1 && Rng.Value >= b.Probability) continue;
                int n = Rng.Range(b.MinCount, Math.Max(b.MinCount, b.MaxCount) + 1);
                for (int k = 0; k < n; k++)
                    if (!EmitOne(default, false)) break;
            }
        }
    }

    float Normalized(float t) => main.Duration > 0 ? GameMath.Clamp01(t / main.Duration) : 0f;

    /// <summary>One particle from the shape; false when the system is full.</summary>
    bool EmitOne(in EmitParams parameters, bool hasParameters)
    {
        int max = main.MaxParticles;
        if (count >= max) return false;
        Reserve(count + 1);
        // During emission time may already be past the duration; Normalized clamps it, so start
        // curves are then read at their end.
        float t = Normalized(time);
        ShapeSample(out var position, out var direction);
        var p = new Particle
        {
            StartLifetime = main.StartLifetime.Evaluate(t, Rng.Value),
            StartSize = main.StartSize.Evaluate(t, Rng.Value),
            Rotation = main.StartRotation.Evaluate(t, Rng.Value),
            StartColor = main.StartColor.Evaluate(t, Rng.Value),
            RandomSeed = (uint)Rng.Range(0, int.MaxValue),
        };
        var velocity = direction * main.StartSpeed.Evaluate(t, Rng.Value);
        // World particles are converted once, at birth, and no longer follow the object; local
        // ones are left in its space.
        if (main.SimulationSpace == ParticleSystemSimulationSpace.World)
        {
            position = Transform.TransformPoint(position);
            velocity = Transform.TransformDirection(velocity);
        }
        // Overrides come after the conversion because they are already in simulation space and
        // must not be transformed again.
        if (hasParameters)
        {
            if (parameters.HasPosition)
                position = parameters.ApplyShapeToPosition ? parameters.Position + ShapeOffset(position) : parameters.Position;
            if (parameters.HasVelocity) velocity = parameters.Velocity;
            if (parameters.HasStartLifetime) p.StartLifetime = parameters.StartLifetime;
            if (parameters.HasStartSize) p.StartSize = parameters.StartSize;
            if (parameters.HasRotation) p.Rotation = parameters.Rotation;
            if (parameters.HasStartColor) p.StartColor = parameters.StartColor;
        }
        p.Position = position;
        p.Velocity = velocity;
        p.RemainingLifetime = p.StartLifetime;
        // A particle without a lifetime is dropped but reported as success, since false means full
        // and would end the caller's loop.
        if (p.StartLifetime <= 0) return true;
        particles[count++] = p;
        return true;
    }

    /// <summary>The shape's own offset of a sampled point (the sample less the system's origin in simulation space).</summary>
    Vector3 ShapeOffset(Vector3 sampled) =>
        main.SimulationSpace == ParticleSystemSimulationSpace.World ? sampled - Transform.Position : sampled;

    /// <summary>A start point and direction in the system's local space.</summary>
    void ShapeSample(out Vector3 position, out Vector3 direction)
    {
        if (!shape.Enabled)
        {
            position = Vector3.Zero;
            direction = Vector3.UnitY;
            return;
        }
        switch (shape.ShapeType)
        {
            case ParticleShapeType.Circle:
            {
                // The angle runs from +x towards +y, so an Arc of 180 covers the upper half.
                float angle = Rng.Value * shape.Arc * GameMath.Deg2Rad;
                var radial = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
                position = radial * RadiusSample();
                direction = radial;
                break;
            }
            case ParticleShapeType.Cone:
            {
                float across = Rng.Range(-1f, 1f);
                position = new Vector3(across * RadiusSample(), 0, 0);
                // Points at the rim lean out by the whole angle, those nearer the middle less.
                float spread = shape.Radius > 0 ? position.X / shape.Radius * shape.Angle : Rng.Range(-shape.Angle, shape.Angle);
                // The angle is measured from +y. At x = 1 with Radius 2 and Angle 30, the particle
                // leans 15 degrees towards +x.
                float rad = spread * GameMath.Deg2Rad;
                direction = new Vector3(MathF.Sin(rad), MathF.Cos(rad), 0);
                break;
            }
            case ParticleShapeType.Box:
                position = new Vector3(Rng.Range(-0.5f, 0.5f) * shape.BoxSize.X, Rng.Range(-0.5f, 0.5f) * shape.BoxSize.Y, Rng.Range(-0.5f, 0.5f) * shape.BoxSize.Z);
                direction = Vector3.UnitY;
                break;
            default:
                position = new Vector3(Rng.Range(-1f, 1f) * shape.Radius, 0, 0);
                direction = Vector3.UnitY;
                break;
        }
        if (shape.RandomDirectionAmount > 0)
        {
            var random = new Vector3(Rng.OnUnitCircle, 0);
            // Normalised after blending, so randomness changes the heading and not the start
            // speed.
            direction = Vector3.Lerp(direction, random, GameMath.Clamp01(shape.RandomDirectionAmount)).Normalized();
        }
        if (shape.Rotation != Vector3.Zero)
        {
            var rotation = Quat.Euler(shape.Rotation.X, shape.Rotation.Y, shape.Rotation.Z);
            position = Vector3.Transform(position, rotation);
            direction = Vector3.Transform(direction, rotation);
        }
        // Scale acts after the rotation, along the system's own axes, and on the position only;
        // the direction is not stretched.
        position = position * shape.Scale + shape.Position;
    }

    /// <summary>A distance from the centre: uniform over the emitting ring between the rim and (1 − thickness) of the radius.</summary>
    float RadiusSample()
    {
        float inner = 1f - GameMath.Clamp01(shape.RadiusThickness);
        // The square root makes the density even by area. With thickness 1, a draw of 0.25 gives
        // half the radius, the circle that holds a quarter of the area; thickness 0 puts each
        // point on the rim.
        float r2 = inner * inner + (1 - inner * inner) * Rng.Value;
        return MathF.Sqrt(r2) * shape.Radius;
    }

    void UpdateBounds()
    {
        if (count == 0)
        {
            worldBounds = new Bounds(Transform.Position, Vector3.Zero);
            return;
        }
        bool local = main.SimulationSpace == ParticleSystemSimulationSpace.Local;
        var m = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        float size = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            var w = local ? Vector3.Transform(p.Position, m) : p.Position;
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
            if (p.StartSize > size) size = p.StartSize;
        }
        // One margin serves all particles: the largest start size times the peak of size over
        // lifetime, but at least the start size. Size 2 with a peak of 1.5 pads x and y by 3.
        float grow = size * MathF.Max(1f, sizeOverLifetime.Enabled ? sizeOverLifetime.Size.MaxValue : 1f);
        var pad = new Vector3(grow, grow, 0);
        var b = new Bounds();
        b.SetMinMax(min - pad, max + pad);
        worldBounds = b;
    }

    // ---- what the renderer reads ----------------------------------------------------------------

    internal Color32 CurrentColor(in Particle p)
    {
        if (!colorOverLifetime.Enabled) return p.StartColor;
        Color start = p.StartColor;
        return start * colorOverLifetime.Color.Evaluate(p.NormalizedAge, Lerp(p.RandomSeed, 5));
    }

    /// <summary>
    /// Also gives Collide its radius, so a change here alters collisions as well as drawing.
    /// </summary>
    internal float CurrentSize(in Particle p)
    {
        if (!sizeOverLifetime.Enabled) return p.StartSize;
        return p.StartSize * sizeOverLifetime.Size.Evaluate(p.NormalizedAge, Lerp(p.RandomSeed, 6));
    }

    /// <summary>The texture-sheet frame a particle shows now, or -1 without the module.</summary>
    internal int CurrentFrame(in Particle p)
    {
        var sheet = textureSheetAnimation;
        if (!sheet.Enabled) return -1;
        // At least one tile each way, so the remainder below never divides by zero.
        int frames = Math.Max(1, sheet.TilesX) * Math.Max(1, sheet.TilesY);
        float age = p.NormalizedAge * MathF.Max(sheet.Cycles, 0);
        age -= MathF.Floor(age);
        // At the end of life the fraction above would fold back to 0, so the age is set to 1 to
        // read the end of the curve.
        if (p.RemainingLifetime <= 0) age = 1;
        int frame = (int)MathF.Floor(sheet.FrameOverTime.Evaluate(age, Lerp(p.RandomSeed, 7)) * frames)
                    + (int)sheet.StartFrame.Evaluate(0, Lerp(p.RandomSeed, 8));
        frame %= frames;
        // The remainder keeps the sign in C#, so with 16 frames -1 becomes 15.
        return frame < 0 ? frame + frames : frame;
    }

    /// <summary>A fixed value in [0,1] per particle and purpose, for picks between two curves.</summary>
    static float Lerp(uint seed, uint salt)
    {
        // Each use has its own salt, 1 to 8 in this class's calls here; sharing one would tie two
        // picks together. The top 24 bits divided by 2^24 - 1 reach both 0 and 1.
        uint h = seed ^ (salt * 0x9E3779B9u);
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return (h >> 8) / 16777215f;
    }
}
