using Curbside.Platform.Hosting;

namespace Curbside.Platform.Raylib;

/// <summary>Several renderers drawn one after the other each frame (the 3D world, then the UI).</summary>
public sealed class FrameRenderers : IFrameRenderer, IDisposable
{
    private readonly IFrameRenderer[] _renderers;

    private readonly double[] _milliseconds;

    public FrameRenderers(params IFrameRenderer[] renderers)
    {
        _renderers = renderers;
        _milliseconds = new double[renderers.Length];
    }

    public IReadOnlyList<IFrameRenderer> Renderers => _renderers;

    /// <summary>
    /// When set (a bench's breakdown), called before and after each renderer so that
    /// <see cref="Milliseconds"/> holds what each one's drawing took, not only its commands.
    /// </summary>
    public Action? Sync { get; set; }

    /// <summary>Milliseconds each renderer took in the last frame, in order; measured only while <see cref="Sync"/> is set.</summary>
    public IReadOnlyList<double> Milliseconds => _milliseconds;

    public void Draw(Engine engine, int width, int height)
    {
        var sync = Sync;
        for (var i = 0; i < _renderers.Length; i++)
        {
            if (sync is null)
            {
                _renderers[i].Draw(engine, width, height);
                continue;
            }

            sync();
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            _renderers[i].Draw(engine, width, height);
            sync();
            _milliseconds[i] = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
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
