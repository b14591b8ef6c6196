using System.Numerics;

namespace Curbside.Platform.Rendering.Particles;

public sealed partial class ParticleSystem
{
    private ParticleRandom _random = new(1);
    private float _delayLeft;
    private bool _primed;
    private float _emitCarry;

    /// <summary>Playing, past its delay, and nothing emitted yet: the first emission is due.</summary>
    internal bool PrimeDue => IsPlaying && !_primed && _delayLeft <= 0;

    /// <summary>The first emission of a play, at once (used after LateUpdate for systems switched on late).</summary>
    internal void PrimeNow()
    {
        BeginFrame(0);
        Prime(0);
        _lastPosition = _frameMatrix.Translation;
        _hasLastPosition = true;
    }

    /// <summary>Emission for <paramref name="dt"/> seconds of play: the delay, bursts, the rate, cycles.</summary>
    private void Advance(float dt)
    {
        var offset = 0f;
        if (_delayLeft > 0)
        {
            if (dt <= _delayLeft)
            {
                _delayLeft -= dt;
                return;
            }

            offset = _delayLeft;
            _delayLeft = 0;
        }

        if (!_primed)
        {
            Prime(offset);
        }

        // A cycle may end inside the step; a looping system starts the next one there.
        while (offset < dt && IsPlaying)
        {
            var part = MathF.Max(0f, MathF.Min(dt - offset, _duration - Time));
            var from = Time;
            var to = from + part;
            for (var i = 0; i < _bursts.Count; i++)
            {
                var b = _bursts[i];
                if (b.Time > from && b.Time <= to)
                {
                    SpawnAt(b.Count, offset + (b.Time - from), dt);
                }
            }

            if (_emissionRate > 0)
            {
                var before = _emitCarry;
                _emitCarry += _emissionRate * part;
                var n = (int)_emitCarry;
                for (var k = 1; k <= n; k++)
                {
                    SpawnAt(1, offset + MathF.Min(part, (k - before) / _emissionRate), dt);
                }

                _emitCarry -= n;
            }

            offset += part;
            Time = to;
            if (Time >= _duration - 1e-6f)
            {
                if (Looping)
                {
                    Time = 0;
                    FireBurstsAtStart(offset, dt);
                }
                else
                {
                    Time = _duration;
                    IsPlaying = false;
                }
            }
        }
    }

    /// <summary>The start of a play: bursts at time 0 and one particle of the rate, <paramref name="offset"/> seconds into the step.</summary>
    private void Prime(float offset)
    {
        _primed = true;
        FireBurstsAtStart(offset, _frameDt);
        if (_emissionRate > 0)
        {
            SpawnAt(1, offset, _frameDt);
        }
    }

    private void FireBurstsAtStart(float offset, float dt)
    {
        for (var i = 0; i < _bursts.Count; i++)
        {
            if (_bursts[i].Time <= 0)
            {
                SpawnAt(_bursts[i].Count, offset, dt);
            }
        }
    }

    /// <summary>Spawns particles born <paramref name="at"/> seconds into a step of <paramref name="dt"/>: older by the rest of the step, from where the emitter was then.</summary>
    private void SpawnAt(int count, float at, float dt)
    {
        var age = MathF.Max(0, dt - at);
        var back = dt > 0 ? -_frameMoved * (age / dt) : Vector3.Zero;
        Spawn(count, age, back);
    }

    private void Spawn(int count, float age, Vector3 back)
    {
        var world = _simulationSpace == SimulationSpace.World;
        for (var c = 0; c < count && ParticleCount < _maxParticles; c++)
        {
            Shape.Sample(ref _random, out var local, out var direction);
            var lifetime = _random.Range(StartLifetime);
            var speed = _random.Range(StartSpeed);
            var size = _random.Range(StartSize);
            var rotation = _random.Range(StartRotation);
            var spin = _random.Range(AngularVelocity);
            var color = _random.Range(StartColor);
            if (lifetime <= age)
            {
                continue;
            }

            EnsureCapacity(ParticleCount + 1);
            ref var p = ref _particles[ParticleCount];
            p = default;
            if (world)
            {
                p.SimulatedPosition = Vector3.Transform(local, _frameMatrix) + back;
                p.Velocity = (Vector3.Transform(direction, _frameRotation) * speed) + (_frameVelocity * InheritVelocity);
            }
            else
            {
                p.SimulatedPosition = local;
                p.Velocity = direction * speed;
            }

            p.Lifetime = lifetime;
            p.Age = age;
            p.StartSize = size;
            p.Rotation = rotation;
            p.AngularVelocity = spin;
            p.StartColor = color;
            if (age > 0)
            {
                Integrate(ref p, age, Drag > 0 ? MathF.Exp(-Drag * age) : 1f);
            }

            Finish(ref p);
            ParticleCount++;
        }
    }

    private void EnsureCapacity(int needed)
    {
        if (needed <= _particles.Length)
        {
            return;
        }

        var size = Math.Min(Math.Max(_particles.Length * 2, needed), Math.Max(needed, _maxParticles));
        Array.Resize(ref _particles, size);
    }
}
