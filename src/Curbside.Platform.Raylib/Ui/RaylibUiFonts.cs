using Curbside.Platform.Rendering;
using Curbside.Platform.Services;
using Curbside.Platform.Ui;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Curbside.Platform.Raylib.Ui;

/// <summary>
/// The UI's fonts in a window: the system's sans-serif (regular and bold, found with fc-match)
/// rasterised at several sizes, so text of any size is drawn from an atlas at least as large and only
/// ever scaled down a little (bilinear filtering, crisp from small labels to big titles). Without a
/// system font, raylib's built-in font stands in. Needs an open window (atlases are textures).
/// </summary>
public sealed class RaylibUiFonts : IDisposable
{
    /// <summary>Pixel sizes the atlases are rasterised at (each about 1.5 times the last).</summary>
    public static readonly int[] AtlasSizes = { 16, 24, 36, 54, 80, 120 };

    /// <summary>Line height in ems for the TrueType faces.</summary>
    public const float LineHeight = 1.15f;

    private readonly List<Font> _loaded = new();

    private RaylibUiFonts(UiFonts fonts, string description)
    {
        Fonts = fonts;
        Description = description;
    }

    public UiFonts Fonts { get; }

    /// <summary>Which fonts were loaded, for the log.</summary>
    public string Description { get; }

    /// <summary>Loads the system fonts (or the built-in one) and logs which it took.</summary>
    public static RaylibUiFonts Load(Log? log = null) => Load(Rasterise(), log);

    /// <summary>
    /// Starts finding and rasterising the fonts on a worker thread, which needs no window: the game starts
    /// it before the window opens (fc-match and twelve atlases took a tenth of a second of the first frame).
    /// </summary>
    public static Task<RasterisedFonts> RasteriseAhead() => Task.Run(Rasterise);

    /// <summary>Makes the fonts from atlases rasterised ahead: only the textures are made here (needs the window).</summary>
    public static RaylibUiFonts Load(RasterisedFonts rasterised, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(rasterised);
        var loaded = new List<Font>();
        var regular = rasterised.Regular is { } r ? Face(r, loaded) : null;
        var bold = rasterised.Bold is { } b ? Face(b, loaded) : null;
        rasterised.Taken();

        RaylibUiFonts result;
        if (regular is null)
        {
            var builtIn = FromRaylibFont(GetFontDefault(), "raylib built-in font", 1f);
            result = new RaylibUiFonts(new UiFonts(builtIn, builtIn), "raylib's built-in font (no TrueType font found through fc-match)");
            log?.Warning($"UI text uses {result.Description}");
        }
        else
        {
            result = new RaylibUiFonts(new UiFonts(regular, bold ?? regular), $"{rasterised.Regular!.Path} and {(rasterised.Bold ?? rasterised.Regular).Path}");
            log?.Info($"UI fonts: {result.Description}");
        }

        result._loaded.AddRange(loaded);
        return result;
    }

    public void Dispose()
    {
        foreach (var font in _loaded)
        {
            UnloadFont(font);
        }

        _loaded.Clear();
    }

    /// <summary>fc-match, the font files and their atlases: pixels only, no GL.</summary>
    private static RasterisedFonts Rasterise()
    {
        var regularPath = SystemFontLocator.Find("sans-serif");
        var boldPath = SystemFontLocator.Find("sans-serif:bold") ?? regularPath;
        var codepoints = Codepoints();
        var regular = regularPath is null ? null : RasteriseFace(regularPath, codepoints);
        var bold = boldPath is null || boldPath == regularPath ? null : RasteriseFace(boldPath, codepoints);
        return new RasterisedFonts(regular, bold);
    }

    private static unsafe RasterisedFace? RasteriseFace(string path, int[] codepoints)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        // As raylib's LoadFontFromMemory does, without the texture: TrueType and OpenType only.
        var extension = Path.GetExtension(path).ToLowerInvariant();
        if (extension is not (".ttf" or ".otf"))
        {
            return null;
        }

        var face = new RasterisedFace(path);
        foreach (var size in AtlasSizes)
        {
            GlyphInfo* glyphs;
            fixed (byte* file = data)
            fixed (int* points = codepoints)
            {
                glyphs = LoadFontData(file, data.Length, size, points, codepoints.Length, FontType.Default);
            }

            if (glyphs is null)
            {
                continue;
            }

            Rectangle* recs = null;
            var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
            face.Atlases.Add(new RasterisedAtlas(size, codepoints.Length, (nint)glyphs, (nint)recs, atlas));
        }

