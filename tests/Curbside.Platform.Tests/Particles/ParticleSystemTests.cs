/*
 * Checks the particle simulation by running whole frames and comparing counts and particle values
 * with figures worked out by hand. Most tests build a ParticleFixture, whose plain settings (still
 * particles from a point, 60 per second, living 10 s) are overridden in the callback, then step
 * the host and read System. Setting EmissionRate to 0 and adding one burst isolates a known number
 * of particles. The sections go from emission through motion and curves to play state, seeding and
 * memory use; the curve and gradient tests need no host.
 */
using System.Numerics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Rendering.Particles;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Tests.Particles;

/// <summary>
/// Being in a named collection keeps these tests from running in parallel with others of the same
/// collection, which matters to the allocation test at the end.
/// </summary>
[Collection(Support.AllocationMeasurement.Name)]
public class ParticleSystemTests
{
    /// <summary>
    /// Length of one step in seconds; the frame counts below are all derived from it.
    /// </summary>
    private const float Frame = 1f / 60f;

    // ---- emission ----

    [Theory]
    [InlineData(60, 10, 30, 30)]   // about rate × time while all still live
    [InlineData(20, 10, 60, 20)]
    [InlineData(60, 0.5f, 180, 30)] // then the lifetime bounds it: rate × lifetime
    public void EmissionRate_GivesRateTimesTime_BoundedByLifetime(float rate, float lifetime, int frames, int expected)
    {
        using var f = new ParticleFixture(ps =>
        {
            ps.EmissionRate = rate;
            ps.StartLifetime = lifetime;
        });
        f.Step(frames);
        // The margin of 2 takes in the particle emitted at time 0 and rounding at frame
        // boundaries. In the third case 3 s have passed, but just the last 0.5 s of particles are
        // alive: 60 × 0.5 = 30.
        Assert.InRange(f.System.ParticleCount, expected - 2, expected + 2);
    }

    [Theory]
    [InlineData(0f, 1, 20)]      // a burst at time 0 fires in the first frame
    [InlineData(0.25f, 14, 0)]   // not before its time
    [InlineData(0.25f, 16, 20)]  // all of it at its time
    [InlineData(0.25f, 60, 20)]  // and only once
    public void Burst_EmitsItsCountAtItsTime(float time, int frames, int expected)
    {
        // 0.25 s is 15 frames. The cases use 14 and 16, as summed float steps could fall on either
        // side of the exact frame. With lifetimes of 10 s none die, so the count equals what was
        // emitted.
        using var f = new ParticleFixture(ps =>
        {
            ps.EmissionRate = 0;
            ps.Bursts.Add(new ParticleBurst(time, 20));
        });
        f.Step(frames);
        Assert.Equal(expected, f.System.ParticleCount);
    }

    [Fact]
    public void Bursts_RepeatEachCycleWhenLooping()
    {
        using var f = new ParticleFixture(ps =>
        {
            ps.EmissionRate = 0;
            ps.Duration = 0.5f;
            ps.Bursts.Add(new ParticleBurst(0.1f, 5));
        });
        f.Step(63); // 1.05 s: cycles at 0.1 s and 0.6 s fired, the third not yet
        Assert.Equal(10, f.System.ParticleCount);
    }

    [Fact]
    public void MaxParticles_CapsTheCount()
    {
        // The burst and half a second at 1000 per second ask for about 600 particles, far over the
        // cap.
        using var f = new ParticleFixture(ps =>
        {
            ps.EmissionRate = 1000;
            ps.MaxParticles = 30;
            ps.Bursts.Add(new ParticleBurst(0, 100));
        });
        f.Step(30);
        Assert.Equal(30, f.System.ParticleCount);
    }

    [Fact]
    public void StartDelay_HoldsTheFirstEmission()
    {
        using var f = new ParticleFixture(ps =>
        {
            ps.StartDelay = 0.5f;
            ps.EmissionRate = 0;
            ps.Bursts.Add(new ParticleBurst(0, 4));
        });
        // The delay of 0.5 s is 30 frames: 29 are too few and 31 are enough. The system counts as
        // playing while it waits.
        f.Step(29);
        Assert.Equal(0, f.System.ParticleCount);
        Assert.True(f.System.IsPlaying);
        f.Step(2);
        Assert.Equal(4, f.System.ParticleCount);
    }

