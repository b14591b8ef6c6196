using System.Numerics;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Rendering.Particles;

/// <summary>
/// Emits and moves camera-facing particles (fire, smoke, sparks, flames, flashes). The simulation runs
/// in scaled time after Update; the backend draws <see cref="Particles"/> as textured quads.
/// <para>Activation: when the behaviour becomes enabled on an active object and <see cref="PlayOnAwake"/>
/// is set, it plays from time 0 and emits in that same frame (bursts at time 0 and a first particle
/// appear before drawing, even when it was switched on in LateUpdate). When it is disabled or its object
/// leaves the active hierarchy it stops and its particles vanish; switching it on again starts afresh.</para>
/// <para>The settings are read as the particles are made and moved, so they may change while it plays.</para>
/// </summary>
public sealed partial class ParticleSystem : Behaviour
{
    private Particle[] _particles = new Particle[64];
    private ParticleSimulation? _simulation;
    private float _duration = 5f;
    private int _maxParticles = 1000;
    private float _emissionRate = 10f;
    private SimulationSpace _simulationSpace;
    private readonly List<ParticleBurst> _bursts = new();

    /// <summary>How the particles are blended: <see cref="MaterialKind.Additive"/> (glow) or <see cref="MaterialKind.Transparent"/> (smoke).</summary>
    public MaterialKind Blend { get; set; } = MaterialKind.Additive;

    /// <summary>The particle's picture; null draws a soft round blob.</summary>
    public Texture? Texture { get; set; }

    /// <summary>The live particles, positions in world space.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, ParticleCount);

    public int ParticleCount { get; private set; }

    // ---- main settings ----

    /// <summary>Starts over at the end of each cycle; otherwise stops emitting after one.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Seconds of one cycle; bursts are timed within it.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A duration is a positive number of seconds.");
    }

    /// <summary>Plays whenever the behaviour becomes enabled and active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Scaled seconds between playing and the first emission.</summary>
    public float StartDelay { get; set; }

    /// <summary>Seconds each particle lives.</summary>
    public FloatRange StartLifetime { get; set; } = new(1f, 1f);

    /// <summary>Metres per second along the shape's direction.</summary>
    public FloatRange StartSpeed { get; set; } = new(1f, 1f);

    /// <summary>Side of the quad in metres, before <see cref="SizeOverLifetime"/>.</summary>
    public FloatRange StartSize { get; set; } = new(0.5f, 0.5f);

    /// <summary>Degrees about the view axis.</summary>
    public FloatRange StartRotation { get; set; }

    /// <summary>Degrees per second about the view axis.</summary>
    public FloatRange AngularVelocity { get; set; }

    public ColorRange StartColor { get; set; } = Color.White;

    /// <summary>Multiplies the start colour over each particle's life; null keeps it.</summary>
    public ParticleGradient? ColorOverLifetime { get; set; }

    /// <summary>Multiplies the start size over each particle's life; null keeps it.</summary>
    public ParticleCurve? SizeOverLifetime { get; set; }

    /// <summary>Times 9.81 m/s² downwards in world space; negative values lift (flames, smoke).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Velocity lost per second: velocities shrink by e^(−Drag·t).</summary>
    public float Drag { get; set; }

    /// <summary>Particles per second of scaled time while playing.</summary>
    public float EmissionRate
    {
        get => _emissionRate;
        set => _emissionRate = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "An emission rate is zero or more particles per second.");
    }

    /// <summary>Particles emitted at once at given times of each cycle.</summary>
    public IList<ParticleBurst> Bursts => _bursts;

    public ParticleShape Shape { get; set; } = ParticleShape.Cone(25f, 1f);

    /// <summary>Where particles live; changing it clears the live ones.</summary>
    public SimulationSpace SimulationSpace
    {
        get => _simulationSpace;
        set
        {
            if (_simulationSpace != value)
            {
                _simulationSpace = value;
                Clear();
            }
        }
    }

    /// <summary>How much of the emitter's own velocity new particles take (world space only).</summary>
    public float InheritVelocity { get; set; }

    /// <summary>No more particles live at once; the pool grows up to this and then no further.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _maxParticles = value;
            ParticleCount = Math.Min(ParticleCount, value);
        }
    }

    /// <summary>
    /// Seed of the system's random numbers, applied each time it plays: the same seed and the same steps
    /// give the same particles. 0 takes the next number of the engine's own sequence, which is just as
    /// repeatable from run to run but differs between systems.
    /// </summary>
    public uint Seed { get; set; }

    // ---- state ----

    /// <summary>Emitting, or waiting out the start delay.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Exists and is playing or still has particles.</summary>
    public new bool IsAlive => base.IsAlive && (IsPlaying || ParticleCount > 0);

    /// <summary>Seconds into the current cycle, 0..<see cref="Duration"/>.</summary>
    public new float Time { get; private set; }

    // ---- control ----

    /// <summary>Starts from time 0 unless it is already playing; live particles stay.</summary>
    public void Play()
    {
        if (IsPlaying)
        {
            return;
        }

        IsPlaying = true;
        Time = 0;
        _delayLeft = Math.Max(0, StartDelay);
        _primed = false;
        _emitCarry = 0;
        var seed = Seed != 0 ? Seed : _simulation?.NextSeed() ?? 1u;
        _random = new ParticleRandom(seed);
    }

    /// <summary>Stops emitting; live particles play out, or go at once with <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear)
        {
            Clear();
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now from the shape (while enabled and active).</summary>
    public void Emit(int count)
    {
        if (count <= 0 || !IsActiveAndEnabled)
        {
            return;
        }

        BeginFrame(0);
        Spawn(count, 0, Vector3.Zero);
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => ParticleCount = 0;

    protected override void OnEnable()
    {
        Engine.Graphics.Register(this);
        _simulation = Engine.Systems.GetOrAdd<ParticleSimulation>();
        _simulation.Add(this);
        _hasLastPosition = false;
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        Engine.Graphics.Unregister(this);
        _simulation?.Remove(this);
        Stop(clear: true);
    }
}
