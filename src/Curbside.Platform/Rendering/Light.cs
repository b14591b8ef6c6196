using Curbside.Platform.Scenes;

namespace Curbside.Platform.Rendering;

public enum LightType
{
    /// <summary>The sun: parallel rays along the light's forward axis.</summary>
    Directional,
}

public enum LightShadows
{
    None,
    Hard,
    Soft,
}

/// <summary>A light; the first enabled directional light is the sun of the scene.</summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    public float Intensity { get; set; } = 1f;

    public LightShadows Shadows { get; set; } = LightShadows.Soft;

    /// <summary>0: shadows invisible .. 1: only ambient light in the shadow.</summary>
    public float ShadowStrength { get; set; } = 1f;

    protected override void OnEnable() => Engine.Graphics.Register(this);

    protected override void OnDisable() => Engine.Graphics.Unregister(this);
}
