using Curbside.Platform.Scenes;

namespace Curbside.Platform.Rendering.Particles;

/// <summary>
/// Emits and moves camera-facing particles (fire, smoke, sparks, flames, flashes). The simulation runs
/// in scaled time after Update; the backend draws <see cref="Particles"/> as textured quads.
/// </summary>
public sealed partial class ParticleSystem : Behaviour
{
    private Particle[] _particles = new Particle[64];

    /// <summary>How the particles are blended: <see cref="MaterialKind.Additive"/> (glow) or <see cref="MaterialKind.Transparent"/> (smoke).</summary>
    public MaterialKind Blend { get; set; } = MaterialKind.Additive;

    /// <summary>The particle's picture; null draws a soft round blob.</summary>
    public Texture? Texture { get; set; }

    /// <summary>The live particles, positions in world space.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, ParticleCount);

    public int ParticleCount { get; private set; }

    protected override void OnEnable() => Engine.Graphics.Register(this);

    protected override void OnDisable() => Engine.Graphics.Unregister(this);
}
