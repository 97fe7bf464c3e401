/*
 * Runs particles in a fixed-size array whose first count slots are the live ones. Play readies the
 * storage and the emission clock; each Simulate then ages, moves and bounces the live particles,
 * emits new ones and reports hits, and Render draws what that left. Slot i owns the trail points
 * from i * TrailPoints on, a rule that Spawn, RemoveAt and EnsureStorage keep together.
 * EnsureStorage must have run before Spawn, which drops particles when there is no room. Recorded
 * hits stay readable until the next Simulate or Clear.
 */
using System.Numerics;

namespace Gravemarch.Engine.Rendering;

/// <summary>
/// Emits and draws particles: a cycle of <c>main.duration</c> (looping or not) at <c>main.simulationSpeed</c>,
/// a rate and bursts, an emitter shape, start values, colour and size over lifetime, gravity, trails and
/// collisions. Storage is set aside when the system first plays, so a running system allocates nothing.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    /// <summary>
    /// Trail points stored per particle; the trail arrays are this many times longer than the
    /// particle array.
    /// </summary>
    private const int TrailPoints = 8;
    private const float Gravity = 9.81f;

    public ParticleMainModule main = new();

    public ParticleEmissionModule emission = new();

    public ParticleShapeModule shape = new();

    public ParticleColorOverLifetimeModule colorOverLifetime = new();

    public ParticleSizeOverLifetimeModule sizeOverLifetime = new();

    public ParticleTrailModule trails = new();

    public ParticleCollisionModule collision = new();

    /// <summary>The particle image; without one particles are plain squares.</summary>
    public Sprite? sprite;

    [NonSerialized]
    private Particle[] particles = [];

    [NonSerialized]
    private Vector2[] trailPositions = [];

    [NonSerialized]
    private float[] trailTimes = [];

    [NonSerialized]
    private ParticleCollisionEvent[] events = [];

    /// <summary>
    /// Scratch lists for DispatchHits, kept as fields so that reporting hits does not make new
    /// lists each frame.
    /// </summary>
    [NonSerialized]
    private readonly List<SceneObject> hitObjects = new();

    [NonSerialized]
    private readonly List<IParticleCollisionHandler> handlers = new();

    private int count;
    private int eventCount;
    private float cycleTime;
    /// <summary>
    /// Fraction of a particle owed by the rate, carried from step to step so that low rates still
    /// emit at short frame times.
    /// </summary>
    private float emitDebt;
    /// <summary>
    /// Burst slots up to this index are done for the current cycle; FireBursts skips them, and it
    /// returns to 0 when a cycle starts.
    /// </summary>
    private int burstCycleDone;
    /// <summary>
    /// Playing and emitting differ at the end of a system that does not loop: emitting ends with
    /// the cycle, while playing lasts until the last particle has died.
    /// </summary>
    private bool playing;
    private bool prewarming;
    private bool emitting;
    /// <summary>
    /// The system's own clock in simulated seconds, used to stamp trail points; it is not the age
    /// of any particle.
    /// </summary>
    private float age;
    private Vector2 lastEmitterPosition;
    private Rect liveBounds;

    public bool isPlaying => playing;

    public bool isEmitting => emitting;

    public bool isStopped => !playing && count == 0;

    public int particleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;

    public bool IsAlive() => playing || count > 0;

    /// <summary>
    /// With no live particles the stored bounds are out of date, so an empty rectangle at the
    /// emitter is given instead.
    /// </summary>
    public override Rect bounds => count == 0 ? new Rect(Transform.Position, Vector2.Zero) : liveBounds;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Taken afresh here so that a move made while disabled is not added to particles in local
        // space at the next step.
        lastEmitterPosition = Transform.Position;
        // Children are left out because each child system makes this choice in its own OnEnable.
        if (main.playOnAwake) Play(false);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Clear(false);
        playing = emitting = false;
    }

    /// <summary>Starts (or resumes) emitting from the start of a cycle; children too unless told otherwise.</summary>
    public void Play(bool withChildren = true)
    {
        EnsureStorage();
        if (!playing)
        {
            cycleTime = 0f;
            age = 0f;
            emitDebt = 0f;
            burstCycleDone = 0;
        }
        // Read before the flag is set, so that prewarming happens only on a real start and not
        // when Play is called on a system already playing. The flag must be true before Prewarm,
        // since Simulate emits only while playing.
        var starting = !playing;
        playing = emitting = true;
        if (starting && main.prewarm && main.loop) Prewarm();
        if (withChildren) ForChildren(ChildAction.Play, default);
    }

    /// <summary>Stops emitting; by default live particles finish their lives.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        playing = emitting = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) Clear(false);
        if (withChildren) ForChildren(ChildAction.Stop, behavior);
    }

    public void Clear(bool withChildren = true)
    {
        // Resetting the counters is enough: Spawn overwrites every field of a slot before it
        // becomes live again.
        count = 0;
        eventCount = 0;
        if (withChildren) ForChildren(ChildAction.Clear, default);
    }

    /// <summary>Emits particles now, whether or not the system plays.</summary>
    public void Emit(int n)
    {
        // A system that was never played has no storage yet, and Spawn would find no room.
        // Particles emitted while stopped still age and move, as Simulate updates live ones
        // regardless of playing.
        EnsureStorage();
        for (var i = 0; i < n; i++) Spawn();
    }

    /// <summary>The hits of this frame on <paramref name="other"/> (all hits when null); returns their number.</summary>
    public int GetCollisionEvents(SceneObject? other, List<ParticleCollisionEvent> results)
    {
        results.Clear();
        for (var i = 0; i < eventCount; i++)
        {
            if (other is null || ReferenceEquals(events[i].colliderObject, other)) results.Add(events[i]);
        }
        return results.Count;
    }

    /// <summary>
    /// Runs one cycle in steps of 1/30 second, at most 10 seconds of it, so an infinite or very
    /// long duration cannot stall the start. A duration of 5 takes about 150 steps.
    /// </summary>
    private void Prewarm()
    {
        const float step = 1f / 30f;
        // Simulate multiplies by the simulation speed, so dividing by it here keeps each step at
        // 1/30 simulated second. Speed 0 is swapped for 1 only to avoid dividing by zero; Simulate
        // then returns early.
        var speed = main.simulationSpeed > 0f ? main.simulationSpeed : 1f;
        var cycle = float.IsFinite(main.duration) ? Math.Min(main.duration, 10f) : 10f;
        prewarming = true;
        try
        {
            for (var t = 0f; t < cycle; t += step) Simulate(step / speed);
        }
        finally
        {
            prewarming = false;
        }
    }

    /// <summary>
    /// Advances the system by one frame. When the scaled time is zero or less, only the old hits
    /// are dropped; the emitter's last position is kept too, so a move made during a pause reaches
    /// local particles at the next real step.
    /// </summary>
    internal void Simulate(float frameDelta)
    {
        eventCount = 0;
        var dt = frameDelta * main.simulationSpeed;
        if (dt <= 0f) return;
        if (count > 0 || playing) EnsureStorage();
        var emitter = Transform.Position;
        if (main.simulationSpace == ParticleSimulationSpace.Local && count > 0)
        {
            // Local particles are stored in world coordinates and follow the emitter by being
            // shifted with it; its rotation and scale matter only at birth.
            var moved = emitter - lastEmitterPosition;
            if (moved != Vector2.Zero)
            {
                for (var i = 0; i < count; i++) particles[i].position += moved;
            }
        }
        lastEmitterPosition = emitter;
        age += dt;
        // Live particles are updated before new ones are emitted, so a particle born in this step
        // is first aged and moved in the next.
        UpdateParticles(dt);
        if (playing) Advance(dt);
        DispatchHits();
        if (playing && !emitting && count == 0) playing = false;
    }

    private void Advance(float dt)
    {
        if (!emitting) return;
        var start = cycleTime;
        cycleTime += dt;
        if (emission.enabled)
        {
            // At 10 per second and steps of 0.03 the debt grows by 0.3, so the fourth step reaches
            // 1.2, spawns one particle and keeps 0.2.
            emitDebt += RandomRange(emission.rateOverTime) * dt;
            var whole = (int)emitDebt;
            emitDebt -= whole;
            for (var i = 0; i < whole; i++) Spawn();
            FireBursts(start, MathF.Min(cycleTime, main.duration));
        }
        if (cycleTime < main.duration) return;
        if (main.loop)
        {
            // The overshoot is carried into the new cycle: with a duration of 5, a time of 5.02
            // becomes 0.02. Bursts due in that 0.02, including one at 0, fire in the same step,
            // which needs the done mark reset first.
            cycleTime -= main.duration;
            burstCycleDone = 0;
            if (emission.enabled) FireBursts(0f, cycleTime);
        }
        else
        {
            cycleTime = main.duration;
            emitting = false;
        }
    }

    // Bursts due in (from, to]; a burst at 0 fires on the first frame of the cycle.
    private void FireBursts(float from, float to)
    {
        var index = 0;
        foreach (var b in emission.bursts)
        {
            // The index numbers each repeat of each burst in list order, and only the first 64 can
            // fire. A burst at 0.5 with 3 cycles and an interval of 0.2 is due at 0.5, 0.7 and
            // 0.9; a cycles value of 0 counts as 1.
            for (var c = 0; c < Math.Max(1, b.cycles); c++, index++)
            {
                if (index < burstCycleDone || index >= 64) continue;
                var at = b.time + c * b.repeatInterval;
                if (at > to || at < from && !(at == 0f && from == 0f)) continue;
                // Both ends can come up: 5 to 8 adds 0, 1, 2 or 3 to 5. The loop's limit holds the
                // number to maxCount.
                var n = b.minCount + (int)(Rand() * (b.maxCount - b.minCount + 1));
                for (var k = 0; k < Math.Min(n, b.maxCount); k++) Spawn();
                burstCycleDone = Math.Max(burstCycleDone, index + 1);
            }
        }
    }

    private void Spawn()
    {
        // A full system drops the new particle rather than replacing an old one.
        if (count >= particles.Length) return;
        var (localPos, localDir) = ShapePoint();
        var rot = Transform.Rotation + shape.rotation;
        var s = Transform.LossyScale;
        // The shape's scale and offset apply first, then the object's scale, then its rotation;
        // launch speed is not affected by either scale.
        var offset = Transform.Rotate((localPos * new Vector2(shape.scale.X, shape.scale.Y) + shape.position) * s, Transform.Rotation);
        ref var p = ref particles[count];
        p.position = Transform.Position + offset;
        p.velocity = Transform.Rotate(localDir, rot) * RandomRange(main.startSpeed);
        p.age = 0f;
        // A lifetime above zero keeps the age / lifetime division in drawing valid.
        p.lifetime = MathF.Max(RandomRange(main.startLifetime), 0.0001f);
        p.size = RandomRange(main.startSize);
        p.rotation = RandomRange(main.startRotation);
        p.color = main.startColor.Evaluate(Rand());
        p.trailStart = count * TrailPoints;
        p.trailCount = 0;
        p.lastTrailPoint = p.position;
        count++;
        if (trails.enabled) AddTrailPoint(ref p);
    }

    private (Vector2 Position, Vector2 Direction) ShapePoint()
    {
        if (!shape.enabled) return (Vector2.Zero, Vector2.UnitY);
        switch (shape.shapeType)
        {
            case ParticleShapeType.Box:
                return (new Vector2(Rand() - 0.5f, Rand() - 0.5f), Vector2.UnitY);
            case ParticleShapeType.Circle:
            {
                var a = Rand() * shape.arc * MathF.PI / 180f;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                // The square root spreads births evenly over the disc's area; without it they
                // would crowd the centre. A roll of 0.25 lands at half the radius.
                return (dir * (shape.radius * MathF.Sqrt(Rand())), dir);
            }
            case ParticleShapeType.Edge:
                return (new Vector2((Rand() * 2f - 1f) * shape.radius, 0f), Vector2.UnitY);
            default:
            {
                // Directions fan out with the distance from the base's centre, as a cone seen from the side.
                var u = Rand() * 2f - 1f;
                // With radius 1 and angle 25, u = 0.5 starts at x = 0.5 and turns the direction by
                // -12.5 degrees.
                return (new Vector2(u * shape.radius, 0f), Transform.Rotate(Vector2.UnitY, -u * shape.angle));
            }
        }
    }

    private void UpdateParticles(float dt)
    {
        var usePlanes = collision.type == ParticleCollisionType.Planes;
        var collide = collision.enabled && (!usePlanes || collision.planes.Count > 0);
        // Looked up only for ray casts, so the raycast branch below can rely on it being set.
        var world = collide && !usePlanes ? Runtime.Current.GetSystem<RenderSystem>().CollisionWorld ?? PhysicsParticleWorld.Instance : null;
        var gravity = new Vector2(0f, -Gravity * main.gravityModifier);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // RemoveAt moves the last particle into this slot, so the index steps back to
                // visit that one as well.
                RemoveAt(i--);
                continue;
            }
            // Velocity changes before position, so the step already includes this frame's gravity.
            p.velocity += gravity * dt;
            var step = p.velocity * dt;
            var dist = step.Length();
            var hit = default(ParticleCollisionHit);
            // Very short steps skip the test, which also keeps step / dist from dividing by zero.
            // On a hit, Bounce sets the position and the rest of the step is lost.
            if (collide && dist > 1e-6f && (usePlanes ? HitPlane(p.position, step, out hit)
                    : world!.Raycast(p.position, step / dist, dist, collision.collidesWith, out hit)))
            {
                Bounce(ref p, hit);
                if (p.age >= p.lifetime)
                {
                    RemoveAt(i--);
                    continue;
                }
            }
            else
            {
                p.position += step;
            }
            if (trails.enabled && Vector2.DistanceSquared(p.position, p.lastTrailPoint) >= trails.minVertexDistance * trails.minVertexDistance)
            {
                AddTrailPoint(ref p);
            }
            var r = p.size;
            x0 = MathF.Min(x0, p.position.X - r);
            y0 = MathF.Min(y0, p.position.Y - r);
            x1 = MathF.Max(x1, p.position.X + r);
            y1 = MathF.Max(y1, p.position.Y + r);
        }
        if (trails.enabled)
        {
            // Trails reach back to where particles were; widen the bounds by the last second's travel.
            for (var i = 0; i < count; i++)
            {
                var s = particles[i].trailStart;
                // All stored points count here, even those DrawTrails would leave out as too old.
                for (var k = 0; k < particles[i].trailCount; k++)
                {
                    var q = trailPositions[s + k];
                    x0 = MathF.Min(x0, q.X);
                    y0 = MathF.Min(y0, q.Y);
                    x1 = MathF.Max(x1, q.X);
                    y1 = MathF.Max(y1, q.Y);
                }
            }
        }
        liveBounds = count == 0 ? default : Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>
    /// Finds the first plane the step crosses from its front, the side its up direction faces, to
    /// its back. Particles already behind a plane pass freely.
    /// </summary>
    private bool HitPlane(Vector2 from, Vector2 step, out ParticleCollisionHit hit)
    {
        hit = default;
        var best = float.MaxValue;
        foreach (var plane in collision.planes)
        {
            if (plane == null || !plane.ActiveInHierarchy) continue;
            var n = plane.Transform.Up;
            var q = plane.Transform.Position;
            var d0 = Vector2.Dot(from - q, n);
            var d1 = Vector2.Dot(from + step - q, n);
            if (d0 < 0f || d1 >= 0f) continue;
            // The fraction of the step before contact: 0.3 in front and 0.1 behind gives 0.3 / 0.4
            // = 0.75. The divisor is above zero because d0 is not negative and d1 is.
            var t = d0 / (d0 - d1);
            if (t >= best) continue;
            best = t;
            hit = new ParticleCollisionHit(plane, from + step * t, n, step.Length() * t);
        }
        // Without any crossing best is still the largest float, so this is false.
        return best <= 1f;
    }

    private void Bounce(ref Particle p, in ParticleCollisionHit hit)
    {
        var n = hit.normal.LengthSquared() > 0f ? Vector2.Normalize(hit.normal) : Vector2.UnitY;
        var incoming = p.velocity;
        // Past the event limit the hit goes unrecorded but the particle still bounces; the array
        // length also counts, as the array is not resized when the setting changes.
        if (collision.sendCollisionMessages && eventCount < Math.Min(collision.maxEventsPerFrame, events.Length) && hit.hitObject is not null)
        {
            events[eventCount++] = new ParticleCollisionEvent(hit.hitObject, hit.point, n, incoming);
        }
        // Mirrors the velocity at the surface: (3, -4) on normal (0, 1) becomes (3, 4), and a
        // bounce of 0.5 with a dampen of 0.2 scales it by 0.4 to (1.2, 1.6).
        var reflected = incoming - 2f * Vector2.Dot(incoming, n) * n;
        p.velocity = reflected * collision.bounce * (1f - collision.dampen);
        // The small lift off the surface keeps the next step from starting exactly on it.
        p.position = hit.point + n * 0.001f;
        // A loss of 1 brings the age to at least the lifetime, and UpdateParticles then removes
        // the particle right after this call.
        p.age += p.lifetime * collision.lifetimeLoss;
    }

    /// <summary>
    /// Calls each handler once per distinct object hit, however many particles hit it. Handlers can
    /// read the details through GetCollisionEvents, since the records are still in place. Hits made
    /// while prewarming are not reported.
    /// </summary>
    private void DispatchHits()
    {
        if (eventCount == 0 || prewarming) return;
        hitObjects.Clear();
        for (var i = 0; i < eventCount; i++)
        {
            var o = events[i].colliderObject;
            if (!hitObjects.Contains(o)) hitObjects.Add(o);
        }
        handlers.Clear();
        SceneObject.GetComponents(handlers);
        for (var h = 0; h < handlers.Count; h++)
        {
            for (var o = 0; o < hitObjects.Count; o++)
            {
                // Caught per call, so one failing handler does not keep the others from hearing
                // their hits.
                try
                {
                    handlers[h].OnParticleCollision(hitObjects[o]);
                }
                catch (Exception e)
                {
                    if (handlers[h] is Component c) Runtime.Current.ReportHookFailure(c, e);
                }
            }
        }
        handlers.Clear();
        hitObjects.Clear();
    }

    private void AddTrailPoint(ref Particle p)
    {
        // Points run from oldest to newest. Once all slots are used, the block shifts down by one,
        // dropping the oldest, and the new point goes in the last slot.
        var slot = p.trailStart + (p.trailCount < TrailPoints ? p.trailCount : TrailPoints - 1);
        if (p.trailCount == TrailPoints)
        {
            Array.Copy(trailPositions, p.trailStart + 1, trailPositions, p.trailStart, TrailPoints - 1);
            Array.Copy(trailTimes, p.trailStart + 1, trailTimes, p.trailStart, TrailPoints - 1);
        }
        else
        {
            p.trailCount++;
        }
        trailPositions[slot] = p.position;
        trailTimes[slot] = age;
        p.lastTrailPoint = p.position;
    }

    /// <summary>
    /// Fills the gap with the last live particle, so removal costs the same at any count but does
    /// not keep the order.
    /// </summary>
    private void RemoveAt(int i)
    {
        var last = count - 1;
        if (i != last)
        {
            // The trail block belongs to the slot and not to the particle, so the moved particle's
            // points are copied into this slot's block and its start index is put back.
            var keepStart = particles[i].trailStart;
            particles[i] = particles[last];
            if (trailPositions.Length > 0)
            {
                Array.Copy(trailPositions, particles[last].trailStart, trailPositions, keepStart, TrailPoints);
                Array.Copy(trailTimes, particles[last].trailStart, trailTimes, keepStart, TrailPoints);
            }
            particles[i].trailStart = keepStart;
        }
        count--;
    }

    private void EnsureStorage()
    {
        // Called often, but it does work only when the size setting changes or a feature is first
        // switched on.
        var max = Math.Clamp(main.maxParticles, 1, 100_000);
        if (particles.Length != max)
        {
            var buffers = Runtime.Current.Service<ParticleBuffers>();
            var old = particles;
            particles = buffers.Particles.Rent(max);
            count = Math.Min(count, max);
            // The live particles must be copied before the old array is returned, because
            // returning it clears it. A smaller maximum cuts off the particles past its end.
            Array.Copy(old, particles, Math.Min(old.Length, count));
            for (var i = 0; i < count; i++)
            {
                // Trail arrays are sized by the particle maximum and are dropped here too, so
                // trails restart empty.
                particles[i].trailStart = i * TrailPoints;
                particles[i].trailCount = 0;
            }
            buffers.Particles.Return(old);
            buffers.TrailPositions.Return(trailPositions);
            buffers.TrailTimes.Return(trailTimes);
            trailPositions = [];
            trailTimes = [];
        }
        // Trail points and hit records only for a system that has them on.
        if (trails.enabled && trailPositions.Length != max * TrailPoints)
        {
            var buffers = Runtime.Current.Service<ParticleBuffers>();
            trailPositions = buffers.TrailPositions.Rent(max * TrailPoints);
            trailTimes = buffers.TrailTimes.Rent(max * TrailPoints);
        }
        if (collision.enabled && events.Length == 0) events = Runtime.Current.Service<ParticleBuffers>().Events.Rent(Math.Clamp(collision.maxEventsPerFrame, 1, 4096));
    }

    /// <summary>Its storage goes back to the run for the next particle system of the same size.</summary>
    internal override void BeforeDestroy()
    {
        base.BeforeDestroy();
        if (Runtime.CurrentOrNull?.Service<ParticleBuffers>() is { } buffers)
        {
            buffers.Particles.Return(particles);
            buffers.TrailPositions.Return(trailPositions);
            buffers.TrailTimes.Return(trailTimes);
            buffers.Events.Return(events);
        }
        // Returned arrays may be rented by another system, so this one must let go of them.
        particles = [];
        trailPositions = [];
        trailTimes = [];
        events = [];
        count = 0;
        eventCount = 0;
    }

    protected internal override void Render(RenderContext context)
    {
        if (count == 0) return;
        var tint = material.color;
        // Trails go first, so that the particles are drawn over them.
        if (trails.enabled) DrawTrails(context, tint);
        var tex = sprite?.texture;
        var k = context.PixelsPerUnit;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            var t = p.age / p.lifetime;
            var c = p.color * tint;
            if (colorOverLifetime.enabled) c *= colorOverLifetime.color.Evaluate(t);
            if (c.a <= 0.002f) continue;
            var size = p.size * (sizeOverLifetime.enabled ? sizeOverLifetime.size.Evaluate(t) : 1f);
            if (size <= 0f) continue;
            var half = new Vector2(size / 2f);
            if (tex is not null)
            {
                // Screen pixels per image pixel: at 100 pixels per unit, a size of 0.5 and an
                // image 25 wide give 2.
                tex.RequireScale(k * size / MathF.Max(sprite!.rect.width, 1f));
                context.DrawPiece(tex, sprite.rect, -half, half, p.position, p.rotation, false, false, c);
            }
            else
            {
                var v = context.Vertices(6);
                var a = context.ToPixels(p.position + new Vector2(-half.X, half.Y));
                var b = context.ToPixels(p.position + half);
                var d = context.ToPixels(p.position - half);
                var e = context.ToPixels(p.position + new Vector2(half.X, -half.Y));
                // Two triangles share the diagonal from d, bottom left, to b, top right, and wind
                // the same way.
                v[0] = new MeshVertex(a, Vector2.Zero, c);
                v[1] = new MeshVertex(d, Vector2.Zero, c);
                v[2] = new MeshVertex(b, Vector2.Zero, c);
                v[3] = new MeshVertex(b, Vector2.Zero, c);
                v[4] = new MeshVertex(d, Vector2.Zero, c);
                v[5] = new MeshVertex(e, Vector2.Zero, c);
                context.DrawTriangles(null, v);
            }
        }
    }

    private void DrawTrails(RenderContext context, Color tint)
    {
        // One place more than the stored points, for the particle's present position, which always
        // ends the line.
        Span<Vector2> pts = stackalloc Vector2[TrailPoints + 1];
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            // Trail lifetime is a share of the particle's own: 0.5 on a 2 second particle keeps
            // points for 1 second.
            var keep = trails.lifetime * p.lifetime;
            var n = 0;
            for (var k = 0; k < p.trailCount; k++)
            {
                if (age - trailTimes[p.trailStart + k] <= keep) pts[n++] = trailPositions[p.trailStart + k];
            }
            pts[n++] = p.position;
            if (n < 2) continue;
            var t = p.age / p.lifetime;
            var c = p.color * tint;
            if (colorOverLifetime.enabled) c *= colorOverLifetime.color.Evaluate(t);
            var width = p.size * trails.widthMultiplier * (sizeOverLifetime.enabled ? sizeOverLifetime.size.Evaluate(t) : 1f);
            // The points start at the oldest, so the tail's values come first: a tenth of the
            // width and an alpha of 0, set on the gradient colour before it is multiplied in.
            LineStrip.Draw(context, pts[..n], width * 0.1f, width, c * trails.colorOverTrail.Evaluate(1f) with { a = 0f },
                c * trails.colorOverTrail.Evaluate(0f), null, 1f, 0f);
        }
    }

    private enum ChildAction { Play, Stop, Clear }

    // Lists for the systems under one being played or stopped, handed back after; a hook run meanwhile (a hit
    // while prewarming) may play another system's children, so each pass takes its own list.
    [ThreadStatic] private static Stack<List<ParticleSystem>>? spareChildLists;

    /// <summary>
    /// Applies the action to the systems found below this one, passing false so that children do
    /// not repeat the walk for their own children.
    /// </summary>
    private void ForChildren(ChildAction action, ParticleSystemStopBehavior behavior)
    {
        var spare = spareChildLists ??= new Stack<List<ParticleSystem>>();
        var children = spare.Count > 0 ? spare.Pop() : new List<ParticleSystem>();
        try
        {
            SceneObject.GetComponentsInChildren(children, includeInactive: true);
            foreach (var child in children)
            {
                if (child == this) continue;
                switch (action)
                {
                    case ChildAction.Play: child.Play(false); break;
                    case ChildAction.Stop: child.Stop(false, behavior); break;
                    default: child.Clear(false); break;
                }
            }
        }
        finally
        {
            // Cleared before reuse so that the spare list does not keep destroyed systems in
            // memory.
            children.Clear();
            spare.Push(children);
        }
    }

    /// <summary>
    /// A constant takes no random number, so making a value random shifts the later rolls of the
    /// shared generator.
    /// </summary>
    private float RandomRange(MinMaxCurve c) => c.min == c.max ? c.min : c.Evaluate(Rand());

    private static float Rand() => Runtime.Current.Random.NextSingle();
}
