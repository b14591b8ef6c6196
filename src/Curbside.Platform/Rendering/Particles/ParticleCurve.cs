namespace Curbside.Platform.Rendering.Particles;

/// <summary>How a curve moves between two keys.</summary>
public enum CurveEase
{
    Linear,

    /// <summary>Slow at first, fast at the end (quadratic).</summary>
    In,

    /// <summary>Fast at first, slow at the end (quadratic).</summary>
    Out,

    /// <summary>Slow at both ends (smoothstep).</summary>
    InOut,
}

/// <summary>A value at a point of a particle's life, 0 (born) .. 1 (gone).</summary>
public readonly record struct CurveKey(float Time, float Value);

/// <summary>
/// A multiplier over a particle's life (its size, for example): keys blended with <see cref="Ease"/>
/// between neighbours and held flat beyond the first and last. With no keys it is 1.
/// </summary>
public sealed class ParticleCurve
{
    private readonly CurveKey[] _keys;

    public ParticleCurve(params ReadOnlySpan<CurveKey> keys)
    {
        _keys = keys.ToArray();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public ReadOnlySpan<CurveKey> Keys => _keys;

    /// <summary>The blend between each pair of neighbouring keys.</summary>
    public CurveEase Ease { get; init; }

    /// <summary>From <paramref name="start"/> at birth to <paramref name="end"/> at death.</summary>
    public static ParticleCurve FromTo(float start, float end, CurveEase ease = CurveEase.Linear) =>
        new(new CurveKey(0, start), new CurveKey(1, end)) { Ease = ease };

    public float Evaluate(float t)
    {
        var keys = _keys;
        if (keys.Length == 0)
        {
            return 1f;
        }

        if (t <= keys[0].Time)
        {
            return keys[0].Value;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var span = keys[i].Time - keys[i - 1].Time;
                var f = Shape(span > 0 ? (t - keys[i - 1].Time) / span : 1f);
                return keys[i - 1].Value + ((keys[i].Value - keys[i - 1].Value) * f);
            }
        }

        return keys[^1].Value;
    }

    private float Shape(float f) => Ease switch
    {
        CurveEase.In => f * f,
        CurveEase.Out => 1f - ((1f - f) * (1f - f)),
        CurveEase.InOut => f * f * (3f - (2f * f)),
        _ => f,
    };
}