    // ---- motion ----

    [Theory]
    [InlineData(1f)]    // gravity pulls down
    [InlineData(-0.5f)] // negative gravity lifts
    public void GravityModifier_MovesAlongWorldDown(float modifier)
    {
        using var f = new ParticleFixture(ps =>
        {
            ps.EmissionRate = 0;
            ps.Bursts.Add(new ParticleBurst(0, 1));
            ps.GravityModifier = modifier;
        });
        f.Object.Transform.Rotation = Transform.FromEuler(90, 0, 0); // gravity is world down whatever the emitter's pose
        f.Step(30);
        // Distance fallen from rest, ½ g t² with t = 0.5 s: about -1.23 for a modifier of 1 and
        // +0.61 for -0.5.
        var expected = -0.5f * 9.81f * modifier * 0.25f;
        var p = f.System.Particles[0];
        // The ratio is positive only if the particle moved the expected way, so one range serves
        // both signs. It is loose because frame-by-frame integration does not land exactly on the
        // formula.
        Assert.InRange(p.Position.Y / expected, 0.95f, 1.1f);
        Assert.Equal(0, p.Position.X, 3);
        Assert.Equal(0, p.Position.Z, 3);
    }

    [Fact]
    public void Drag_SlowsParticles()
    {
        using var f = new ParticleFixture(ps =>
        {
            ps.EmissionRate = 0;
            ps.Bursts.Add(new ParticleBurst(0, 1));
            ps.StartSpeed = 10f;
            ps.Drag = 2f;
        });
        f.Step(60);
        // Drag is exponential decay: after 1 s at drag 2, a speed of 10 falls to 10 × e⁻² ≈ 1.35.
        // Frame-wise linear damping would drift from this, hence the comparison to one decimal.
        Assert.Equal(10 * MathF.Exp(-2f), f.System.Particles[0].Velocity.Length(), 1);
    }

    [Theory]
    [InlineData(SimulationSpace.World, 0f)]  // left behind where it was emitted
    [InlineData(SimulationSpace.Local, 10f)] // carried with the emitter
    public void SimulationSpace_DecidesWhetherParticlesFollowTheEmitter(SimulationSpace space, float expectedX)
    {
        using var f = new ParticleFixture(ps =>
        {
            ps.SimulationSpace = space;
            ps.EmissionRate = 0;
            ps.Bursts.Add(new ParticleBurst(0, 1));
        });
        // The particle must be born at the origin before the emitter moves, or both spaces would
        // give the same answer. Position is read in world coordinates in either case.
        f.Step();
        f.Object.Transform.Position = new Vector3(10, 0, 0);
        f.Step();
        Assert.Equal(expectedX, f.System.Particles[0].Position.X, 3);
    }

    [Fact]
    public void WorldSpace_MovingEmitter_SpreadsParticlesAlongItsPath()
    {
        using var f = new ParticleFixture(ps => ps.EmissionRate = 600);
        f.Step();
        // Removes the particles of the first frame, which were born at the origin, so that only
        // those of the moving frame are measured.
        f.System.Clear();
        f.Object.Transform.Position = new Vector3(6, 0, 0);
        f.Step();
        var xs = f.System.Particles.ToArray().Select(p => p.Position.X).ToArray();
        // 600 per second is 10 per frame. Spread over the jump from 0 to 6, some must lie near
        // each end and not all at the new position.
        Assert.InRange(xs.Length, 9, 11);
        Assert.True(xs.Min() < 1f && xs.Max() > 5f, string.Join(" ", xs));
    }

    // ---- over lifetime ----

