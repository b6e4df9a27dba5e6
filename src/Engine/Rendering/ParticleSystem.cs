using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Korvane.Engine;

/// <summary>
/// A small CPU particle system with a fixed pool of <see cref="MaxParticles"/>. Playing emits by
/// rate and bursts over cycles of <see cref="Duration"/>; <see cref="Emit"/> adds particles at once
/// from where the emitter stands, playing or not. Particles move by their velocity, gravity and
/// velocity over lifetime, and die at the end of their life. Simulated by the particle system after
/// the frame hooks, in scaled time unless <see cref="UseUnscaledTime"/>.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private const float Gravity = 9.81f;

    [Data] public float Duration = 1f;
    [Data] public bool Looping = true;
    [Data] public bool PlayOnAwake = true;
    [Data] public int MaxParticles = 200;
    [Data] public ParticleCurve StartLifetime = new(1f);
    [Data] public ParticleCurve StartSpeed = new(3f);
    [Data] public ParticleCurve StartSize = new(0.2f);
    [Data] public ParticleCurve StartRotation = new(0f);
    [Data] private ParticleColor _startColor = new(Color.White);

    /// <summary>Times the gravity of the world (9.81 down).</summary>
    [Data] public float GravityModifier;
    [Data] public SimulationSpace SimulationSpace;
    [Data] public bool UseUnscaledTime;
    [Data] public int RandomSeed;
    [Data] public EmissionModule Emission = new();
    [Data] public EmitterShapeModule Shape = new();
    [Data] public ColorOverLifetimeModule ColorOverLifetime = new();
    // Modules most systems leave off are made when content or code first asks for them: a copy of a
    // system without them makes none.
    [Data("VelocityOverLifetime")] private VelocityOverLifetimeModule? _velocityOverLifetime;
    [Data("SizeOverLifetime")] private SizeOverLifetimeModule? _sizeOverLifetime;
    [Data("Collision")] private ParticleCollisionModule? _collision;

    public VelocityOverLifetimeModule VelocityOverLifetime => _velocityOverLifetime ??= new();

    public SizeOverLifetimeModule SizeOverLifetime => _sizeOverLifetime ??= new();

    public ParticleCollisionModule Collision => _collision ??= new();

    /// <summary>Drawn for each particle at its size (the sprite's height); without one, <see cref="Look"/>.</summary>
    [Data] public Sprite? ParticleSprite;
    [Data] public ParticleLook Look;

    internal int SimulationSlot = -1;

    private Particle[] _particles = [];
    // Its own pool's size: the buffer it holds may be a larger idle one.
    private int _capacity;
    private readonly List<ParticleCollisionEvent> _collisionEvents = [];
    private uint _random;
    private float _emitCarry;
    private Vector2 _boundsMin;
    private Vector2 _boundsMax;
    private float _burstCursor;

    /// <summary>The colour each particle starts with. Setting it copies the values in, as with every colour setting here.</summary>
    public ParticleColor StartColor
    {
        get => _startColor;
        set => _startColor.CopyFrom(value);
    }

    public bool IsPlaying { get; private set; }
    public bool IsEmitting => IsPlaying && (Looping || Time < Duration);
    public int ParticleCount { get; private set; }

    /// <summary>Seconds into the current cycle.</summary>
    public float Time { get; private set; }

    /// <summary>Playing, or with particles still alive.</summary>
    public bool IsAlive => IsPlaying || ParticleCount > 0;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, ParticleCount);

    /// <summary>The particles' hits of the last simulated frame, in the order they happened.</summary>
    public IReadOnlyList<ParticleCollisionEvent> CollisionEvents => _collisionEvents;

    /// <summary>The last frame's hits on one object, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int GetCollisionEvents(SceneObject other, List<ParticleCollisionEvent> results)
    {
        results.Clear();
        foreach (var hit in _collisionEvents)
            if (ReferenceEquals(hit.Collider.SceneObject, other))
                results.Add(hit);
        return results.Count;
    }

    public override (Vector2 Min, Vector2 Max) WorldBounds
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get
        {
            if (ParticleCount == 0)
            {
                var p = Transform.Position2D;
                return (p, p);
            }
            return SimulationSpace == SimulationSpace.World ? (_boundsMin, _boundsMax) : TransformBounds(Transform, _boundsMin, _boundsMax);
        }
    }

    public void Play()
    {
        if (IsPlaying)
            return;
        IsPlaying = true;
        Time = 0f;
        _emitCarry = 0f;
        // Bursts at time 0 go out with the first step.
        _burstCursor = -1f;
    }

    /// <summary>Stops emitting; the particles in flight live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear)
            Clear();
    }

    public void Clear() => ParticleCount = 0;

    /// <summary>Emits <paramref name="count"/> particles now from the emitter's current place.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        var origin = Transform.Position2D;
        var angle = Transform.Angle;
        for (var i = 0; i < count && ParticleCount < _capacity; i++)
            Spawn(origin, angle);
        RecomputeBounds();
    }

    /// <summary>Colour of a particle now: its start colour times the colour over lifetime.</summary>
    public Color ColorOf(in Particle p) =>
        ColorOverLifetime.Enabled ? p.StartColor * ColorOverLifetime.Color.Evaluate(p.NormalizedAge, p.Random) : p.StartColor;

    public float SizeOf(in Particle p) =>
        _sizeOverLifetime is { Enabled: true } size ? p.StartSize * size.Size.Evaluate(p.NormalizedAge, p.Random) : p.StartSize;

    protected internal override void OnCreated()
    {
        _random = RandomSeed != 0 ? (uint)RandomSeed : Hash(SceneObject.Name);
        if (MaxParticles > 0)
            CountMade(MaxParticles);
    }

    // A kept copy placed again starts over as a new copy does: its own sequence from the top, no
    // particles, not playing until its enable plays it. The buffer it holds serves it again.
    protected internal override void OnRenewed()
    {
        _random = RandomSeed != 0 ? (uint)RandomSeed : Hash(SceneObject.Name);
        IsPlaying = false;
        ParticleCount = 0;
        Time = 0f;
        _emitCarry = 0f;
        _burstCursor = 0f;
        _boundsMin = _boundsMax = Vector2.Zero;
        _collisionEvents.Clear();
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnAwake)
            Play();
    }

    internal override void EnterPlay(Runtime runtime)
    {
        base.EnterPlay(runtime);
        runtime.GetSystem<ParticleSimulation>()?.Add(this);
    }

    internal override void ExitPlay(Runtime runtime)
    {
        base.ExitPlay(runtime);
        runtime.GetSystem<ParticleSimulation>()?.Remove(this);
    }

    // Runs every frame: optimized at its first call, not at the runtime's tier-up, which waits while new code
    // keeps running (most of a 36,000-frame game).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Simulate(float dt)
    {
        if (!IsAlive)
        {
            // Idle: its buffer waits for the next emission of a system that fits in it, so the buffers
            // made are as many as play at once, not as many as systems ever played. With the spares
            // of its size full it keeps it: dropped, it would be made again at its next emission.
            if (_particles.Length > 0 && ReturnBuffer(_particles))
            {
                _particles = [];
                _capacity = 0;
            }
            return;
        }
        if (dt <= 0f)
            return;
        // With nothing in flight the buffer is taken at the first spawn: a system playing with nothing to
        // emit (a rate of none, its owner's Emit to come) holds none.
        if (ParticleCount > 0)
            EnsurePool();
        _collisionEvents.Clear();
        Age(dt);
        if (IsPlaying)
            EmitOverTime(dt);
        RecomputeBounds();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Age(float dt)
    {
        var gravity = new Vector2(0f, -Gravity * GravityModifier * dt);
        var vol = _velocityOverLifetime;
        var volEnabled = vol is { Enabled: true };
        var volToWorld = volEnabled && vol!.Space != SimulationSpace && SimulationSpace == SimulationSpace.World;
        var rotation = Transform.Rotation;
        var collide = _collision is { Enabled: true } && SimulationSpace == SimulationSpace.World;
        var mask = collide ? _collision!.Mask : 0;
        for (var i = 0; i < ParticleCount; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i--] = _particles[--ParticleCount];
                continue;
            }
            p.Velocity += gravity;
            var v = p.Velocity;
            if (volEnabled)
            {
                var t = p.NormalizedAge;
                var extra = new Vector2(vol!.X.Evaluate(t, p.Random), vol.Y.Evaluate(t, p.Random));
                // Local extra velocity of a world-space system turns with the emitter.
                if (volToWorld)
                    extra = Rotate(extra, rotation);
                v += extra;
            }
            if (collide)
                Collide(ref p, v, dt, mask);
            else
                p.Position += v * dt;
        }
    }

    // Only the world-space particles of a system collide: their positions are world positions.
    private void Collide(ref Particle p, Vector2 v, float dt, int mask)
    {
        var step = v * dt;
        var length = step.Length();
        if (length <= 0f || Runtime?.GetSystem<PhysicsSystem>() is not { } physics)
        {
            p.Position += step;
            return;
        }
        var hit = physics.Raycast(p.Position, step / length, length, mask);
        if (hit.Collider is null)
        {
            p.Position += step;
            return;
        }
        _collisionEvents.Add(new ParticleCollisionEvent(hit.Point, hit.Normal, v, hit.Collider));
        var reflected = v - 2f * Vector2.Dot(v, hit.Normal) * hit.Normal;
        p.Velocity = reflected * _collision!.Bounce;
        p.Position = hit.Point + hit.Normal * 0.01f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void EmitOverTime(float dt)
    {
        var previous = Time;
        Time += dt;
        var origin = Transform.Position2D;
        var angle = Transform.Angle;
        if (Emission.Enabled)
        {
            var activeDt = Looping ? dt : Math.Max(0f, Math.Min(Time, Duration) - previous);
            _emitCarry += Emission.RateOverTime * activeDt;
            // A little slack, so 10 per second over 60 frames makes 10 despite rounding.
            while (_emitCarry >= 1f - 1e-4f)
            {
                _emitCarry -= 1f;
                Spawn(origin, angle);
            }
            EmitBursts(_burstCursor, Looping ? Time : Math.Min(Time, Duration), origin, angle);
        }
        _burstCursor = Time;
        if (Time < Duration)
            return;
        if (Looping && Duration > 0f)
        {
            Time %= Duration;
            if (Emission.Enabled)
                EmitBursts(-1f, Time, origin, angle);
            _burstCursor = Time;
        }
        else if (ParticleCount == 0)
        {
            IsPlaying = false;
        }
    }

    /// <summary>Bursts whose time lies in (from, to] of the current cycle.</summary>
    private void EmitBursts(float from, float to, Vector2 origin, float angle)
    {
        foreach (var burst in Emission.Bursts)
            if (burst.Time > from && burst.Time <= to)
                for (var i = 0; i < burst.Count; i++)
                    Spawn(origin, angle);
    }

    private void Spawn(Vector2 origin, float emitterAngle)
    {
        if (ParticleCount >= _capacity)
        {
            EnsurePool();
            if (ParticleCount >= _capacity)
                return;
        }
        var systemTime = Duration > 0f ? Math.Clamp(Time / Duration, 0f, 1f) : 0f;
        var direction = (Shape.Direction + (NextFloat() - 0.5f) * Shape.Spread) * (MathF.PI / 180f);
        var dir = new Vector2(MathF.Cos(direction), MathF.Sin(direction));
        var offset = Shape.Radius > 0f ? RandomInCircle() * Shape.Radius : Vector2.Zero;
        var speed = StartSpeed.Evaluate(systemTime, NextFloat());
        ref var p = ref _particles[ParticleCount++];
        if (SimulationSpace == SimulationSpace.World)
        {
            var turn = emitterAngle * (MathF.PI / 180f);
            p.Position = origin + RotateBy(offset, turn);
            p.Velocity = RotateBy(dir, turn) * speed;
        }
        else
        {
            p.Position = offset;
            p.Velocity = dir * speed;
        }
        p.Lifetime = Math.Max(1e-3f, StartLifetime.Evaluate(systemTime, NextFloat()));
        p.Age = 0f;
        p.StartSize = StartSize.Evaluate(systemTime, NextFloat());
        p.Rotation = StartRotation.Evaluate(systemTime, NextFloat());
        p.StartColor = StartColor.Evaluate(systemTime, NextFloat());
        p.Random = NextFloat();
    }

    private void EnsurePool()
    {
        var size = Math.Max(0, MaxParticles);
        if (_capacity == size && _particles.Length >= size)
            return;
        ParticleCount = Math.Min(ParticleCount, size);
        if (_particles.Length < size)
        {
            var pool = TakeBuffer(size);
            Array.Copy(_particles, pool, ParticleCount);
            ReturnBuffer(_particles);
            _particles = pool;
        }
        _capacity = size;
    }

    protected internal override void OnDestroyed()
    {
        ReturnBuffer(_particles);
        _particles = [];
        _capacity = 0;
        ParticleCount = 0;
    }

    // Systems come and go with their objects (a round's hero is made anew): a destroyed or idle system's
    // buffer waits for the next system that fits in it, so steady play allocates no particle buffers.
    private const int SpareBuffersPerSize = 32;
    private static readonly Dictionary<int, Stack<Particle[]>> SpareBuffers = [];

    // Its own size first, else the smallest larger one idle, up to twice its size: a small system
    // holding a far larger buffer leaves the system of that size, coming next, to make one again.
    private static Particle[] TakeBuffer(int size)
    {
        lock (SpareBuffers)
        {
            Stack<Particle[]>? best = null;
            var bestSize = int.MaxValue;
            foreach (var (length, spares) in SpareBuffers)
            {
                if (length >= size && length <= size * 2 && length < bestSize && spares.Count > 0)
                {
                    best = spares;
                    bestSize = length;
                }
            }
            // Not cleared: a spawn writes every field of its particle, and nothing reads past the count
            // (an idle system's buffer is taken again at most emissions, inside contact hooks too).
            if (best is not null)
                return best.Pop();
        }
        return new Particle[size];
    }

    // As a scene comes in, each size gets a spare for every second system of it made so far, up to this many
    // a size in all: the buffers made are as many as play at once, and a new most-at-once (a blast's smoke
    // beside five others) made one in play. Past it a size plays its new highs as before; a buffer for every
    // system would hold far more than ever plays (the shared effects: 35 of one size, up to 6 of them alive
    // at once, now and then 7), and a size of one system makes its buffer at its first emission. Systems
    // copied ahead are not counted: their spares held ~0.1 MB for a few KB of buffers made in play.
    internal const int SparesAheadPerSize = 6;
    // By size: systems made, and spares made ahead for them. Counted as systems are made, not looked
    // for as the scene comes in: a walk of the whole scene took 1.5-2 ms of its arrival frame.
    // Room for far more sizes than the content has: a system of a new size made in play adds none.
    private static readonly Dictionary<int, (int Systems, int Spares)> Ahead = new(64);

    private static void CountMade(int size)
    {
        lock (SpareBuffers)
        {
            ref var counts = ref CollectionsMarshal.GetValueRefOrAddDefault(Ahead, size, out _);
            counts.Systems = Math.Min(counts.Systems + 1, 2 * SparesAheadPerSize);
        }
    }

    /// <summary>Spares made now for the systems made so far, up to <see cref="SparesAheadPerSize"/> a size in all.</summary>
    internal static void MakeSparesAhead()
    {
        lock (SpareBuffers)
        {
            foreach (var size in Ahead.Keys)
            {
                ref var counts = ref CollectionsMarshal.GetValueRefOrNullRef(Ahead, size);
                while (counts.Spares < counts.Systems / 2 && ReturnBuffer(new Particle[size]))
                    counts.Spares++;
            }
        }
    }

    // Whether the spares took it.
    private static bool ReturnBuffer(Particle[] buffer)
    {
        if (buffer.Length == 0)
            return false;
        lock (SpareBuffers)
        {
            if (!SpareBuffers.TryGetValue(buffer.Length, out var spares))
                SpareBuffers[buffer.Length] = spares = new Stack<Particle[]>(SpareBuffersPerSize);
            if (spares.Count >= SpareBuffersPerSize)
                return false;
            spares.Push(buffer);
            return true;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RecomputeBounds()
    {
        if (ParticleCount == 0)
            return;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < ParticleCount; i++)
        {
            ref var p = ref _particles[i];
            var half = new Vector2(p.StartSize * 0.75f);
            min = Vector2.Min(min, p.Position - half);
            max = Vector2.Max(max, p.Position + half);
        }
        _boundsMin = min;
        _boundsMax = max;
    }

    private Vector2 RandomInCircle()
    {
        var a = NextFloat() * MathF.Tau;
        var r = MathF.Sqrt(NextFloat());
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
    }

    // Its own generator, so effects never shift the game's random sequence.
    private float NextFloat()
    {
        var x = _random == 0 ? 0x9E3779B9u : _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) / (float)(1 << 24);
    }

    private static uint Hash(string text)
    {
        var h = 2166136261u;
        foreach (var c in text)
            h = (h ^ c) * 16777619u;
        return h == 0 ? 1u : h;
    }

    private static Vector2 RotateBy(Vector2 v, float radians)
    {
        var (s, c) = MathF.SinCos(radians);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    private static Vector2 Rotate(Vector2 v, Quaternion q)
    {
        var r = Vector3.Transform(new Vector3(v, 0f), q);
        return new Vector2(r.X, r.Y);
    }
}
