namespace Curbside.Platform.Raylib.Rendering;

/// <summary>Figures of the last frame the renderer drew (for benchmarks, tests and a debug overlay).</summary>
public sealed class RenderStats
{
    /// <summary>GL draw calls of the frame: meshes (instanced or not), shadow casters, sky, particles and full-screen passes.</summary>
    public int DrawCalls { get; internal set; }

    /// <summary>Triangles submitted, instances counted one by one (shadow pass included).</summary>
    public long Triangles { get; internal set; }

    /// <summary>Objects (renderers and merged static batches) drawn into the shadow map.</summary>
    public int ShadowCasters { get; internal set; }

    /// <summary>Flat casters left out of the shadow map because nothing visible lies under them.</summary>
    public int SkippedCasters { get; internal set; }

    /// <summary>Draw calls of the shadow pass alone.</summary>
    public int ShadowDrawCalls { get; internal set; }

    /// <summary>Sub-meshes of renderers and static batches that passed culling for a camera.</summary>
    public int VisibleItems { get; internal set; }

    /// <summary>Mesh draws that covered more than one instance.</summary>
    public int InstancedDraws { get; internal set; }

    /// <summary>Merged static batches that exist.</summary>
    public int StaticBatches { get; internal set; }

    /// <summary>Static renderers merged into them.</summary>
    public int StaticRenderers { get; internal set; }

    public int Particles { get; internal set; }

    /// <summary>Point and spot lights the surfaces were lit by (the last camera's pick).</summary>
    public int LocalLights { get; internal set; }

    /// <summary>Image effects run, the final copy to the window included.</summary>
    public int PostPasses { get; internal set; }

    /// <summary>Milliseconds between the start of the previous frame's drawing and this one's (the whole frame).</summary>
    public double FrameMilliseconds { get; internal set; }

    /// <summary>Milliseconds spent inside the renderer's Draw (CPU side; the software rasteriser may finish later).</summary>
    public double SubmitMilliseconds { get; internal set; }

    /// <summary>Milliseconds of the shadow pass, GL finished on both sides; 0 unless <see cref="RaylibRenderer.MeasurePasses"/>.</summary>
    public double ShadowMilliseconds { get; internal set; }

    /// <summary>Milliseconds of the opaque pass, GL finished on both sides; 0 unless <see cref="RaylibRenderer.MeasurePasses"/>.</summary>
    public double OpaqueMilliseconds { get; internal set; }

    /// <summary>Frames drawn since the renderer was made.</summary>
    public long Frames { get; internal set; }

    internal void Reset()
    {
        DrawCalls = 0;
        Triangles = 0;
        ShadowCasters = 0;
        SkippedCasters = 0;
        ShadowDrawCalls = 0;
        VisibleItems = 0;
        InstancedDraws = 0;
        StaticBatches = 0;
        StaticRenderers = 0;
        Particles = 0;
        LocalLights = 0;
        PostPasses = 0;
        ShadowMilliseconds = 0;
        OpaqueMilliseconds = 0;
    }

    public override string ToString() =>
        $"{DrawCalls} draws ({ShadowDrawCalls} shadow, {InstancedDraws} instanced), {Triangles} triangles, {ShadowCasters} casters ({SkippedCasters} flat ones skipped), {VisibleItems} visible, {StaticBatches} static batches of {StaticRenderers}, {Particles} particles, {LocalLights} local lights, {FrameMilliseconds:F2} ms frame";
}
