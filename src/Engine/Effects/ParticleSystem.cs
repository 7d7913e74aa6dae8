using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// A CPU particle system: emits billboard particles from a shape at a rate and in bursts, moves them under
/// gravity, tints and sizes them over their lives and, with collision on, bounces them off colliders and
/// raises <c>OnParticleCollision</c>. Simulated on scaled time at the animation stage of the frame, so it
/// stands still while game time does. A template never plays; a copy with <see cref="ParticleMain.PlayOnAwake"/>
/// plays once its object is active. Switching the object off stops and clears it; switching it on again
/// plays it anew when it plays on awake (both seen at the next particle step, so off and on again within
/// one frame changes nothing). Detached from its parent, it keeps its place in the world. The settings are
/// its serialized fields, so Instantiate copies them; random draws come from the system's own generator,
/// which leaves the game's random sequence alone.
/// </summary>
public sealed class ParticleSystem : Component
{
    private enum State { Stopped, Playing, Paused }

    private const float LifetimeEpsilon = 1e-5f;
    private const float MinCycle = 0.01f;

    [field: Serialized] public ParticleMain Main { get; private set; } = new();
    [field: Serialized] public ParticleEmission Emission { get; private set; } = new();
    [field: Serialized] public ParticleShape Shape { get; private set; } = new();
    [field: Serialized] public ParticleColorOverLifetime ColorOverLifetime { get; private set; } = new();
    [field: Serialized] public ParticleSizeOverLifetime SizeOverLifetime { get; private set; } = new();
    [field: Serialized] public ParticleCollision Collision { get; private set; } = new();

    /// <summary>What each particle is drawn with: a camera-facing quad in this material's colour and texture, tinted by the particle's colour; none draws plain quads in the particle's colour.</summary>
    public Material Material;

    private ParticleRegistry _registry;
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private State _state;
    private float _time;
    private float _rateCarry;
    private bool _wasActive;
    private bool _reserved;
    private RandomSource _random;
    // Made with its room, but seeded at its first emission: the seeds go out in the order effects first emit.
    private bool _seeded;
    // What every step reads of the settings, passed on by the modules as they change; made at the first step.
    private ParticleStepSettings _step;
    internal int sequence; // enrolment order in the registry
    internal bool awake;   // the registry steps it (see ParticleRegistry.Wake)
    internal ushort hitRoom; // the room for its hits it brought to the registry (a short: the object stays within what a step fetches ahead)
    internal bool activityChanged = true; // its object may have been switched on or off since the last step

    /// <summary>Shortcut for <c>Main.StartColor</c>.</summary>
    public Color StartColor
    {
        get => Main.StartColor;
        set => Main.StartColor = value;
    }

    /// <summary>Shortcut for <c>Main.MaxParticles</c>.</summary>
    public int MaxParticles
    {
        get => Main.MaxParticles;
        set => Main.MaxParticles = value;
    }

    public bool IsPlaying => _state == State.Playing;
    public bool IsPaused => _state == State.Paused;
    public bool IsStopped => _state == State.Stopped;

    /// <summary>Playing and still within its emission cycle (always, when looping).</summary>
    public bool IsEmitting => _state == State.Playing && (Main.Looping || _time < CycleLength);

    public int ParticleCount => _count;

    /// <summary>Particles it has room for without growing, for tests.</summary>
    internal int Capacity => _particles.Length;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float PlaybackTime => Main.Looping ? _time : MathF.Min(_time, CycleLength);

    /// <summary>The live particles, in simulation space (see <see cref="ParticleToWorld"/>), for a renderer to draw without copying.</summary>
    public ReadOnlySpan<Particle> LiveParticles => new(_particles, 0, _count);

    /// <summary>Takes particle positions into the world: the identity in world space, the system's pose in local space.</summary>
    public Matrix4x4 ParticleToWorld => Main.SimulationSpace == ParticleSimulationSpace.World ? Matrix4x4.Identity : Transform.LocalToWorld;

