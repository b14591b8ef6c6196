using Curbside.Platform.Hosting;
using Curbside.Platform.Ui;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RectangleF = Curbside.Platform.Rendering.RectangleF;
using RenderTexture = Curbside.Platform.Rendering.RenderTexture;
using Texture = Curbside.Platform.Rendering.Texture;

namespace Curbside.Platform.Raylib.Ui;

/// <summary>
/// Draws the engine's UI over whatever was drawn before it in the frame: the canvases (lowest sort
/// order first, each element in hierarchy order, masks as scissor rectangles), then the GUI pass
/// (OnGUI of the behaviours, run here, and what they drew). Place it after the 3D renderer.
/// <para>It only pumps geometry the UI system has cached (quads in screen pixels per graphic, text
/// already laid out), so an unchanged UI costs one loop over the quads and allocates nothing; a quad
/// whose colour is fully transparent is not sent at all. Fonts
/// are loaded on the first frame (fc-match, then atlases at several sizes; rasterised ahead on a worker
/// thread after <see cref="RasteriseFontsAhead"/>) and handed to the engine's UI; textures are uploaded on first use and again when their version changes, through the texture
/// lookup given to the constructor (share one cache with the 3D renderer) or a cache of its own.</para>
/// </summary>
public sealed class RaylibUiRenderer : IFrameRenderer, IDisposable
{
    private readonly Func<Texture, uint>? _textureIds;
    private readonly UiTextureCache _ownTextures = new();
    private readonly GuiMeshBuilder _gui = new();
    private RaylibUiFonts? _fonts;
    private Task<RasterisedFonts>? _fontsAhead;
    private bool _scissorOn;
    private RectangleF _scissor;

    /// <param name="textureIds">The GL texture id of a platform texture (a shared cache); null: the renderer keeps its own.</param>
    public RaylibUiRenderer(Func<Texture, uint>? textureIds = null) => _textureIds = textureIds;

    /// <summary>Run the GUI pass (OnGUI) here, after the canvases; false when the host runs it and calls <see cref="DrawGui"/>.</summary>
    public bool RunsGuiPass { get; init; } = true;

    /// <summary>
    /// Starts rasterising the fonts on a worker thread now, so the first frame only makes their textures:
    /// call it before the window opens, which takes long enough to hide the work.
    /// </summary>
    public void RasteriseFontsAhead() => _fontsAhead ??= RaylibUiFonts.RasteriseAhead();

    /// <summary>Whether this renderer's own texture cache holds a GPU copy of <paramref name="texture"/>.</summary>
    public bool HoldsTexture(Texture texture) => _ownTextures.Holds(texture);

    /// <summary>The fonts in use, once the first frame has loaded them.</summary>
    public RaylibUiFonts? Fonts => _fonts;

    public void Draw(Engine engine, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(engine);
        DrawCanvases(engine, height);
        if (RunsGuiPass)
        {
            engine.Systems.GetOrAdd<GuiPass>().Run();
        }

        DrawGui(engine, height);
    }

    /// <summary>Draws every canvas of the engine.</summary>
    public void DrawCanvases(Engine engine, int height)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var ui = engine.Systems.GetOrAdd<UiSystem>();
        EnsureFonts(engine, ui);
        _ownTextures.DropReleased();
        ui.PrepareDraw();
        var calls = ui.DrawCalls;
        if (calls.Length == 0)
        {
            return;
        }

        Begin();
        for (var i = 0; i < calls.Length; i++)
        {
            var call = calls[i];
            SetClip(call.Clipped, call.Clip, height);
            DrawBatch(call.Graphic.Mesh.Quads, call.MeshBatch, height);
        }

