namespace Curbside.Platform.Rendering;

/// <summary>Names of the post-process shaders the backend provides for image-effect materials, with their settings.</summary>
public static class PostShaders
{
    /// <summary>
    /// A colour grade with a vignette. Floats: "vignette" (0 none .. 1 black corners), "saturation"
    /// (1 as it is), "warmth" (0 neutral; positive warmer, negative cooler).
    /// </summary>
    public const string Vignette = "Vignette";
}
