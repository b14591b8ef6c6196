using System.Numerics;

namespace Curbside.Platform.Rendering.Particles;

/// <summary>
/// Ready-made looks. Each sets every setting it relies on (so a preset can be applied over another) and
/// leaves <see cref="ParticleSystem.Texture"/> empty: the soft round blob. Sizes and speeds are in metres
/// for a car-sized scene; <c>scale</c> grows an effect as a whole.
/// </summary>
public static class ParticlePresets
{
    /// <summary>Name of the child <see cref="ExplosionFlash"/> adds for its fireball.</summary>
    public const string FireballChildName = "Fireball";

    /// <summary>
    /// A looping fire: flames lick upward (rising faster as they go), yellow-white at the root, orange,
    /// then dark red and gone; each flame swells and then shrinks. Additive, world space.
    /// </summary>
    public static void Fire(ParticleSystem ps, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(ps);
        Reset(ps, MaterialKind.Additive, looping: true, duration: 1f);
        ps.StartLifetime = new FloatRange(0.55f, 1.0f);
        ps.StartSpeed = new FloatRange(0.2f, 0.7f).Scaled(scale);
        ps.StartSize = new FloatRange(0.55f, 0.95f).Scaled(scale);
        ps.StartRotation = new FloatRange(0f, 360f);
        ps.AngularVelocity = new FloatRange(-70f, 70f);
        ps.StartColor = new ColorRange(new Color(1f, 0.85f, 0.55f), new Color(1f, 0.7f, 0.4f));
        ps.ColorOverLifetime = new ParticleGradient(
            [new(0f, new Color(1f, 0.95f, 0.7f)), new(0.3f, new Color(1f, 0.55f, 0.12f)), new(0.7f, new Color(0.55f, 0.1f, 0.03f)), new(1f, new Color(0.25f, 0.04f, 0.02f))],
            [new(0f, 0f), new(0.12f, 1f), new(0.6f, 0.75f), new(1f, 0f)]);
        ps.SizeOverLifetime = new ParticleCurve(new CurveKey(0f, 0.45f), new CurveKey(0.35f, 1f), new CurveKey(1f, 0.25f)) { Ease = CurveEase.InOut };
        ps.GravityModifier = -0.3f * scale;
        ps.Drag = 0.8f;
        ps.EmissionRate = MathF.Max(8f, 32f * scale);
        ps.Shape = ParticleShape.Sphere(0.35f * scale);
        ps.MaxParticles = 200;
    }

    /// <summary>Looping grey smoke: slow, rising a little, widening as it goes and thinning out. Alpha-blended, world space.</summary>
    public static void Smoke(ParticleSystem ps, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(ps);
        Reset(ps, MaterialKind.Transparent, looping: true, duration: 1f);
        ps.StartLifetime = new FloatRange(2.5f, 4f);
        ps.StartSpeed = new FloatRange(0.3f, 0.8f).Scaled(scale);
        ps.StartSize = new FloatRange(0.8f, 1.3f).Scaled(scale);
        ps.StartRotation = new FloatRange(0f, 360f);
        ps.AngularVelocity = new FloatRange(-25f, 25f);
        ps.StartColor = new ColorRange(new Color(0.3f, 0.3f, 0.3f, 0.65f), new Color(0.5f, 0.5f, 0.5f, 0.5f));
        ps.ColorOverLifetime = new ParticleGradient(
            [new(0f, new Color(0.8f, 0.8f, 0.8f)), new(1f, new Color(1f, 1f, 1f))],
            [new(0f, 0f), new(0.15f, 0.8f), new(0.6f, 0.45f), new(1f, 0f)]);
        ps.SizeOverLifetime = ParticleCurve.FromTo(0.6f, 2.4f, CurveEase.Out);
        ps.GravityModifier = -0.06f * scale;
        ps.Drag = 0.35f;
        ps.EmissionRate = MathF.Max(3f, 8f * scale);
        ps.Shape = ParticleShape.Sphere(0.5f * scale);
        ps.MaxParticles = 150;
    }

