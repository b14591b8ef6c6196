using System.Numerics;

namespace Curbside.Platform.Rendering.Particles;

/// <summary>A small deterministic generator (SplitMix64): the same seed gives the same numbers everywhere.</summary>
internal struct ParticleRandom
{
    private ulong _state;

    public ParticleRandom(ulong seed) => _state = seed;

    /// <summary>0 (inclusive) to 1 (exclusive).</summary>
    public float NextFloat() => (NextULong() >> 40) * (1f / (1 << 24));

    public float Range(float min, float max) => min + ((max - min) * NextFloat());

    public float Range(FloatRange range) => range.Lerp(NextFloat());

    public Color Range(ColorRange range) => Color.Lerp(range.A, range.B, NextFloat());

    /// <summary>A direction spread evenly over the unit sphere.</summary>
    public Vector3 OnUnitSphere()
    {
        var z = (2f * NextFloat()) - 1f;
        var phi = 2f * MathF.PI * NextFloat();
        var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    private ulong NextULong()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
