namespace Curbside.Platform.Rendering.Particles;

/// <summary>A colour at a point of a particle's life, 0 (born) .. 1 (gone).</summary>
public readonly record struct GradientColorKey(float Time, Color Color);

/// <summary>An opacity at a point of a particle's life, 0 (born) .. 1 (gone).</summary>
public readonly record struct GradientAlphaKey(float Time, float Alpha);

/// <summary>
/// Colour and opacity over a particle's life: the colour keys give red, green and blue, the alpha keys
/// the opacity, each blended linearly between neighbouring keys and held flat beyond the first and last.
/// With no colour keys the colour is white; with no alpha keys the opacity is 1.
/// </summary>
public sealed class ParticleGradient
{
    private readonly GradientColorKey[] _colors;
    private readonly GradientAlphaKey[] _alphas;

    public ParticleGradient(ReadOnlySpan<GradientColorKey> colorKeys, ReadOnlySpan<GradientAlphaKey> alphaKeys)
    {
        _colors = colorKeys.ToArray();
        _alphas = alphaKeys.ToArray();
        Array.Sort(_colors, static (a, b) => a.Time.CompareTo(b.Time));
        Array.Sort(_alphas, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public ReadOnlySpan<GradientColorKey> ColorKeys => _colors;

    public ReadOnlySpan<GradientAlphaKey> AlphaKeys => _alphas;

    /// <summary>From one colour and opacity to another.</summary>
    public static ParticleGradient FromTo(Color start, Color end) =>
        new([new(0, start), new(1, end)], [new(0, start.A), new(1, end.A)]);

    public Color Evaluate(float t)
    {
        var rgb = EvaluateColor(t);
        return new Color(rgb.R, rgb.G, rgb.B, EvaluateAlpha(t));
    }

    private Color EvaluateColor(float t)
    {
        var keys = _colors;
        if (keys.Length == 0)
        {
            return Color.White;
        }

        if (t <= keys[0].Time)
        {
            return keys[0].Color;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var span = keys[i].Time - keys[i - 1].Time;
                return Color.Lerp(keys[i - 1].Color, keys[i].Color, span > 0 ? (t - keys[i - 1].Time) / span : 1f);
            }
        }

        return keys[^1].Color;
    }

    private float EvaluateAlpha(float t)
    {
        var keys = _alphas;
        if (keys.Length == 0)
        {
            return 1f;
        }

        if (t <= keys[0].Time)
        {
            return keys[0].Alpha;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var span = keys[i].Time - keys[i - 1].Time;
                var f = span > 0 ? (t - keys[i - 1].Time) / span : 1f;
                return keys[i - 1].Alpha + ((keys[i].Alpha - keys[i - 1].Alpha) * f);
            }
        }

        return keys[^1].Alpha;
    }
}
