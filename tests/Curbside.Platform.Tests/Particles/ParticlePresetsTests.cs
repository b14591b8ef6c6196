/*
 * Checks that the ready-made particle effects look and behave as intended when run in a scene.
 * ParticleFixture first gives its system plain settings and then applies the preset, so what is
 * measured comes from the preset laid over a known base. The theory covers the continuous effects
 * through the table Looks, using Apply to turn a name into a call. The explosion, with its child
 * system, and a preset applied to a running system have tests of their own.
 */
using System.Numerics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Rendering.Particles;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Tests.Particles;

public class ParticlePresetsTests
{
    /// <summary>
    /// The columns are the preset's name, the emitter's yaw in degrees, the total frames to run,
    /// the expected blend and the rough direction of travel.
    /// </summary>
    public static TheoryData<string, float, int, MaterialKind, Vector3> Looks => new()
    {
        { nameof(ParticlePresets.Fire), 0, 30, MaterialKind.Additive, Vector3.UnitY },           // licks upward
        { nameof(ParticlePresets.Smoke), 0, 90, MaterialKind.Transparent, Vector3.UnitY },
        { nameof(ParticlePresets.Sparks), 0, 15, MaterialKind.Additive, -Vector3.UnitY },        // fall
        { nameof(ParticlePresets.Dust), 0, 30, MaterialKind.Transparent, Vector3.UnitY },
        { nameof(ParticlePresets.NitroFlame), 0, 15, MaterialKind.Additive, -Vector3.UnitZ },    // out of the back
        { nameof(ParticlePresets.NitroFlame), 90, 15, MaterialKind.Additive, -Vector3.UnitX },   // ... of a car facing +X
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Preset_EmitsAtOnce_WithItsBlend_AndMovesItsWay(string preset, float yaw, int frames, MaterialKind blend, Vector3 way)
    {
        using var f = new ParticleFixture(ps => Apply(preset, ps));
        // The emitter is turned after the scene opens but before the first step, so the first
        // particles already leave in the turned direction.
        f.Object.Transform.Rotation = Transform.FromEuler(0, yaw, 0);
        f.Step();
        Assert.True(f.System.ParticleCount > 0);
        // The first frame has run already and counts towards the total.
        f.Step(frames - 1);
        Assert.Equal(blend, f.System.Blend);
        var mean = Vector3.Zero;
        foreach (var p in f.System.Particles)
        {
            mean += p.Velocity;
            Assert.InRange(p.Color.A, 0, 1);
            Assert.True(p.Size > 0);
        }

        mean /= f.System.ParticleCount;
        // For unit vectors a dot product above 0.5 means within 60 degrees. A mean of zero
        // normalises to NaN, which fails the comparison, so particles that do not move cannot
        // pass.
        Assert.True(Vector3.Dot(Vector3.Normalize(mean), way) > 0.5f, $"mean velocity {mean}");
    }

    [Fact]
    public void ExplosionFlash_BurstsCoreAndFireballAtOnce_ThenEnds()
    {
        using var f = new ParticleFixture(ParticlePresets.ExplosionFlash);
        // The preset creates this child itself, so it can be looked up as soon as the fixture is
        // built.
        var fireball = f.Object.FindChild(ParticlePresets.FireballChildName)!.GetComponent<ParticleSystem>()!;
        f.Step();
        Assert.True(f.System.ParticleCount > 0);
        Assert.True(fireball.ParticleCount > 0);
        Assert.False(f.System.Looping);
        f.Step(25); // the flash is over within about 0.4 s
        Assert.False(f.System.IsAlive);
        Assert.True(fireball.IsAlive);
        // 86 frames in all, about 1.43 s, by which time the longer-lived fireball must be over
        // too.
        f.Step(60);
        Assert.False(fireball.IsAlive);
    }

    [Fact]
    public void Presets_AppliedOnALiveSystem_TakeEffectAtOnce()
    {
        using var f = new ParticleFixture(ps => ps.PlayOnAwake = true);
        f.Step();
        var late = f.Object.CreateChild("late").AddComponent<ParticleSystem>();
        ParticlePresets.Sparks(late); // enabled with defaults a moment ago; its burst still comes first
        f.Step();
        // Exactly the burst: particles emitted under the default settings before the preset came
        // would show up as a surplus.
        Assert.Equal(28, late.ParticleCount);
    }

    private static void Apply(string preset, ParticleSystem ps)
    {
        switch (preset)
        {
            case nameof(ParticlePresets.Fire): ParticlePresets.Fire(ps, 1); break;
            case nameof(ParticlePresets.Smoke): ParticlePresets.Smoke(ps, 1); break;
            case nameof(ParticlePresets.Sparks): ParticlePresets.Sparks(ps); break;
            case nameof(ParticlePresets.Dust): ParticlePresets.Dust(ps); break;
            // NitroFlame is the fallback, so a preset added to Looks without a case here would
            // silently be tested as NitroFlame.
            default: ParticlePresets.NitroFlame(ps); break;
        }
    }
}
