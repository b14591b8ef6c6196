using System.Numerics;

namespace Curbside.Platform.Rendering;

public enum MaterialKind
{
    /// <summary>Lit by the sun and ambient light, casts and receives shadows, fogged.</summary>
    Lit,

    /// <summary>Its colour as it is (signs, markings that must read at night), still fogged.</summary>
    Unlit,

    /// <summary>Alpha-blended, drawn after opaque things, back to front.</summary>
    Transparent,

    /// <summary>Added onto what is behind it (flames, glows, flashes).</summary>
    Additive,
}

/// <summary>
/// How a surface looks: a kind, a main colour with alpha, an optional texture with tiling, and an
/// emission colour for lights and flames. Image-effect materials name a <see cref="Shader"/> the
/// backend knows and carry its settings as named floats and colours.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, Color> _colors = new();
    private Color _color = Color.White;

    public Material(string name, Color color, MaterialKind kind = MaterialKind.Lit)
    {
        Name = name;
        _color = color;
        Kind = kind;
    }

    /// <summary>A copy of <paramref name="source"/> that can change on its own.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Kind = source.Kind;
        _color = source._color;
        MainTexture = source.MainTexture;
        TextureScale = source.TextureScale;
        TextureOffset = source.TextureOffset;
        Emission = source.Emission;
        Shader = source.Shader;
        DoubleSided = source.DoubleSided;
        Smoothness = source.Smoothness;
        foreach (var kv in source._floats)
        {
            _floats[kv.Key] = kv.Value;
        }

        foreach (var kv in source._colors)
        {
            _colors[kv.Key] = kv.Value;
        }
    }

    public string Name { get; set; }

    public MaterialKind Kind { get; set; }

    /// <summary>The main colour; multiplied with the texture and vertex colours.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            Version++;
        }
    }

    public Texture? MainTexture { get; set; }

    public Vector2 TextureScale { get; set; } = Vector2.One;

    public Vector2 TextureOffset { get; set; }

    /// <summary>Light the surface gives off itself, added after lighting (black: none).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>0 matte .. 1 glossy: the strength of the sun's highlight.</summary>
    public float Smoothness { get; set; } = 0.2f;

    /// <summary>Draw both faces (thin things: flags, leaves).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>For image effects: the name of a post-process shader the backend provides.</summary>
    public string? Shader { get; set; }

    /// <summary>Rises on every change the backend may cache against.</summary>
    public int Version { get; private set; }

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    public float GetFloat(string name, float defaultValue = 0f) => _floats.TryGetValue(name, out var v) ? v : defaultValue;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        Version++;
    }

    public Color GetColor(string name) => _colors.TryGetValue(name, out var v) ? v : Color.Black;

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public override string ToString() => Name;
}
