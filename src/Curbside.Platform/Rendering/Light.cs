using Curbside.Platform.Scenes;

namespace Curbside.Platform.Rendering;

public enum LightType
{
    /// <summary>The sun: parallel rays along the light's forward axis.</summary>
    Directional,

    /// <summary>A bulb: light in every direction from the light's position, fading out at <see cref="Light.Range"/>.</summary>
    Point,

    /// <summary>A lamp with a reflector: a cone along the light's forward axis, <see cref="Light.SpotAngle"/> wide, fading out at <see cref="Light.Range"/>.</summary>
    Spot,
}

public enum LightShadows
{
    None,
    Hard,
    Soft,
}

/// <summary>
/// A light; the first enabled directional light is the sun of the scene. Point and spot lights are
/// local: they light lit surfaces within their range, fading smoothly to nothing at its end, cast no
/// shadows, and the renderer uses only a few of them at a time (the nearest ones in view).
/// </summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    public float Intensity { get; set; } = 1f;

    /// <summary>Metres from a point or spot light at which its light has faded to nothing.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>The full width of a spot light's cone, in degrees (its edge softens over the outer quarter).</summary>
    public float SpotAngle { get; set; } = 30f;

    public LightShadows Shadows { get; set; } = LightShadows.Soft;

    /// <summary>0: shadows invisible .. 1: only ambient light in the shadow.</summary>
    public float ShadowStrength { get; set; } = 1f;

    /// <summary>Whether it lights only what is near it (point and spot lights).</summary>
    public bool IsLocal => Type != LightType.Directional;

    protected override void OnEnable() => Engine.Graphics.Register(this);

    protected override void OnDisable() => Engine.Graphics.Unregister(this);
}
