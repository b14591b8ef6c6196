using System.Numerics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Services;
using Raylib_cs;
using Material = Curbside.Platform.Rendering.Material;

namespace Curbside.Platform.Raylib.Rendering;

/// <summary>
/// An image of the effect chain: a single-sample render texture (colour and depth) of the chain's size,
/// or the window's back buffer (<see cref="IsWindow"/>), which the last effect of a frame may write into
/// straight away so no full-screen copy follows it.
/// </summary>
internal sealed class PostImage : RenderImage
{
    private readonly PostChain _chain;
    private int _windowWidth;
    private int _windowHeight;

    public PostImage(PostChain chain, bool window = false)
    {
        _chain = chain;
        IsWindow = window;
    }

    /// <summary>The window's back buffer: written, never read.</summary>
    public bool IsWindow { get; }

    public RenderTexture2D Target { get; private set; }

    public override int Width => IsWindow ? _windowWidth : Target.Texture.Width;

    public override int Height => IsWindow ? _windowHeight : Target.Texture.Height;

    /// <summary>Set when something was drawn into it since the chain started the frame.</summary>
    public bool Written { get; set; }

    public override void BlitTo(RenderImage destination, Material? material) => _chain.Blit(this, destination, material);

    public void Ensure(int width, int height)
    {
        if (IsWindow)
        {
            _windowWidth = width;
            _windowHeight = height;
            return;
        }

        if (Target.Id != 0 && Target.Texture.Width == width && Target.Texture.Height == height)
        {
            return;
        }

        Release();
        Target = Raylib_cs.Raylib.LoadRenderTexture(width, height);
        Raylib_cs.Raylib.SetTextureFilter(Target.Texture, Raylib_cs.TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(Target.Texture, Raylib_cs.TextureWrap.Clamp);
    }

    public void Release()
    {
        if (Target.Id != 0)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(Target);
            Target = default;
        }
    }
}

/// <summary>
/// Image effects and the final copy to the window. The camera's picture is drawn into one of two render
/// textures; each enabled <see cref="ImageEffect"/> on the camera's object gets the current image and the
/// other one as destination (ping-pong) and fills it through <see cref="RenderImage.BlitTo"/>, which runs
/// a named post shader: "Copy" (no material), "RadialBlur" (blurWidth, centerX, centerY), "Vignette"
/// (vignette, saturation, warmth) and "EdgeSmooth".
/// The result is copied to the window, scaled up with bilinear filtering when drawn at reduced
/// resolution, through the edge smoother when anti-aliasing level 1 is on. When nothing of that is
/// needed the last effect draws into the window itself: in a software rasteriser every full-screen
/// pass costs about a millisecond, so the copy is left out.
/// </summary>
internal sealed class PostChain : IDisposable
{
    public const string CopyShader = "Copy";
    public const string EdgeSmoothShader = "EdgeSmooth";

    private readonly Dictionary<string, PostShader> _shaders = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly FullScreenTriangle _triangle;
    private readonly PostShader _copy;
    private readonly PostShader _exactCopy;
    private readonly PostShader _edgeSmooth;
    private RenderStats _stats = new();

    public PostChain(FullScreenTriangle triangle)
    {
        _triangle = triangle;
        A = new PostImage(this);
        B = new PostImage(this);
        Window = new PostImage(this, window: true);
        _copy = Add(CopyShader, Shaders.CopyFragment);
        _exactCopy = Add("ExactCopy", Shaders.ExactCopyFragment);
        _edgeSmooth = Add(EdgeSmoothShader, Shaders.EdgeSmoothFragment);
        Add(RadialBlur.ShaderName, Shaders.RadialBlurFragment, ("blurWidth", 0f), ("centerX", 0.5f), ("centerY", 0.5f));
        Add(PostShaders.Vignette, Shaders.VignetteFragment, ("vignette", 0f), ("saturation", 1f), ("warmth", 0f));
    }

    public PostImage A { get; }

    public PostImage B { get; }

    /// <summary>The window's back buffer as the last effect's destination (see <see cref="RunEffects"/>).</summary>
    public PostImage Window { get; }

    public Log? Log { get; set; }

    /// <summary>Names of the post shaders it knows.</summary>
    public IEnumerable<string> ShaderNames => _shaders.Keys;

    public void Ensure(int width, int height, RenderStats stats)
    {
        _stats = stats;
        A.Ensure(width, height);
        B.Ensure(width, height);
        A.Written = false;
        B.Written = false;
    }

    public PostImage Other(PostImage image) => ReferenceEquals(image, A) ? B : A;