        SetClip(false, default, height);
        End();
    }

    /// <summary>Draws what the last GUI pass recorded (textures, labels, boxes), in order.</summary>
    public void DrawGui(Engine engine, int height)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var pass = engine.Systems.Get<GuiPass>();
        if (pass is null || pass.Commands.Count == 0)
        {
            return;
        }

        var ui = engine.Systems.GetOrAdd<UiSystem>();
        EnsureFonts(engine, ui);
        Begin();
        var commands = pass.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            DrawMesh(_gui.Build(commands[i], ui.Fonts, height), height);
        }

        End();
    }

    public void Dispose()
    {
        if (_fontsAhead is { } ahead)
        {
            // Rasterised for a first frame that never came.
            try
            {
                ahead.Wait(SystemFontLocator.Timeout * 3);
            }
            catch (AggregateException)
            {
                // Nothing was made that needs freeing.
            }

            if (ahead.IsCompletedSuccessfully)
            {
                ahead.Result.Free();
            }
        }

        _fontsAhead = null;
        _ownTextures.Dispose();
        _fonts?.Dispose();
        _fonts = null;
    }

    private static void Begin()
    {
        // Flush what came before under its own state; the UI is drawn without face culling so that
        // mirrored (negatively scaled) elements show too, and without the depth test.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    private static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void EnsureFonts(Engine engine, UiSystem ui)
    {
        _fonts ??= TakeFontsAhead(engine) is { } rasterised ? RaylibUiFonts.Load(rasterised, engine.Log) : RaylibUiFonts.Load(engine.Log);
        ui.Fonts = _fonts.Fonts;
    }

    /// <summary>The fonts rasterised ahead, once; null when none were asked for or the worker failed (then they are loaded here).</summary>
    private RasterisedFonts? TakeFontsAhead(Engine engine)
    {
        var ahead = _fontsAhead;
        _fontsAhead = null;
        if (ahead is null)
        {
            return null;
        }

        try
        {
            return ahead.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            engine.Log.Warning($"UI fonts: rasterising ahead failed ({e.GetType().Name}: {e.Message}); loading them now.");
            return null;
        }
    }

    private void SetClip(bool clipped, RectangleF clip, int height)
    {
        if (!clipped)
        {
            if (_scissorOn)
            {
                EndScissorMode();
                _scissorOn = false;
            }

            return;
        }

        if (_scissorOn && clip == _scissor)
        {
            return;
        }

        // Whole pixels covering the clip rectangle; raylib takes the top-left corner, Y down.
        var x0 = (int)MathF.Floor(clip.X);
        var x1 = (int)MathF.Ceiling(clip.XMax);
        var yTop = (int)MathF.Floor(height - clip.YMax);
        var yBottom = (int)MathF.Ceiling(height - clip.Y);
        BeginScissorMode(x0, yTop, Math.Max(0, x1 - x0), Math.Max(0, yBottom - yTop));
        _scissorOn = true;
        _scissor = clip;
    }

    private void DrawMesh(UiMesh mesh, int height)
    {
        var batches = mesh.Batches;
        for (var b = 0; b < batches.Length; b++)
        {
            DrawBatch(mesh.Quads, batches[b], height);
        }
    }

    private void DrawBatch(ReadOnlySpan<UiQuad> quads, UiBatch batch, int height)
    {
        float h = height;
        Rlgl.SetTexture(TextureId(batch.Texture));
        Rlgl.Begin(DrawMode.Quads);
        var end = batch.Start + batch.Count;
        for (var i = batch.Start; i < end; i++)
        {
            ref readonly var q = ref quads[i];
            if (q.Color.A == 0)
            {
                // Leaves every pixel as it was, yet a software rasteriser would still blend each one
                // (the game screen's fade image, clear while driving, covers the whole window).
                continue;
            }

            // Top-left, bottom-left, bottom-right, top-right: raylib's own winding, so the quads
            // face the viewer even where culling is on.
            Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
            Rlgl.TexCoord2f(q.Uv1.X, q.Uv1.Y);
            Rlgl.Vertex2f(q.P1.X, h - q.P1.Y);
            Rlgl.TexCoord2f(q.Uv0.X, q.Uv0.Y);
            Rlgl.Vertex2f(q.P0.X, h - q.P0.Y);
            Rlgl.TexCoord2f(q.Uv3.X, q.Uv3.Y);
            Rlgl.Vertex2f(q.P3.X, h - q.P3.Y);
            Rlgl.TexCoord2f(q.Uv2.X, q.Uv2.Y);
            Rlgl.Vertex2f(q.P2.X, h - q.P2.Y);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private uint TextureId(object? texture) => texture switch
    {
        Texture t => _textureIds?.Invoke(t) ?? _ownTextures.Get(t),
        UiFontAtlas a => a.TextureId,
        RenderTexture { BackendTextureId: not 0 } r => r.BackendTextureId,
        _ => Rlgl.GetTextureIdDefault(),
    };
}