    [Theory]
    [InlineData(15)]
    [InlineData(30)]
    [InlineData(45)]
    public void ColorAndSize_FollowTheirCurvesOverLifetime(int frames)
    {
        using var f = new ParticleFixture(ps =>
        {
            ps.EmissionRate = 0;
            ps.Bursts.Add(new ParticleBurst(0, 1));
            ps.StartLifetime = 1f;
            ps.StartSize = 0.5f;
            ps.StartColor = new Color(1, 1, 1, 0.8f);
            ps.ColorOverLifetime = ParticleGradient.FromTo(new Color(1, 0, 0, 1), new Color(0, 0, 1, 0));
            ps.SizeOverLifetime = ParticleCurve.FromTo(1, 3);
        });
        f.Step(frames);
        // With a lifetime of 1 s the age in seconds is also the fraction of life that the curves
        // are read at.
        var age = frames * Frame;
        var p = f.System.Particles[0];
        Assert.Equal(age, p.Age, 3);
        Assert.Equal(1 - age, p.Color.R, 2);
        Assert.Equal(age, p.Color.B, 2);
        // Start values multiply the curves. At 30 frames the age is 0.5, so alpha is 0.8 × 0.5 =
        // 0.4 and size is 0.5 × 2 = 1.
        Assert.Equal(0.8f * (1 - age), p.Color.A, 2);
        Assert.Equal(0.5f * (1 + (2 * age)), p.Size, 2);
    }

    [Theory]
    [InlineData(CurveEase.Linear, 0.25f, 2f)]
    [InlineData(CurveEase.In, 0.25f, 1.5f)]
    [InlineData(CurveEase.Out, 0.25f, 2.5f)]
    [InlineData(CurveEase.InOut, 0.25f, 2f)]
    [InlineData(CurveEase.Linear, 0.75f, 1.5f)] // between the later keys
    [InlineData(CurveEase.Linear, -1f, 1f)]     // held flat beyond the ends
    [InlineData(CurveEase.Linear, 2f, 0f)]
    public void Curve_BlendsBetweenKeysInTimeOrder(CurveEase ease, float t, float expected)
    {
        // The keys are given out of order; sorted they are 1 at 0, 3 at 0.5 and 0 at 1. Easing
        // applies within a segment: t = 0.25 is halfway from 1 to 3, so Linear gives 2, In gives 1
        // + 2 × 0.25 = 1.5 and Out gives 1 + 2 × 0.75 = 2.5.
        var curve = new ParticleCurve(new CurveKey(0, 1), new CurveKey(1, 0), new CurveKey(0.5f, 3)) { Ease = ease };
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Theory]
    [InlineData(0f, 1, 0, 0, 0)]
    [InlineData(0.25f, 0.5f, 0.5f, 0, 0.5f)]
    [InlineData(0.5f, 0, 1, 0, 1)]
    [InlineData(0.75f, 0, 0.5f, 0.5f, 1)]
    [InlineData(5f, 0, 0, 1, 1)]
    public void Gradient_BlendsColourAndAlphaKeysApart(float t, float r, float g, float b, float a)
    {
        // Colour has three keys, unsorted, and alpha has two of its own. At 0.75 the colour is
        // still halfway from green to blue, while alpha is past its last key and holds at 1.
        var gradient = new ParticleGradient(
            [new(1, Color.Blue), new(0, Color.Red), new(0.5f, Color.Green)],
            [new(0, 0), new(0.5f, 1)]);
        var c = gradient.Evaluate(t);
        Assert.Equal(new Vector4(r, g, b, a), c.ToVector4());
    }

    // ---- time and state ----

    [Fact]
    public void TimeScaleZero_FreezesParticles()
    {
        using var f = new ParticleFixture(ps =>
        {
            ps.StartSpeed = 2f;
            ps.GravityModifier = 1f;
        });
        f.Step(20);
        // ToArray takes a copy, so later steps cannot alter the snapshot it is compared with.
        var before = f.System.Particles.ToArray();
        var time = f.System.Time;
        f.Host.Engine.Time.TimeScale = 0;
        f.Step(30);
        Assert.Equal(before, f.System.Particles.ToArray());
        Assert.Equal(time, f.System.Time);
    }

    [Fact]
    public void Deactivating_ClearsAndStops_ReactivatingRestartsAtOnce()
    {
        using var f = new ParticleFixture(ps => ps.Bursts.Add(new ParticleBurst(0, 5)));
        f.Step(30);
        // Takes effect without a step: the particles are gone, playing has stopped and the system
        // has left the list of those to draw.
        f.Object.SetActive(false);
        Assert.Equal(0, f.System.ParticleCount);
        Assert.False(f.System.IsPlaying);
        Assert.DoesNotContain(f.System, f.Host.Engine.Graphics.ParticleSystems);
        f.Step(10);
        Assert.Equal(0, f.System.ParticleCount);

        f.Object.SetActive(true);
        f.Step();
        Assert.True(f.System.IsPlaying);
        // The clock starts again from zero, so it shows one frame and not the half second from
        // before.
        Assert.Equal(Frame, f.System.Time, 4);
        Assert.Equal(7, f.System.ParticleCount); // the burst, the first particle and one frame at 60/s
        Assert.Contains(f.System, f.Host.Engine.Graphics.ParticleSystems);
    }

