using Curbside.Platform.Scenes;

namespace Curbside.Platform.Rendering;

/// <summary>
/// An image that lives on the GPU: the camera's finished picture or a step of the effect chain.
/// The backend provides it; effects only copy images through materials.
/// </summary>
public abstract class RenderImage
{
    public abstract int Width { get; }

    public abstract int Height { get; }

    /// <summary>Copies this image into <paramref name="destination"/>, through the material's shader if one is given.</summary>
    public abstract void BlitTo(RenderImage destination, Material? material);
}

/// <summary>
/// A post-process on a camera: it receives the finished image and a destination and must fill the
/// destination. Several effects on one camera run in the order of the components; each gets the
/// previous one's result. A disabled effect is skipped, and so is one that says it would only copy
/// (<see cref="ChangesImage"/>): with no effect left the renderer draws straight to the window.
/// </summary>
public abstract class ImageEffect : Behaviour
{
    /// <summary>False when the effect would only copy the image this frame, so the renderer may leave it out.</summary>
    public virtual bool ChangesImage => true;

    /// <summary>
    /// The post material when the whole effect is one copy through it this frame, else null. A renderer
    /// that can apply that material's shader while it draws the picture may leave the pass out.
    /// </summary>
    public virtual Material? SinglePassMaterial => null;

    public abstract void OnRenderImage(RenderImage source, RenderImage destination);

    /// <summary>Copies <paramref name="source"/> to <paramref name="destination"/>, through <paramref name="material"/> if given.</summary>
    protected static void Blit(RenderImage source, RenderImage destination, Material? material = null) => source.BlitTo(destination, material);
}

/// <summary>Blurs the image outwards from a centre point; the game widens it with speed under nitro.</summary>
public sealed class RadialBlur : ImageEffect
{
    public const string ShaderName = "RadialBlur";

    private readonly Material _material = new("Radial blur", Color.White) { Shader = ShaderName };

    /// <summary>How far the samples reach towards the centre, as a fraction of the distance (0: no blur).</summary>
    public float BlurWidth { get; set; }

    /// <summary>Viewport point the blur streaks away from.</summary>
    public System.Numerics.Vector2 Center { get; set; } = new(0.5f, 0.5f);

    public override bool ChangesImage => BlurWidth > 0;

    public override void OnRenderImage(RenderImage source, RenderImage destination)
    {
        if (BlurWidth <= 0)
        {
            Blit(source, destination);
            return;
        }

        _material.SetFloat("blurWidth", BlurWidth);
        _material.SetFloat("centerX", Center.X);
        _material.SetFloat("centerY", Center.Y);
        Blit(source, destination, _material);
    }
}
