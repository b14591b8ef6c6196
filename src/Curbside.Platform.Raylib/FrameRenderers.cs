using Curbside.Platform.Hosting;

namespace Curbside.Platform.Raylib;

/// <summary>Several renderers drawn one after the other each frame (the 3D world, then the UI).</summary>
public sealed class FrameRenderers : IFrameRenderer, IDisposable
{
    private readonly IFrameRenderer[] _renderers;

    public FrameRenderers(params IFrameRenderer[] renderers) => _renderers = renderers;

    public IReadOnlyList<IFrameRenderer> Renderers => _renderers;

    public void Draw(Engine engine, int width, int height)
    {
        foreach (var renderer in _renderers)
        {
            renderer.Draw(engine, width, height);
        }
    }

    /// <summary>Frees GPU resources, last drawn first; call before the window closes.</summary>
    public void Dispose()
    {
        for (var i = _renderers.Length - 1; i >= 0; i--)
        {
            (_renderers[i] as IDisposable)?.Dispose();
        }
    }
}