    [Theory]
    [InlineData(false)] // switched on in Update: stepped after it
    [InlineData(true)]  // switched on in LateUpdate: still emits before drawing
    public void Activation_EmitsInTheSameFrame(bool late)
    {
        var switchOn = false;
        // The hook needs the fixture, but it is created while the fixture's constructor is still
        // running. The captured variable is filled in afterwards, and the hook does not touch it
        // until switchOn is set.
        ParticleFixture? fixture = null;
        using var f = fixture = new ParticleFixture(
            ps => ps.Bursts.Add(new ParticleBurst(0, 5)),
            active: false,
            more: s =>
            {
                var hooks = s.Create("hooks").AddComponent<FrameHooks>();
                Action on = () =>
                {
                    if (switchOn)
                    {
                        fixture!.Object.SetActive(true);
                    }
                };
                if (late)
                {
                    hooks.OnLateUpdate = on;
                }
                else
                {
                    hooks.OnUpdate = on;
                }
            });
        // Draw records the count at the moment of drawing, which is what the player would see.
        // Starting from -1 lets the later check for 0 prove that drawing took place.
        var drawn = -1;
        f.Host.Draw = () => drawn = f.System.ParticleCount;
        f.Step(3);
        Assert.Equal(0, drawn);
        switchOn = true;
        f.Step();
        // At least the burst of 5 and the first particle. The exact number is left open, since the
        // two switching points may differ in how much of the frame is simulated.
        Assert.True(drawn >= 6, $"{drawn} particles drawn");
    }

    [Theory]
    [InlineData(false, true)]  // Stop: no more emission, the live ones play out
    [InlineData(true, false)]  // Stop(clear): gone at once
    public void Stop_EndsEmission(bool clear, bool particlesLeft)
    {
        using var f = new ParticleFixture(ps => ps.StartLifetime = 0.5f);
        f.Step(10);
        f.System.Stop(clear);
        var count = f.System.ParticleCount;
        Assert.False(f.System.IsPlaying);
        Assert.Equal(particlesLeft, f.System.IsAlive);
        f.Step(10);
        // New particles would push the count up; without emission it can only stay level or fall.
        Assert.True(f.System.ParticleCount <= count);
        // Now 40 frames, 0.67 s, after the stop, longer than the 0.5 s lifetime, so even the
        // youngest particle is dead.
        f.Step(30);
        Assert.False(f.System.IsAlive);
    }

