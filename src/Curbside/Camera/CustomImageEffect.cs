using Curbside.Platform.Rendering;

namespace Curbside.Cameras;

/// <summary>
/// Runs the camera's finished picture through one material (the game camera's colour grade and
/// vignette). Without a material, or below <see cref="minimumQualityLevel"/>, it makes no copy at all:
/// the renderer then skips the whole post pass, which is what the lowest quality levels are for.
/// </summary>
public class CustomImageEffect : ImageEffect
{
    /// <summary>The material (a post shader with its settings) the picture is copied through.</summary>
    public Material? EffectMaterial;

    /// <summary>The lowest graphics quality level at which the effect runs.</summary>
    public int minimumQualityLevel;

    public override bool ChangesImage => EffectMaterial is not null && Engine.Graphics.Quality.LevelIndex >= minimumQualityLevel;

    public override Material? SinglePassMaterial => ChangesImage ? EffectMaterial : null;

    public override void OnRenderImage(RenderImage source, RenderImage destination)
    {
        // The renderer calls only while the effect changes the image, but a plain copy keeps the chain whole if not.
        Blit(source, destination, ChangesImage ? EffectMaterial : null);
    }
}