    /// <summary>
    /// A spray of hot sparks in every direction that fall and die within about half a second; one burst
    /// each time it plays (call <see cref="ParticleSystem.Play"/> again, or <see cref="ParticleSystem.Emit"/>, for another hit). Additive.
    /// </summary>
    public static void Sparks(ParticleSystem ps)
    {
        ArgumentNullException.ThrowIfNull(ps);
        Reset(ps, MaterialKind.Additive, looping: false, duration: 0.6f);
        ps.Bursts.Add(new ParticleBurst(0f, 28));
        ps.StartLifetime = new FloatRange(0.25f, 0.6f);
        ps.StartSpeed = new FloatRange(3.5f, 8f);
        ps.StartSize = new FloatRange(0.04f, 0.09f);
        ps.StartColor = new ColorRange(new Color(1f, 0.97f, 0.8f), new Color(1f, 0.75f, 0.3f));
        ps.ColorOverLifetime = new ParticleGradient(
            [new(0f, new Color(1f, 1f, 0.9f)), new(0.4f, new Color(1f, 0.7f, 0.25f)), new(1f, new Color(0.9f, 0.25f, 0.05f))],
            [new(0f, 1f), new(0.7f, 0.9f), new(1f, 0f)]);
        ps.SizeOverLifetime = ParticleCurve.FromTo(1f, 0.3f);
        ps.GravityModifier = 1f;
        ps.Drag = 1.2f;
        ps.EmissionRate = 0f;
        ps.Shape = ParticleShape.Sphere(0.08f);
        ps.MaxParticles = 120;
    }

    /// <summary>
    /// A nitro flame: a short, fast, narrow cone leaving along the emitter's backward axis (−forward, out of
    /// an exhaust on a car facing forward), blue-white at the nozzle turning blue, then orange, then gone.
    /// Additive, world space, taking most of the car's speed so the flame stays close behind the exhaust.
    /// </summary>
    public static void NitroFlame(ParticleSystem ps)
    {
        ArgumentNullException.ThrowIfNull(ps);
        Reset(ps, MaterialKind.Additive, looping: true, duration: 1f);
        ps.StartLifetime = new FloatRange(0.07f, 0.14f);
        ps.StartSpeed = new FloatRange(6f, 9f);
        ps.StartSize = new FloatRange(0.22f, 0.32f);
        ps.StartRotation = new FloatRange(0f, 360f);
        ps.AngularVelocity = new FloatRange(-180f, 180f);
        ps.StartColor = new ColorRange(new Color(0.85f, 0.92f, 1f), new Color(0.7f, 0.82f, 1f));
        ps.ColorOverLifetime = new ParticleGradient(
            [new(0f, new Color(0.9f, 0.95f, 1f)), new(0.3f, new Color(0.35f, 0.55f, 1f)), new(0.65f, new Color(1f, 0.6f, 0.2f)), new(1f, new Color(1f, 0.35f, 0.05f))],
            [new(0f, 1f), new(0.7f, 0.8f), new(1f, 0f)]);
        ps.SizeOverLifetime = ParticleCurve.FromTo(1f, 0.35f, CurveEase.In);
        ps.EmissionRate = 180f;
        ps.Shape = ParticleShape.Cone(8f, 0.04f, -Vector3.UnitZ);
        ps.InheritVelocity = 0.9f;
        ps.MaxParticles = 100;
    }

    /// <summary>
    /// An explosion: one burst of a few big, bright yellow-white particles that swell and fade within
    /// about 0.4 s, and (on a child named <see cref="FireballChildName"/>, made if missing) an orange
    /// fireball burst that rolls outward and upward and dies within a second. Additive, not looping.
    /// </summary>
    public static void ExplosionFlash(ParticleSystem ps)
    {
        ArgumentNullException.ThrowIfNull(ps);
        Reset(ps, MaterialKind.Additive, looping: false, duration: 0.4f);
        ps.Bursts.Add(new ParticleBurst(0f, 3));
        ps.StartLifetime = new FloatRange(0.3f, 0.4f);
        ps.StartSpeed = new FloatRange(0f, 0.4f);
        ps.StartSize = new FloatRange(3f, 4f);
        ps.StartRotation = new FloatRange(0f, 360f);
        ps.StartColor = new ColorRange(new Color(1f, 1f, 0.92f), new Color(1f, 0.95f, 0.75f));
        ps.ColorOverLifetime = new ParticleGradient(
            [new(0f, new Color(1f, 1f, 0.95f)), new(0.4f, new Color(1f, 0.9f, 0.5f)), new(1f, new Color(1f, 0.6f, 0.2f))],
            [new(0f, 1f), new(0.3f, 0.9f), new(1f, 0f)]);
        ps.SizeOverLifetime = ParticleCurve.FromTo(0.4f, 1.6f, CurveEase.Out);
        ps.EmissionRate = 0f;
        ps.Shape = ParticleShape.Sphere(0.2f);
        ps.MaxParticles = 8;

        var child = ps.SceneObject.FindChild(FireballChildName) ?? ps.SceneObject.CreateChild(FireballChildName);
        var fireball = child.GetComponent<ParticleSystem>() ?? child.AddComponent<ParticleSystem>();
        Fireball(fireball);
    }