    [Fact]
    public void NonLooping_EndsAfterItsDuration_AndDiesWithItsParticles()
    {
        using var f = new ParticleFixture(ps =>
        {
            ps.Looping = false;
            ps.Duration = 0.5f;
            ps.StartLifetime = 0.3f;
        });
        f.Step(24);
        Assert.True(f.System.IsPlaying);
        // Frame 32 is just past the 0.5 s duration. Emission has ended, but particles born near
        // the end live on for 0.3 s, so the system is alive without playing.
        f.Step(8);
        Assert.False(f.System.IsPlaying);
        Assert.True(f.System.IsAlive);
        // Compared exactly: the clock stops at the duration and does not run over by part of a
        // frame.
        Assert.Equal(0.5f, f.System.Time);
        // Frame 52 is 0.87 s, past 0.5 + 0.3, when the last particle must be gone.
        f.Step(20);
        Assert.Equal(0, f.System.ParticleCount);
        Assert.False(f.System.IsAlive);

        f.System.Play();
        f.Step();
        Assert.True(f.System.IsAlive);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ShorteningTheDuration_EndsTheCycleAtOnce(bool looping, bool playing)
    {
        using var f = new ParticleFixture(ps => ps.Looping = looping);
        f.Step(30);
        // The clock already stands at 0.5 s, beyond the new end. A looping system wraps back into
        // range and plays on; a non-looping one finishes.
        f.System.Duration = 0.2f;
        f.Step();
        Assert.Equal(playing, f.System.IsPlaying);
        Assert.InRange(f.System.Time, 0f, 0.2f);
    }

    [Fact]
    public void Emit_AddsParticlesNow()
    {
        using var f = new ParticleFixture(ps => ps.PlayOnAwake = false);
        f.Step(5);
        Assert.Equal(0, f.System.ParticleCount);
        f.System.Emit(12);
        // No step comes between the call and the check, and the system is not playing: Emit works
        // on its own, at once.
        Assert.Equal(12, f.System.ParticleCount);
    }

    [Theory]
    [InlineData(5u, 5u, true)]
    [InlineData(5u, 6u, false)]
    [InlineData(0u, 0u, false)] // automatic seeds differ between systems
    public void Seed_SameSeedGivesTheSameParticles(uint seedA, uint seedB, bool same)
    {
        // Gives each start value a range, so that a difference between two random sequences shows
        // in the particles.
        static void Lively(ParticleSystem ps, uint seed)
        {
            ps.Seed = seed;
            ps.Shape = ParticleShape.Cone(30, 0.5f);
            ps.StartSpeed = new FloatRange(1, 5);
            ps.StartSize = new FloatRange(0.1f, 1);
            ps.StartLifetime = new FloatRange(0.2f, 0.6f);
            ps.StartRotation = new FloatRange(0, 360);
            ps.StartColor = new ColorRange(Color.Red, Color.Blue);
        }

        ParticleSystem? other = null;
        using var f = new ParticleFixture(
            ps => Lively(ps, seedA),
            more: s =>
            {
                other = s.Create("other").AddComponent<ParticleSystem>();
                // The second system gets the same plain base as the fixture's own, leaving the
                // seed as the sole difference in settings.
                ParticleFixture.Plain(other);
                Lively(other, seedB);
            });
        // 0.67 s outlasts the longest lifetime of 0.6 s, so deaths and replacements are compared
        // as well as first births.
        f.Step(40);
        var a = f.System.Particles.ToArray();
        var b = other!.Particles.ToArray();
        // Guards the comparison below: two empty arrays would count as the same.
        Assert.NotEmpty(a);
        Assert.Equal(same, a.SequenceEqual(b));
    }

    [Theory]
    [InlineData(SimulationSpace.World)]
    [InlineData(SimulationSpace.Local)]
    public void Stepping_AFullSystem_AllocatesNothing(SimulationSpace space)
    {
        using var f = new ParticleFixture(ps =>
        {
            ps.SimulationSpace = space;
            ps.MaxParticles = 500;
            // About 333 new particles per frame against a cap of 500, with lifetimes of roughly 1
            // to 5 frames, keep the system full while particles constantly die and are replaced.
            ps.EmissionRate = 20000;
            ps.StartLifetime = new FloatRange(0.02f, 0.08f);
            ps.Shape = ParticleShape.Sphere(1);
            ps.Bursts.Add(new ParticleBurst(0.5f, 50));
            ps.ColorOverLifetime = ParticleGradient.FromTo(Color.White, Color.Clear);
            ps.SizeOverLifetime = ParticleCurve.FromTo(1, 2, CurveEase.Out);
            ps.GravityModifier = 1;
            ps.Drag = 1;
            ps.Duration = 1;
        });
        // Warms up first, so that one-off allocations such as buffers growing to size are not
        // counted.
        f.Step(5);
        Assert.Equal(500, f.System.ParticleCount);
        // The simulation's two frame phases are called directly, which keeps whatever else the
        // host does in a step out of the measurement.
        var simulation = f.Host.Engine.Systems.Get<ParticleSimulation>()!;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            // Moving the emitter makes each pass handle a changed transform, in both simulation
            // spaces.
            f.Object.Transform.Position = new Vector3(i * 0.1f, 0, 0);
            simulation.AfterUpdate();
            simulation.AfterLateUpdate();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Confirms the system was still full at the end, so the zero was not measured on an idle
        // one.
        Assert.Equal(500, f.System.ParticleCount);
    }
}