    /// <summary>
    /// Runs the camera's enabled image effects in component order on <paramref name="source"/>; returns the
    /// result. With <paramref name="intoWindow"/> (the window's size given) the last effect draws into
    /// <see cref="Window"/>, which is then the result unless that effect failed.
    /// </summary>
    public PostImage RunEffects(Camera camera, PostImage source, bool intoWindow = false, int windowWidth = 0, int windowHeight = 0)
    {
        var current = source;
        var components = camera.SceneObject.Components;
        var last = -1;
        if (intoWindow)
        {
            Window.Ensure(windowWidth, windowHeight);
            for (var i = components.Count - 1; i >= 0 && last < 0; i--)
            {
                if (components[i] is ImageEffect effect && IsActive(effect))
                {
                    last = i;
                }
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ImageEffect effect || !IsActive(effect))
            {
                continue;
            }

            var destination = i == last ? Window : Other(current);
            destination.Written = false;
            try
            {
                effect.OnRenderImage(current, destination);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Report($"Image effect {effect.GetType().Name} failed: {e.GetType().Name}: {e.Message}");
                Rlgl.DisableFramebuffer();
                continue;
            }

            if (destination.Written)
            {
                current = destination;
            }
            else
            {
                Report($"Image effect {effect.GetType().Name} did not fill its destination; it is skipped");
            }
        }

        return current;
    }

    /// <summary>Whether the camera's object has an enabled image effect.</summary>
    public static bool HasEffects(Camera camera)
    {
        var components = camera.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ImageEffect effect && IsActive(effect))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Enabled, and changing the image (one that would only copy lets the chain be skipped).</summary>
    public static bool IsActive(ImageEffect effect) => effect.IsActiveAndEnabled && effect.ChangesImage;

    public void Blit(PostImage source, RenderImage destination, Material? material)
    {
        if (destination is not PostImage target || (!ReferenceEquals(target, A) && !ReferenceEquals(target, B) && !ReferenceEquals(target, Window)))
        {
            throw new ArgumentException("The destination is not an image of this renderer's effect chain.", nameof(destination));
        }

        if (source.IsWindow)
        {
            throw new ArgumentException("The window's picture cannot be read back; copy from the source image.", nameof(source));
        }

        if (ReferenceEquals(target, source))
        {
            throw new ArgumentException("An image cannot be copied onto itself.", nameof(destination));
        }

        var sameSize = source.Width == target.Width && source.Height == target.Height;
        var shader = sameSize ? _exactCopy : _copy;
        if (material?.Shader is { } name && !_shaders.TryGetValue(name, out shader))
        {
            Report($"Unknown post shader '{name}'; copying instead");
            shader = _copy;
        }
        else if (ReferenceEquals(shader, _copy) && sameSize)
        {
            shader = _exactCopy;
        }

        if (target.IsWindow)
        {
            Rlgl.DisableFramebuffer();
        }
        else
        {
            Rlgl.EnableFramebuffer(target.Target.Id);
        }

        Rlgl.Viewport(0, 0, target.Width, target.Height);
        Draw(shader, source.Target.Texture, material);
        Rlgl.DisableFramebuffer();
        target.Written = true;
    }

    /// <summary>Copies an image to the window's back buffer over <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Present(PostImage source, int width, int height, bool edgeSmooth)
    {
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
        var sameSize = source.Width == width && source.Height == height;
        Draw(edgeSmooth ? _edgeSmooth : sameSize ? _exactCopy : _copy, source.Target.Texture, null);
    }

    /// <summary>Copies (resolving multisampling) the back buffer's bottom-left <paramref name="width"/> × <paramref name="height"/> into an image.</summary>
    public static void ResolveBackBuffer(PostImage destination, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlNative.ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(GlNative.DrawFramebuffer, destination.Target.Id);
        GlNative.BlitColor(width, height);
        Rlgl.BindFramebuffer(GlNative.Framebuffer, 0);
        destination.Written = true;
    }

    public void Dispose()
    {
        A.Release();
        B.Release();
        foreach (var s in _shaders.Values)
        {
            s.Program.Dispose();
        }

        _shaders.Clear();
    }

    private void Draw(PostShader shader, Texture2D texture, Material? material)
    {
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        shader.Program.Use();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture.Id);
        Uniform.Set(shader.Texel, new Vector2(1f / texture.Width, 1f / texture.Height));
        for (var i = 0; i < shader.Parameters.Length; i++)
        {
            var value = material is null ? shader.Defaults[i] : material.GetFloat(shader.Parameters[i], shader.Defaults[i]);
            Uniform.Set(shader.Locations[i], value);
        }

        _triangle.Draw(_stats);
        _stats.PostPasses++;
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private PostShader Add(string name, string fragment, params (string Name, float Default)[] parameters)
    {
        var program = new GpuProgram(name, Shaders.FullScreenVertex, fragment);
        program.SetSamplerUnit("source", 0);
        var shader = new PostShader(program, program.Location("texel"), new string[parameters.Length], new float[parameters.Length], new int[parameters.Length]);
        for (var i = 0; i < parameters.Length; i++)
        {
            shader.Parameters[i] = parameters[i].Name;
            shader.Defaults[i] = parameters[i].Default;
            shader.Locations[i] = program.Location(parameters[i].Name);
        }

        var depth = program.Location("depth");
        if (depth >= 0)
        {
            program.Use();
            Uniform.Set(depth, 0f);
            Rlgl.DisableShader();
        }

        _shaders.Add(name, shader);
        return shader;
    }

    private void Report(string message)
    {
        if (_reported.Add(message))
        {
            Log?.Warning($"Renderer: {message}");
        }
    }

    private sealed record PostShader(GpuProgram Program, int Texel, string[] Parameters, float[] Defaults, int[] Locations);
}