    /// <summary>Worth drawing this frame: in the world, on an active object, with particles.</summary>
    public bool IsVisible => IsEnrolled && !destroyed && _count > 0 && GameObject.ActiveInHierarchy;

    private float CycleLength => MathF.Max(MinCycle, Main.Duration);

    internal override void OnAddedToWorld(World world)
    {
        _registry = world.Particles;
        _registry.Add(this);
    }

    internal override void OnRemovedFromWorld(World world) => world.Particles.Remove(this);

    // ---------------- control ----------------

    /// <summary>Starts emitting (from the start of the cycle when it was stopped; where it was when paused). Ignored on a template or an inactive object.</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForChildren(static (s, _) => s.PlaySelf(), 0);
    }

    /// <summary>Ends emission; with <see cref="ParticleStopBehavior.StopEmittingAndClear"/> the live particles go too.</summary>
    public void Stop(bool withChildren = true, ParticleStopBehavior stopBehavior = ParticleStopBehavior.StopEmitting)
    {
        StopSelf(stopBehavior);
        if (withChildren) ForChildren(static (s, b) => s.StopSelf(b), stopBehavior);
    }

    /// <summary>Removes every live particle; a playing system plays on.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForChildren(static (s, _) => s._count = 0, 0);
    }

    /// <summary>Freezes emission and particles until the next <see cref="Play"/>.</summary>
    public void Pause(bool withChildren = true)
    {
        PauseSelf();
        if (withChildren) ForChildren(static (s, _) => s.PauseSelf(), 0);
    }

    /// <summary>Emitting, or with particles still alive (children too, when asked).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (IsEmitting || _count > 0) return true;
        return withChildren && AnyChildAlive(Transform);
    }

    /// <summary>Makes <paramref name="count"/> particles at once, whether or not the system is playing.</summary>
    public void Emit(int count)
    {
        if (GameObject.isTemplate || count <= 0) return;
        EmitNow(count);
    }

    /// <summary>Copies the live particles into <paramref name="buffer"/>; returns how many it copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int n = Math.Min(buffer.Length, _count);
        Array.Copy(_particles, buffer, n);
        return n;
    }

    /// <summary>Replaces the live particles by the first <paramref name="count"/> of <paramref name="buffer"/> (at most the maximum count).</summary>
    public void SetParticles(Particle[] buffer, int count)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int most = Math.Min(buffer.Length, Math.Max(0, Main.MaxParticles));
        count = Math.Clamp(count, 0, most);
        // A script that writes the particles itself (a bolt laid along its arc) writes more as it goes: room
        // for as many as its buffer holds at once, not a doubling at each new high.
        if (_particles.Length < count) Array.Resize(ref _particles, most);
        Array.Copy(buffer, _particles, count);
        _count = count;
        if (count > 0) _registry?.Wake(this);
    }

    /// <summary>
    /// Makes the first <paramref name="count"/> of the system's own particles (at most the maximum count) the
    /// live ones and hands them over to be written in place, for a script that lays out every one of them
    /// itself each frame (a bolt along its arc) rather than copying in a buffer of its own. They hold what
    /// they held until written; <see cref="TrimParticles"/> keeps fewer of them when fewer were laid.
    /// </summary>
    public Span<Particle> RewriteParticles(int count)
    {
        count = Math.Clamp(count, 0, Math.Max(0, Main.MaxParticles));
        // Room for all it may write at once, as a copied buffer gets: no doubling at each new high.
        if (_particles.Length < count) Array.Resize(ref _particles, count);
        _count = count;
        if (count > 0) _registry?.Wake(this);
        return _particles.AsSpan(0, count);
    }

    /// <summary>Keeps only the first <paramref name="count"/> live particles; never more than are live.</summary>
    public void TrimParticles(int count) => _count = Math.Clamp(count, 0, _count);

    private void PlaySelf()
    {
        if (GameObject.isTemplate || destroyed || !GameObject.ActiveInHierarchy) return;
        if (_state == State.Playing) return;
        _registry?.Wake(this);
        if (_state == State.Paused) { _state = State.Playing; return; }
        _state = State.Playing;
        _time = 0f;
        _rateCarry = 0f;
    }

    private void StopSelf(ParticleStopBehavior behavior)
    {
        _state = State.Stopped;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) _count = 0;
    }

    private void PauseSelf()
    {
        if (_state == State.Playing || _count > 0) _state = State.Paused;
    }

    private void ForChildren<T>(Action<ParticleSystem, T> action, T arg)
    {
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++) ForTree(children[i], action, arg);
    }

    private static void ForTree<T>(Transform t, Action<ParticleSystem, T> action, T arg)
    {
        var comps = t.GameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ParticleSystem s && !s.destroyed) action(s, arg);
        for (int i = 0; i < t.children.Count; i++) ForTree(t.children[i], action, arg);
    }

    private static bool AnyChildAlive(Transform t)
    {
        for (int i = 0; i < t.children.Count; i++)
        {
            var child = t.children[i];
            foreach (var c in child.GameObject.components)
                if (c is ParticleSystem s && !s.destroyed && (s.IsEmitting || s._count > 0)) return true;
            if (AnyChildAlive(child)) return true;
        }
        return false;
    }

    // ---------------- simulation ----------------

    /// <summary>One particle step; false when it leaves the system nothing to do until something wakes it.</summary>
    internal bool Simulate(float dt, ParticleRegistry registry)
    {
        // The world says when the object's activity may have changed; asking the hierarchy every step
        // would walk up it for every system.
        if (activityChanged)
        {
            activityChanged = false;
            if (!_reserved) Reserve(registry);
            bool now = GameObject.ActiveInHierarchy;
            if (now != _wasActive)
            {
                _wasActive = now;
                if (!now) StopSelf(ParticleStopBehavior.StopEmittingAndClear);
                else if (Main.PlayOnAwake && _state != State.Playing) PlaySelf();
            }
        }
        if (!_wasActive || _state == State.Paused) return false;
        if (_state == State.Stopped && _count == 0) return false;
        if (dt <= 0f) return true;

        if (_count > 0) MoveParticles(dt, registry);
        if (_state != State.Playing) return _count > 0;

        Emit(dt);
        if (!_step.Looping && _time >= _step.CycleLength && _count == 0) _state = State.Stopped;
        return _state == State.Playing || _count > 0;
    }

    /// <summary>About how many bytes a system's own object takes, the settings it keeps for its steps included: its step reads nearly all its fields.</summary>
    public const int FetchedBytes = 232;

    /// <summary>Starts fetching what this system's next step reads beyond its own object: its bursts' list and its first particles.</summary>
    internal void FetchAhead()
    {
        CacheHints.Prefetch(_step.Bursts);
        // By the array's address alone: reading its length would wait for the array itself. The count
        // never runs past the length.
        if (_count > 0) CacheHints.Prefetch(_particles, Math.Min(_count, 64));
    }

    /// <summary>Starts fetching the bursts themselves, once <see cref="FetchAhead"/> has brought in their list.</summary>
    internal void FetchBursts()
    {
        var bursts = _step.Bursts;
        if (bursts != null && bursts.Count > 0) CacheHints.Prefetch(ref CollectionsMarshal.AsSpan(bursts)[0]);
    }

    private void MoveParticles(float dt, ParticleRegistry registry)
    {
        var source = _step.Colliding ? registry.CollisionSource : null;
        // Tens of thousands live at once in a busy arena, nearly all of them on systems that collide with
        // nothing: those run a loop with nothing in it but the sums.
        if (source != null) MoveAndCollide(dt, registry, source);
        else if (_step.Sizing || _step.Tinting) _count = DriftAndAge(dt, Push(dt, registry));
        else _count = Drift(dt, Push(dt, registry));
    }

    /// <summary>What gravity adds to a velocity in one step, in simulation space.</summary>
    private Vector3 Push(float dt, ParticleRegistry registry)
    {
        var gravity = registry.Gravity * _step.GravityModifier;
        // Particles in world space move without the system's pose; working it out walks the hierarchy.
        if (_step.Local && gravity != Vector3.Zero)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        return gravity * dt;
    }

    [MethodImpl(MethodImplOptions.NoInlining)] // kept apart from the loops without collision, in profiles too
    private void MoveAndCollide(float dt, ParticleRegistry registry, IParticleCollisionSource source)
    {
        bool local = Main.SimulationSpace == ParticleSimulationSpace.Local;
        var gravity = registry.Gravity * Main.GravityModifier;
        Matrix4x4 toWorld = Matrix4x4.Identity, toLocal = Matrix4x4.Identity;
        Quaternion rotation = Quaternion.Identity, inverseRotation = Quaternion.Identity;
        if (local)
        {
            toWorld = Transform.LocalToWorld;
            rotation = Transform.Rotation;
            inverseRotation = Quaternion.Inverse(rotation);
            if (gravity != Vector3.Zero) gravity = Vector3.Transform(gravity, inverseRotation);
            Matrix4x4.Invert(toWorld, out toLocal);
        }
        var push = gravity * dt;

        // The settings are read once: the loop then runs on locals, however many particles there are.
        var colour = ColorOverLifetime;
        var size = SizeOverLifetime;
        bool sizeOn = size.Enabled, colourOn = colour.Enabled;
        float sizeFrom = size.Start, sizeBy = size.End - size.Start;
        var colourFrom = colour.Start;
        float byR = colour.End.R - colourFrom.R, byG = colour.End.G - colourFrom.G, byB = colour.End.B - colourFrom.B, byA = colour.End.A - colourFrom.A;
        var particles = _particles;
        int count = _count, w = 0;
        // Most flames, most of the time, lick at nothing: then no particle of theirs need cast at all.
        bool near = Expect(source, particles.AsSpan(0, count), dt, push, local, toWorld);
        // In place, closing the gaps the dead leave as it goes.
        for (int r = 0; r < count; r++)
        {
            ref var p = ref particles[r];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= LifetimeEpsilon) continue;
            p.Velocity += push;
            var next = p.Position + p.Velocity * dt;
            if (near) next = Collide(ref p, next, source, registry, local, toWorld, toLocal, rotation, inverseRotation);
            if (p.RemainingLifetime <= LifetimeEpsilon) continue;
            p.Position = next;
            if (sizeOn || colourOn)
            {
                float age = p.NormalizedAge;
                p.Size = sizeOn ? p.StartSize * (sizeFrom + sizeBy * age) : p.StartSize;
                var start = p.StartColor;
                p.Color = colourOn
                    ? new Color(start.R * (colourFrom.R + byR * age), start.G * (colourFrom.G + byG * age), start.B * (colourFrom.B + byB * age), start.A * (colourFrom.A + byA * age))
                    : start;
            }
            else
            {
                p.Size = p.StartSize;
                p.Color = p.StartColor;
            }
            if (w != r) particles[w] = p;
            w++;
        }
        _count = w;
    }

    /// <summary>
    /// Tells the collision source where this step's casts will go: the box around every path a particle
    /// that lives on will cast along, worked out as the casts work them out. A flame casts hundreds of
    /// times a step in the same few metres, so the colliders there are gathered once for them all. False
    /// when the source finds nothing there to hit (or no particle lives on), and no particle need cast.
    /// </summary>
    private bool Expect(IParticleCollisionSource source, ReadOnlySpan<Particle> particles, float dt, Vector3 push, bool local, Matrix4x4 toWorld)
    {
        float radiusScale = Collision.RadiusScale;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        bool any = false;
        for (int r = 0; r < particles.Length; r++)
        {
            ref readonly var p = ref particles[r];
            if (p.RemainingLifetime - dt <= LifetimeEpsilon) continue;
            var next = p.Position + (p.Velocity + push) * dt;
            var from = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            var to = local ? Vector3.Transform(next, toWorld) : next;
            var radius = new Vector3(MathF.Max(0f, p.Size * radiusScale));
            min = Vector3.Min(min, Vector3.Min(from, to) - radius);
            max = Vector3.Max(max, Vector3.Max(from, to) + radius);
            any = true;
        }
        return any && source.Expect(min, max, Collision.CollidesWith);
    }

    /// <summary>Moves the particles of a system without collision or lifetime settings; the count left alive.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int Drift(float dt, Vector3 push)
    {
        var particles = _particles.AsSpan(0, _count);
        int w = 0;
        for (int r = 0; r < particles.Length; r++)
        {
            ref var p = ref particles[r];
            float life = p.RemainingLifetime - dt;
            if (life <= LifetimeEpsilon) continue;
            var velocity = p.Velocity + push;
            ref var d = ref particles[w++];
            d.Position = p.Position + velocity * dt;
            d.Velocity = velocity;
            d.StartLifetime = p.StartLifetime;
            d.RemainingLifetime = life;
            d.StartSize = p.StartSize;
            d.Size = p.StartSize;
            d.StartColor = p.StartColor;
            d.Color = p.StartColor;
        }
        return w;
    }

    /// <summary>Moves the particles of a system without collision that sizes or tints them over their lives; the count left alive.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int DriftAndAge(float dt, Vector3 push)
    {
        bool sizeOn = _step.Sizing, colourOn = _step.Tinting;
        float sizeFrom = _step.SizeFrom, sizeBy = _step.SizeBy;
        var colourFrom = _step.ColourFrom;
        var colourBy = _step.ColourBy;
        var particles = _particles.AsSpan(0, _count);
        int w = 0;
        for (int r = 0; r < particles.Length; r++)
        {
            ref var p = ref particles[r];
            float life = p.RemainingLifetime - dt;
            if (life <= LifetimeEpsilon) continue;
            float start = p.StartLifetime;
            float age = start > 0f ? MathUtil.Clamp01(1f - life / start) : 1f;
            var velocity = p.Velocity + push;
            var startColor = AsVector(p.StartColor);
            ref var d = ref particles[w++];
            d.Position = p.Position + velocity * dt;
            d.Velocity = velocity;
            d.StartLifetime = start;
            d.RemainingLifetime = life;
            float startSize = p.StartSize;
            d.StartSize = startSize;
            d.Size = sizeOn ? startSize * (sizeFrom + sizeBy * age) : startSize;
            Unsafe.As<Color, Vector4>(ref d.StartColor) = startColor;
            Unsafe.As<Color, Vector4>(ref d.Color) = colourOn ? startColor * (colourFrom + colourBy * age) : startColor;
        }
        return w;
    }

    // A colour is four floats in channel order, so the four channels go through one vector sum at once.
    private static Vector4 AsVector(Color c) => Unsafe.As<Color, Vector4>(ref c);

    private Vector3 Collide(ref Particle p, Vector3 next, IParticleCollisionSource source, ParticleRegistry registry,
        bool local, Matrix4x4 toWorld, Matrix4x4 toLocal, Quaternion rotation, Quaternion inverseRotation)
    {
        var from = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
        var to = local ? Vector3.Transform(next, toWorld) : next;
        float radius = MathF.Max(0f, p.Size * Collision.RadiusScale);
        if (!source.Cast(from, to, radius, Collision.CollidesWith, out var hit) || hit.Other == null) return next;

        var normal = hit.Normal;
        var velocity = local ? Vector3.Transform(p.Velocity, rotation) : p.Velocity;
        velocity = Vector3.Reflect(velocity, normal) * MathF.Max(0f, Collision.Bounce);
        var rest = hit.Point + normal * radius;
        p.Velocity = local ? Vector3.Transform(velocity, inverseRotation) : velocity;
        p.RemainingLifetime -= p.StartLifetime * MathUtil.Clamp01(Collision.LifetimeLoss);
        if (Collision.SendCollisionMessages) registry.RecordHit(this, hit.Other);
        return local ? Vector3.Transform(rest, toLocal) : rest;
    }

    private void Emit(float dt)
    {
        float cycle = _step.CycleLength;
        float t0 = _time;
        float t1 = _time + dt;
        if (!_step.Looping)
        {
            EmitBetween(t0, MathF.Min(t1, cycle));
            _time = t1;
            return;
        }
        // A step may run past the end of the cycle (more than once, for a very short cycle).
        while (t1 >= cycle)
        {
            EmitBetween(t0, cycle);
            t0 = 0f;
            t1 -= cycle;
        }
        EmitBetween(t0, t1);
        _time = t1;
    }

    private void EmitBetween(float t0, float t1)
    {
        if (t1 <= t0 || !_step.Emitting) return;
        int n = 0;
        var bursts = _step.Bursts;
        for (int i = 0; i < bursts.Count; i++)
            if (bursts[i].Time >= t0 && bursts[i].Time < t1) n += Math.Max(0, bursts[i].Count);
        _rateCarry += MathF.Max(0f, _step.RateOverTime) * (t1 - t0);
        int fromRate = (int)MathF.Floor(_rateCarry + 1e-4f);
        _rateCarry -= fromRate;
        // Most steps of most systems make nothing: a spent burst, or a rate still short of its next particle.
        if (n + fromRate > 0) EmitNow(n + fromRate);
    }

    private void EmitNow(int n)
    {
        int room = Math.Max(0, Main.MaxParticles) - _count;
        n = Math.Min(n, room);
        if (n <= 0) return;
        _registry?.Wake(this);
        EnsureCapacity(_count + n);
        if (!_seeded) SeedRandom();
        bool world = Main.SimulationSpace == ParticleSimulationSpace.World;
        Matrix4x4 toWorld = Matrix4x4.Identity;
        Quaternion rotation = Quaternion.Identity;
        if (world)
        {
            toWorld = Transform.LocalToWorld;
            rotation = Transform.Rotation;
        }
        // What every particle of this emission is born with, read once.
        var main = Main;
        FloatRange speeds = main.StartSpeed, lifetimes = main.StartLifetime, sizes = main.StartSize;
        var startColor = main.StartColor;
        var colour = ColorOverLifetime;
        var bornColour = colour.Enabled ? startColor * colour.Evaluate(0f) : startColor;
        var size = SizeOverLifetime;
        bool sizeOn = size.Enabled;
        float bornSize = size.Evaluate(0f);
        var random = _random;
        for (int i = 0; i < n; i++)
        {
            SampleShape(out var position, out var direction);
            float speed = speeds.Sample(random);
            if (world)
            {
                position = Vector3.Transform(position, toWorld);
                direction = Vector3.Transform(direction, rotation);
            }
            float lifetime = lifetimes.Sample(random);
            float startSize = sizes.Sample(random);
            _particles[_count++] = new Particle
            {
                Position = position,
                Velocity = direction * speed,
                StartLifetime = lifetime,
                RemainingLifetime = lifetime,
                StartSize = startSize,
                Size = sizeOn ? startSize * bornSize : startSize,
                StartColor = startColor,
                Color = bornColour,
            };
        }
    }

    private void SampleShape(out Vector3 position, out Vector3 direction)
    {
        var shape = Shape;
        if (!shape.Enabled)
        {
            position = Vector3.Zero;
            direction = Vector3.UnitZ;
            return;
        }
        switch (shape.Type)
        {
            case ParticleShapeType.Sphere:
            {
                direction = RandomUnitVector();
                position = direction * (shape.Radius * _random.Fraction());
                return;
            }
            case ParticleShapeType.Box:
            {
                var s = shape.BoxSize;
                position = new Vector3((_random.Fraction() - 0.5f) * s.X, (_random.Fraction() - 0.5f) * s.Y, (_random.Fraction() - 0.5f) * s.Z);
                direction = Vector3.UnitZ;
                return;
            }
            default:
            {
                // Particles born further out on the disc lean further out, up to the cone's angle at the rim.
                float phi = _random.Fraction() * MathF.Tau;
                float rim = MathF.Sqrt(_random.Fraction());
                float angle = shape.Angle * MathUtil.Deg2Rad * rim;
                float radius = MathF.Max(0f, shape.Radius) * rim;
                float cos = MathF.Cos(phi), sin = MathF.Sin(phi);
                position = new Vector3(cos * radius, sin * radius, 0f);
                direction = new Vector3(cos * MathF.Sin(angle), sin * MathF.Sin(angle), MathF.Cos(angle));
                return;
            }
        }
    }

    private Vector3 RandomUnitVector()
    {
        float z = _random.Fraction() * 2f - 1f;
        float phi = _random.Fraction() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    /// <summary>
    /// Made at its first step in the world: its random generator, room for as many particles as its
    /// settings keep alive at once, and room in the registry for the hits they may report. An effect on an
    /// enemy or a pooled shot that first plays in the middle of a fight then finds all ready, instead of
    /// making them while hundreds of others do the same.
    /// </summary>
    private void Reserve(ParticleRegistry registry)
    {
        _reserved = true;
        TakeSettings();
        registry.MakeRoomForHits(this);
        if (!Emission.Enabled) return;
        _random ??= new RandomSource(1);
        int expected = SteadyCapacity();
        if (expected > 0) EnsureCapacity(expected);
    }

    /// <summary>
    /// Makes the settings modules this system's: from now on each change to what a step reads reaches it at
    /// once. Done at the first step rather than when made: a copy gets its modules after it is made, and
    /// may have them changed before it first plays.
    /// </summary>
    private void TakeSettings()
    {
        Main.owner = this;
        Emission.owner = this;
        Collision.owner = this;
        SizeOverLifetime.owner = this;
        ColorOverLifetime.owner = this;
        SettingsChanged();
    }

    /// <summary>Takes in the settings every step reads, after one of them changed.</summary>
    internal void SettingsChanged()
    {
        var main = Main;
        var emission = Emission;
        var size = SizeOverLifetime;
        var colour = ColorOverLifetime;
        _step.CycleLength = CycleLength;
        _step.Looping = main.Looping;
        _step.GravityModifier = main.GravityModifier;
        _step.Local = main.SimulationSpace == ParticleSimulationSpace.Local;
        _step.Emitting = emission.Enabled;
        _step.RateOverTime = emission.RateOverTime;
        _step.Bursts = emission.Bursts;
        _step.Colliding = Collision.Enabled;
        _step.Sizing = size.Enabled;
        _step.SizeFrom = size.Start;
        _step.SizeBy = size.End - size.Start;
        _step.Tinting = colour.Enabled;
        _step.ColourFrom = AsVector(colour.Start);
        _step.ColourBy = AsVector(colour.End) - _step.ColourFrom;
    }

    private void SeedRandom()
    {
        _seeded = true;
        int seed = Main.RandomSeed != 0 ? Main.RandomSeed : (_registry?.NextSeed() ?? 1);
        if (_random == null) _random = new RandomSource(seed);
        else _random.Seed(seed);
    }

    private void EnsureCapacity(int needed)
    {
        if (_particles.Length >= needed) return;
        int size = Math.Max(16, _particles.Length * 2);
        while (size < needed) size *= 2;
        Array.Resize(ref _particles, size);
    }

    /// <summary>The most particles the emission settings keep alive at once (the maximum count at most).</summary>
    private int SteadyCapacity()
    {
        var main = Main;
        int max = Math.Max(0, main.MaxParticles);
        double life = Math.Max(main.StartLifetime.Min, main.StartLifetime.Max);
        if (!(life > 0.0)) return 0;
        double cycle = CycleLength;
        // Bursts of every cycle a particle's life can reach back into, and what the rate adds over a life.
        double cycles = main.Looping ? Math.Ceiling(life / cycle) + 1.0 : 1.0;
        double burst = 0.0;
        var bursts = Emission.Bursts;
        for (int i = 0; i < bursts.Count; i++) burst += Math.Max(0, bursts[i].Count);
        double steady = burst * cycles + Math.Max(0f, Emission.RateOverTime) * life + 2.0;
        return steady >= max ? max : (int)steady;
    }
}
