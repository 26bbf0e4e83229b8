using System.Numerics;
using Tovra.Platform.Animation;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;

namespace Tovra.Platform.Particles;

/// <summary>
/// Emits and moves particles in the plane of its node: a rate per second and timed bursts over a cycle of
/// <see cref="Duration"/> seconds (repeated when <see cref="Looping"/>), from a point, circle or rectangle.
/// Each particle's lifetime, speed, size, rotation and colour are picked when it is emitted; size and colour
/// then follow curves over its life. The random picks come from <see cref="Seed"/>, so a seeded system
/// emits the same particles every time it plays. A <see cref="ParticleRenderer"/> on the same object draws it
/// (one is added when the system wakes without one).
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>The shortest cycle; shorter durations are taken as this.</summary>
    public const float MinDuration = 0.01f;

    /// <summary>The longest step a prewarm simulates its cycle in (the cycle is cut into equal steps).</summary>
    public const float PrewarmStep = 1f / 30f;

    [NotCloned] Particle[] _particles = [];
    [NotCloned] int _count;
    [NotCloned] float _time;
    [NotCloned] double _emitCarry;
    [NotCloned] bool _emitting;
    [NotCloned] ParticleRandom _random;
    [NotCloned] bool _seeded;
    [NotCloned] ParticleRenderer? _renderer;
    float _duration = 5f;
    int _maxParticles = 1000;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) ? Math.Max(value, MinDuration) : MinDuration;
    }

    public bool Looping { get; set; } = true;

    /// <summary>A looping system starts already filled, as if it had run one whole cycle.</summary>
    public bool Prewarm { get; set; }

    /// <summary>Plays when the system starts (the first frame after it was added or activated).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>The most particles alive at once; emission beyond it is dropped.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Max(0, value);
    }

    public SimulationSpace SimulationSpace { get; set; }

    /// <summary>Seeds the random picks of every play; ignored when <see cref="UseAutoRandomSeed"/> is set.</summary>
    public int Seed { get; set; }

    /// <summary>Each play takes a new seed of its own (the default); clear it to make <see cref="Seed"/> count.</summary>
    public bool UseAutoRandomSeed { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; set; } = [];

    public EmitterShape Shape { get; set; }

    /// <summary>Radius of the circle shape.</summary>
    public float ShapeRadius { get; set; } = 50f;

    /// <summary>Width and height of the rectangle shape.</summary>
    public Vector2 ShapeSize { get; set; } = new(100f, 100f);

    /// <summary>Degrees, counter-clockwise from +x (90 is up): the middle of the emission cone of the point and rectangle shapes.</summary>
    public float EmitDirection { get; set; } = 90f;

    /// <summary>Full width in degrees of the emission cone; 360 emits in every direction.</summary>
    public float EmitSpread { get; set; } = 360f;

    /// <summary>Seconds each particle lives.</summary>
    public RandomRange StartLifetime { get; set; } = RandomRange.Constant(1f);

    /// <summary>Units per second along the particle's emission direction.</summary>
    public RandomRange StartSpeed { get; set; } = RandomRange.Constant(100f);

    /// <summary>Edge length of the particle's quad in units.</summary>
    public RandomRange StartSize { get; set; } = RandomRange.Constant(10f);

    /// <summary>Degrees, counter-clockwise.</summary>
    public RandomRange StartRotation { get; set; }

    public ColorRange StartColor { get; set; } = ColorRange.Constant(Color.White);

    /// <summary>Acceleration in units per second², along the simulation space's axes.</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Multiplies the start colour by the gradient at the particle's normalised age; null leaves it.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }

    /// <summary>Multiplies the start size by the curve at the particle's normalised age; null leaves it.</summary>
    public ValueCurve? SizeOverLifetime { get; set; }

    /// <summary>The keys of <see cref="SizeOverLifetime"/>, the form templates write it in.</summary>
    public CurveKey[]? SizeOverLifetimeKeys
    {
        get => SizeOverLifetime?.ToArray();
        set => SizeOverLifetime = value is null ? null : new ValueCurve(value);
    }

    /// <summary>The picture of every particle; null draws plain quads of the particle's colour.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Columns of the sprite sheet: the sprite cut into <see cref="SheetColumns"/> × <see cref="SheetRows"/>
    /// frames, shown from the top-left across each row over every particle's life.</summary>
    public int SheetColumns { get; set; } = 1;

    public int SheetRows { get; set; } = 1;

    /// <summary>The renderer that draws this system (its sorting order and material instances).</summary>
    public ParticleRenderer? Renderer => _renderer ? _renderer : _renderer = GetComponent<ParticleRenderer>();

    /// <summary>Whether it emits now (it played and its cycle has not ended nor been stopped).</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    public int ParticleCount => _count;

    public Particle GetParticle(int index) =>
        (uint)index < (uint)_count ? _particles[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsAlive() => _emitting || _count > 0;

    /// <summary>Starts a cycle from its beginning, seeded anew (a prewarmed system fills itself first); nothing while emitting.</summary>
    public void Play()
    {
        if (_emitting)
            return;
        Reseed();
        _time = 0f;
        _emitCarry = 0;
        _emitting = true;
        if (Prewarm && Looping)
        {
            int steps = Math.Max(1, (int)MathF.Ceiling(_duration / PrewarmStep - 1e-3f));
            float step = _duration / steps;
            for (int i = 0; i < steps; i++)
                Advance(step);
        }
        MarkDrawn();
    }

    /// <summary>Stops emitting; the particles alive live on unless <paramref name="clear"/> removes them too.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear)
            Clear();
    }

    /// <summary>Removes every particle; emission goes on if it was going.</summary>
    public void Clear()
    {
        _count = 0;
        MarkDrawn();
    }

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not (seeded at the first one when it never played).</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++)
            EmitOne();
        MarkDrawn();
    }

    /// <summary>Moves the system on by <paramref name="seconds"/> at once, as frames do.</summary>
    public void Simulate(float seconds)
    {
        if (seconds > 0f && float.IsFinite(seconds))
            Advance(seconds);
        MarkDrawn();
    }

    protected override void Awake()
    {
        _renderer = GetComponent<ParticleRenderer>() ?? SceneObject.AddComponent<ParticleRenderer>();
    }

    protected override void Start()
    {
        if (PlayOnAwake)
            Play();
    }

    protected override void Update()
    {
        if (!IsAlive())
            return;
        Advance(Engine.Engine.Current.Time.DeltaTime);
        MarkDrawn();
    }

    protected override void OnCloned(Component original, CloneMap clones)
    {
        // Curves and gradients are shared objects: a clone gets its own, so changing one leaves the other.
        ColorOverLifetime = ColorOverLifetime?.Copy();
        if (SizeOverLifetime is { } curve)
            SizeOverLifetime = new ValueCurve(curve.ToArray()) { PreWrap = curve.PreWrap, PostWrap = curve.PostWrap };
    }

    void Reseed()
    {
        _random = new ParticleRandom(UseAutoRandomSeed ? Environment.TickCount ^ GetHashCode() : Seed);
        _seeded = true;
    }

    void MarkDrawn()
    {
        if (_renderer)
            _renderer!.SetMeshDirty();
    }

    void Advance(float seconds)
    {
        AgeParticles(seconds);
        while (_emitting && seconds > 0f)
        {
            float left = _duration - _time;
            if (seconds < left)
            {
                EmitBetween(_time, _time + seconds);
                _time += seconds;
                return;
            }
            EmitBetween(_time, _duration);
            seconds -= left;
            _time = 0f;
            if (!Looping)
            {
                _time = _duration;
                _emitting = false;
            }
        }
    }

    void AgeParticles(float seconds)
    {
        var gravity = Gravity * seconds;
        var particles = _particles;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                particles[i--] = particles[--_count];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * seconds;
        }
    }

    /// <summary>
    /// Emits what falls into the part [from, to) of the cycle: the bursts timed in it and its share of the rate.
    /// Each particle is as old as the time since its moment within the part, so a stream stays even at any
    /// frame rate and a prewarmed system shows no bands of particles of one age.
    /// </summary>
    void EmitBetween(float from, float to)
    {
        var bursts = Bursts;
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            if (burst.Time >= from && burst.Time < to)
            {
                for (int i = 0; i < burst.Count; i++)
                    EmitOne(to - burst.Time);
            }
        }
        double rate = RateOverTime;
        if (rate <= 0)
            return;
        double carry = _emitCarry;
        _emitCarry += rate * (to - from);
        // A whisker of slack so that 30 frames of 1/30 s at 10 per second make 10, not 9.
        int due = (int)Math.Floor(_emitCarry + 1e-6);
        if (due <= 0)
            return;
        _emitCarry -= due;
        for (int k = 1; k <= due; k++)
        {
            double at = from + Math.Max(0, k - carry) / rate;
            EmitOne((float)Math.Clamp(to - at, 0, to - from));
        }
    }

    void EmitOne(float age = 0f)
    {
        if (_count >= _maxParticles)
            return;
        if (!_seeded)
            Reseed();
        if (_count == _particles.Length)
            Array.Resize(ref _particles, Math.Min(_maxParticles, Math.Max(16, _particles.Length * 2)));
        var (position, direction) = PickStart();
        var velocity = direction * StartSpeed.Pick(ref _random);
        if (SimulationSpace == SimulationSpace.World)
        {
            var toWorld = Node.LocalToWorld;
            var world = Vector3.Transform(new Vector3(position, 0f), toWorld);
            var worldVelocity = Vector3.TransformNormal(new Vector3(velocity, 0f), toWorld);
            position = new Vector2(world.X, world.Y);
            velocity = new Vector2(worldVelocity.X, worldVelocity.Y);
        }
        _particles[_count++] = new Particle
        {
            Position = position + velocity * age,
            Velocity = velocity,
            Age = age,
            Lifetime = StartLifetime.Pick(ref _random),
            StartSize = StartSize.Pick(ref _random),
            Rotation = StartRotation.Pick(ref _random),
            StartColor = StartColor.Pick(ref _random),
        };
    }

    (Vector2 Position, Vector2 Direction) PickStart()
    {
        switch (Shape)
        {
            case EmitterShape.Circle:
                float angle = _random.NextFloat() * MathF.Tau;
                var outward = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                // The square root spreads the particles evenly over the disc's area.
                return (outward * (ShapeRadius * MathF.Sqrt(_random.NextFloat())), outward);
            case EmitterShape.Rectangle:
                var size = ShapeSize;
                var at = new Vector2((_random.NextFloat() - 0.5f) * size.X, (_random.NextFloat() - 0.5f) * size.Y);
                return (at, ConeDirection());
            default:
                return (Vector2.Zero, ConeDirection());
        }
    }

    Vector2 ConeDirection()
    {
        float degrees = EmitDirection + (_random.NextFloat() - 0.5f) * EmitSpread;
        float radians = degrees * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(radians), MathF.Sin(radians));
    }
}