        return face;
    }

    /// <summary>raylib's padding round each glyph of a TrueType atlas.</summary>
    private const int GlyphPadding = 4;

    private static unsafe UiFont? Face(RasterisedFace rasterised, List<Font> loaded)
    {
        var atlases = new List<(Font Font, int Size)>();
        foreach (var a in rasterised.Atlases)
        {
            var font = new Font
            {
                BaseSize = a.Size,
                GlyphCount = a.GlyphCount,
                GlyphPadding = GlyphPadding,
                Glyphs = (GlyphInfo*)a.Glyphs,
                Recs = (Rectangle*)a.Recs,
                Texture = LoadTextureFromImage(a.Image),
            };
            UnloadImage(a.Image);
            if (font.Texture.Id == 0 || font.GlyphCount == 0)
            {
                UnloadFont(font);
                continue;
            }

            SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear);
            atlases.Add((font, a.Size));
            loaded.Add(font);
        }

        if (atlases.Count == 0)
        {
            return null;
        }

        // Metrics come from the largest atlas (least rounding); each atlas brings its own glyph boxes.
        var (largest, largestSize) = atlases[^1];
        var face = Metrics(largest, Path.GetFileNameWithoutExtension(rasterised.Path), largestSize, 0f);
        foreach (var (font, size) in atlases)
        {
            face.AddAtlas(Atlas(font, size));
        }

        return face;
    }

    /// <summary>A font raylib owns (the built-in one): not unloaded here.</summary>
    private static UiFont FromRaylibFont(Font font, string name, float extraAdvancePixels)
    {
        var face = Metrics(font, name, font.BaseSize, extraAdvancePixels);
        face.AddAtlas(Atlas(font, font.BaseSize));
        return face;
    }

    private static unsafe UiFont Metrics(Font font, string name, float size, float extraAdvancePixels)
    {
        // Ascent: the bottom of 'H' sits on the baseline.
        var ascent = 0.8f;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            if (font.Glyphs[i].Value == 'H')
            {
                ascent = (font.Glyphs[i].OffsetY + font.Recs[i].Height) / size;
                break;
            }
        }

        var face = new UiFont(name, ascent, LineHeight, 0.5f);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var advance = g.AdvanceX == 0 ? font.Recs[i].Width : g.AdvanceX;
            face.SetAdvance(g.Value, (advance + extraAdvancePixels) / size);
        }

        return face;
    }

    private static unsafe UiFontAtlas Atlas(Font font, float size)
    {
        var atlas = new UiFontAtlas(size, font.Texture.Width, font.Texture.Height, Math.Min(font.GlyphPadding, 2))
        {
            TextureId = font.Texture.Id,
        };
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            atlas.SetGlyph(g.Value, new AtlasGlyph(new RectangleF(r.X, r.Y, r.Width, r.Height), g.OffsetX, g.OffsetY));
        }

        return atlas;
    }

    /// <summary>Printable ASCII, Latin-1 and the typographic punctuation menus use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c <= 255; c++)
        {
            list.Add(c);
        }

        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2191, 0x2193, 0x2713, 0x2605 });
        return list.ToArray();
    }
}

/// <summary>One atlas rasterised ahead: raylib's glyph data and boxes, and the atlas picture (native memory).</summary>
public readonly record struct RasterisedAtlas(int Size, int GlyphCount, nint Glyphs, nint Recs, Raylib_cs.Image Image);

/// <summary>A face's atlases rasterised ahead.</summary>
public sealed class RasterisedFace(string path)
{
    public string Path { get; } = path;

    public List<RasterisedAtlas> Atlases { get; } = new();
}

/// <summary>
/// The UI's fonts found and rasterised without a window (<see cref="RaylibUiFonts.RasteriseAhead"/>), waiting for
/// <see cref="RaylibUiFonts.Load(RasterisedFonts, Log?)"/> to make their textures; <see cref="Free"/> lets go of
/// them when they are never used.
/// </summary>
public sealed class RasterisedFonts(RasterisedFace? regular, RasterisedFace? bold)
{
    private bool _taken;

    public RasterisedFace? Regular { get; } = regular;

    /// <summary>Null when the bold face is the regular one.</summary>
    public RasterisedFace? Bold { get; } = bold;

    /// <summary>Frees the native memory of atlases nobody made fonts of.</summary>
    public unsafe void Free()
    {
        if (_taken)
        {
            return;
        }

        _taken = true;
        foreach (var face in new[] { Regular, Bold })
        {
            foreach (var a in face?.Atlases ?? [])
            {
                UnloadImage(a.Image);
                UnloadFontData((GlyphInfo*)a.Glyphs, a.GlyphCount);
                Raylib_cs.Raylib.MemFree((void*)a.Recs);
            }
        }
    }

    internal void Taken() => _taken = true;
}