    /// <summary>Tyre dust: a looping puff of brownish, see-through dust that lifts from the ground, spreads and thins. Alpha-blended, world space.</summary>
    public static void Dust(ParticleSystem ps)
    {
        ArgumentNullException.ThrowIfNull(ps);
        Reset(ps, MaterialKind.Transparent, looping: true, duration: 1f);
        ps.StartLifetime = new FloatRange(0.8f, 1.4f);
        ps.StartSpeed = new FloatRange(0.4f, 1.2f);
        ps.StartSize = new FloatRange(0.35f, 0.6f);
        ps.StartRotation = new FloatRange(0f, 360f);
        ps.AngularVelocity = new FloatRange(-30f, 30f);
        ps.StartColor = new ColorRange(new Color(0.62f, 0.52f, 0.4f, 0.5f), new Color(0.5f, 0.42f, 0.32f, 0.4f));
        ps.ColorOverLifetime = new ParticleGradient([], [new(0f, 0f), new(0.15f, 1f), new(1f, 0f)]);
        ps.SizeOverLifetime = ParticleCurve.FromTo(0.6f, 1.8f, CurveEase.Out);
        ps.GravityModifier = -0.02f;
        ps.Drag = 1.2f;
        ps.EmissionRate = 25f;
        ps.Shape = ParticleShape.Hemisphere(0.2f, Vector3.UnitY);
        ps.InheritVelocity = 0.3f;
        ps.MaxParticles = 120;
    }

    private static void Fireball(ParticleSystem ps)
    {
        Reset(ps, MaterialKind.Additive, looping: false, duration: 1f);
        ps.Bursts.Add(new ParticleBurst(0f, 16));
        ps.StartLifetime = new FloatRange(0.5f, 0.9f);
        ps.StartSpeed = new FloatRange(2f, 5f);
        ps.StartSize = new FloatRange(1f, 1.8f);
        ps.StartRotation = new FloatRange(0f, 360f);
        ps.AngularVelocity = new FloatRange(-90f, 90f);
        ps.StartColor = new ColorRange(new Color(1f, 0.65f, 0.25f), new Color(1f, 0.5f, 0.12f));
        ps.ColorOverLifetime = new ParticleGradient(
            [new(0f, new Color(1f, 0.9f, 0.6f)), new(0.3f, new Color(1f, 0.5f, 0.12f)), new(0.8f, new Color(0.4f, 0.08f, 0.02f))],
            [new(0f, 1f), new(0.5f, 0.7f), new(1f, 0f)]);
        ps.SizeOverLifetime = new ParticleCurve(new CurveKey(0f, 0.5f), new CurveKey(0.4f, 1.3f), new CurveKey(1f, 0.9f)) { Ease = CurveEase.Out };
        ps.GravityModifier = -0.3f;
        ps.Drag = 2.5f;
        ps.EmissionRate = 0f;
        ps.Shape = ParticleShape.Sphere(0.5f);
        ps.MaxParticles = 24;
    }

    /// <summary>Back to a plain system of the given blend and cycle, so a preset does not inherit another's leftovers.</summary>
    private static void Reset(ParticleSystem ps, MaterialKind blend, bool looping, float duration)
    {
        ps.Blend = blend;
        ps.Looping = looping;
        ps.Duration = duration;
        ps.StartDelay = 0f;
        ps.StartRotation = default;
        ps.AngularVelocity = default;
        ps.GravityModifier = 0f;
        ps.Drag = 0f;
        ps.InheritVelocity = 0f;
        ps.Bursts.Clear();
        ps.SimulationSpace = SimulationSpace.World;
    }
}
