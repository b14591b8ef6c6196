using System.Numerics;

namespace Curbside.Platform.Rendering.Particles;

public sealed partial class ParticleSystem
{
    private const float Gravity = 9.81f;

    // The emitter's pose and motion over the step being simulated.
    private Matrix4x4 _frameMatrix = Matrix4x4.Identity;
    private Quaternion _frameRotation = Quaternion.Identity;
    private Vector3 _frameMoved;
    private Vector3 _frameVelocity;
    private Vector3 _frameGravity;
    private float _frameDt;
    private Vector3 _lastPosition;
    private bool _hasLastPosition;

    /// <summary>
    /// Advances the system by <paramref name="dt"/> scaled seconds: ages and moves the live particles,
    /// removes the dead, then emits (new particles are spread over the step and along the emitter's path).
    /// Zero time changes nothing (local-space particles still follow the emitter).
    /// </summary>
    internal void Step(float dt)
    {
        if (!(dt > 0) || !float.IsFinite(dt))
        {
            if (_simulationSpace == SimulationSpace.Local && ParticleCount > 0)
            {
                BeginFrame(0);
                for (var k = 0; k < ParticleCount; k++)
                {
                    _particles[k].Position = Vector3.Transform(_particles[k].SimulatedPosition, _frameMatrix);
                }
            }

            return;
        }

        BeginFrame(dt);
        var drag = Drag > 0 ? MathF.Exp(-Drag * dt) : 1f;
        var count = ParticleCount;
        var particles = _particles;
        var i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                p = particles[--count];
                continue;
            }

            Integrate(ref p, dt, drag);
            Finish(ref p);
            i++;
        }

        ParticleCount = count;
        if (IsPlaying)
        {
            Advance(dt);
        }

        _lastPosition = _frameMatrix.Translation;
        _hasLastPosition = true;
    }

    private void BeginFrame(float dt)
    {
        var t = Transform;
        _frameMatrix = t.LocalToWorldMatrix;
        _frameRotation = t.Rotation;
        _frameDt = dt;
        _frameMoved = dt > 0 && _hasLastPosition ? _frameMatrix.Translation - _lastPosition : Vector3.Zero;
        _frameVelocity = dt > 0 ? _frameMoved / dt : Vector3.Zero;
        var gravity = new Vector3(0, -Gravity * GravityModifier, 0);
        _frameGravity = _simulationSpace == SimulationSpace.World ? gravity : Vector3.Transform(gravity, Quaternion.Inverse(_frameRotation));
    }

    private void Integrate(ref Particle p, float dt, float drag)
    {
        p.Velocity = (p.Velocity + (_frameGravity * dt)) * drag;
        p.SimulatedPosition += p.Velocity * dt;
        p.Rotation += p.AngularVelocity * dt;
    }

    /// <summary>The drawn values: colour and size for the particle's age, world position.</summary>
    private void Finish(ref Particle p)
    {
        var t = p.Lifetime > 0 ? Math.Clamp(p.Age / p.Lifetime, 0f, 1f) : 1f;
        p.Color = ColorOverLifetime is { } gradient ? p.StartColor * gradient.Evaluate(t) : p.StartColor;
        p.Size = SizeOverLifetime is { } curve ? p.StartSize * curve.Evaluate(t) : p.StartSize;
        p.Position = _simulationSpace == SimulationSpace.World ? p.SimulatedPosition : Vector3.Transform(p.SimulatedPosition, _frameMatrix);
    }
}
