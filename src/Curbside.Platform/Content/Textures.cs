using Curbside.Platform.Rendering;

namespace Curbside.Platform.Content;

/// <summary>
/// Surface textures for materials, generated deterministically (the same arguments give the same
/// pixels) and seamless where they repeat. Ground textures are trilinear with mipmaps, since they are
/// seen at a slant.
/// </summary>
public static class Textures
{
    public static readonly Color AsphaltGrey = Color.FromHex("#4a4d52");
    public static readonly Color GrassGreen = Color.FromHex("#6aa84f");
    public static readonly Color ConcreteGrey = Color.FromHex("#c4c1ba");
    public static readonly Color PaintWhite = Color.FromHex("#f4f4f0");
    public static readonly Color PaintYellow = Color.FromHex("#f2c230");

    /// <summary>Dark grey with soft patches, grain and a sprinkle of light stones.</summary>
    public static Texture Asphalt(int size = 256, int seed = 1)
    {
        var canvas = new TextureCanvas(size, size, "asphalt");
        PaintAsphalt(canvas, seed);
        return Ground(canvas);
    }

    /// <summary>
    /// A road seen from above, u across (left edge to right edge) and v along, one road-width long:
    /// solid white edge lines and dashed lines between the <paramref name="lanes"/> lanes (white, or
    /// <paramref name="centreLine"/>), repeating seamlessly along v.
    /// </summary>
    public static Texture RoadWithMarkings(int widthPx = 256, int lengthPx = 256, int lanes = 2, Color? centreLine = null, int seed = 1)
    {
        var canvas = new TextureCanvas(widthPx, lengthPx, "road");
        PaintAsphalt(canvas, seed);
        var w = (float)widthPx;
        var h = (float)lengthPx;
        var line = MathF.Max(2, w * 0.028f);
        var inset = w * 0.045f;
        var paint = PaintWhite.WithAlpha(0.92f);
        canvas.RoundedRect(new RectangleF(inset, -2, line, h + 4), 0, paint);
        canvas.RoundedRect(new RectangleF(w - inset - line, -2, line, h + 4), 0, paint);
        lanes = Math.Max(1, lanes);
        var dashColour = (centreLine ?? PaintWhite).WithAlpha(0.92f);
        for (var k = 1; k < lanes; k++)
        {
            var x = (w * k / lanes) - (line / 2);
            canvas.RoundedRect(new RectangleF(x, h * 0.25f, line, h * 0.5f), line * 0.25f, dashColour);
        }

        canvas.Noise(0.035f, seed + 7);
        return Ground(canvas);
    }

    /// <summary>Fresh green with soft light and dark patches and fine grain.</summary>
    public static Texture Grass(int size = 256, int seed = 1)
    {
        var canvas = new TextureCanvas(size, size, "grass");
        canvas.Fill(GrassGreen);
        canvas.Noise(0.07f, seed, size / 4f);
        canvas.Noise(0.05f, seed + 1, size / 16f);
        canvas.Speckle(0.02f, Color.FromHex("#7fbf5f"), seed + 2);
        canvas.Speckle(0.02f, Color.FromHex("#548a3c"), seed + 3);
        canvas.Noise(0.03f, seed + 4);
        return Ground(canvas);
    }

    /// <summary>Light grey concrete with a faint slab joint along two edges (one slab per repeat).</summary>
    public static Texture Concrete(int size = 256, int seed = 1)
    {
        var canvas = new TextureCanvas(size, size, "concrete");
        canvas.Fill(ConcreteGrey);
        canvas.Noise(0.04f, seed, size / 4f);
        canvas.Noise(0.025f, seed + 1, size / 32f);
        canvas.Noise(0.035f, seed + 2);
        var joint = Color.FromHex("#8f8c86").WithAlpha(0.8f);
        var jw = MathF.Max(1.5f, size / 128f);
        canvas.RoundedRect(new RectangleF(-1, -1, jw + 1, size + 2), 0, joint);
        canvas.RoundedRect(new RectangleF(-1, -1, size + 2, jw + 1), 0, joint);
        return Ground(canvas);
    }

    /// <summary>A checkerboard of <paramref name="cells"/> × <paramref name="cells"/> squares (light and mid grey by default).</summary>
    public static Texture Checker(int size = 256, int cells = 8, Color? a = null, Color? b = null)
    {
        var ca = a ?? Color.FromHex("#e8e8e8");
        var cb = b ?? Color.FromHex("#9a9ea6");
        var canvas = new TextureCanvas(size, size, "checker");
        canvas.Fill(ca);
        cells = Math.Max(1, cells);
        var cell = (float)size / cells;
        for (var y = 0; y < cells; y++)
        {
            for (var x = (y & 1) == 0 ? 1 : 0; x < cells; x += 2)
            {
                canvas.RoundedRect(new RectangleF(x * cell, y * cell, cell, cell), 0, cb);
            }
        }

        var texture = canvas.Finish();
        texture.Filter = TextureFilter.Point;
        return texture;
    }

    /// <summary>Road paint for marking quads: off-white with a little wear, opaque, repeating.</summary>
    public static Texture ParkingBayPaint(int size = 64, int seed = 1)
    {
        var canvas = new TextureCanvas(size, size, "bay paint");
        canvas.Fill(PaintWhite);
        canvas.Noise(0.03f, seed, size / 8f);
        canvas.Speckle(0.03f, Color.FromHex("#d6d7d4"), seed + 1);
        canvas.Noise(0.02f, seed + 2);
        return Ground(canvas);
    }

    private static void PaintAsphalt(TextureCanvas canvas, int seed)
    {
        canvas.Fill(AsphaltGrey);
        canvas.Noise(0.035f, seed, MathF.Max(canvas.Width, canvas.Height) / 4f);
        canvas.Noise(0.03f, seed + 1, MathF.Max(canvas.Width, canvas.Height) / 24f);
        canvas.Speckle(0.03f, Color.FromHex("#6b6e73"), seed + 2);
        canvas.Speckle(0.015f, Color.FromHex("#34363a"), seed + 3);
        canvas.Noise(0.05f, seed + 4);
    }

    private static Texture Ground(TextureCanvas canvas)
    {
        var texture = canvas.Finish();
        texture.Wrap = TextureWrap.Repeat;
        texture.Filter = TextureFilter.Trilinear;
        texture.Mipmaps = true;
        return texture;
    }
}
