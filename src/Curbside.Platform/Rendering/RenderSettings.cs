namespace Curbside.Platform.Rendering;

/// <summary>The look of a scene's surroundings: ambient light, fog and sky. One per engine; scenes set it.</summary>
public sealed class RenderSettings
{
    /// <summary>Ambient light from above (the sky's share).</summary>
    public Color AmbientSkyColor { get; set; } = new(0.55f, 0.62f, 0.72f);

    /// <summary>Ambient light from below (bounced off the ground).</summary>
    public Color AmbientGroundColor { get; set; } = new(0.32f, 0.30f, 0.27f);

    public bool Fog { get; set; }

    public Color FogColor { get; set; } = new(0.78f, 0.85f, 0.92f);

    /// <summary>Exponential-squared fog: visibility falls as exp(-(distance × density)²).</summary>
    public float FogDensity { get; set; } = 0.006f;

    public Color SkyTopColor { get; set; } = new(0.33f, 0.56f, 0.88f);

    public Color SkyHorizonColor { get; set; } = new(0.80f, 0.88f, 0.95f);

    public Color SkyGroundColor { get; set; } = new(0.45f, 0.47f, 0.45f);

    public void CopyFrom(RenderSettings other)
    {
        AmbientSkyColor = other.AmbientSkyColor;
        AmbientGroundColor = other.AmbientGroundColor;
        Fog = other.Fog;
        FogColor = other.FogColor;
        FogDensity = other.FogDensity;
        SkyTopColor = other.SkyTopColor;
        SkyHorizonColor = other.SkyHorizonColor;
        SkyGroundColor = other.SkyGroundColor;
    }
}
