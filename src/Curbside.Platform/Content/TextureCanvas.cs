using System.Numerics;
using Curbside.Platform.Rendering;

namespace Curbside.Platform.Content;

/// <summary>
/// Draws into a <see cref="Texture"/>. Coordinates are pixels with the origin at the top-left corner and
/// y pointing down; pixel (x, y) covers [x, x + 1) × [y, y + 1), its centre at (x + 0.5, y + 0.5).
/// Shapes are anti-aliased from their signed distance (a one-pixel soft edge) and composited
/// source-over. The canvas keeps its own premultiplied float pixels; <see cref="Finish"/> writes them
/// to the texture (spreading colour into fully transparent pixels so filtering leaves no dark fringe)
/// and calls <see cref="Texture.Apply"/>.
/// </summary>
public sealed class TextureCanvas
{
    private readonly float[] _px;

    /// <summary>A canvas on an existing texture, starting from its pixels.</summary>
    public TextureCanvas(Texture texture)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Width = texture.Width;
        Height = texture.Height;
        _px = new float[Width * Height * 4];
        var src = texture.Pixels;
        for (var i = 0; i < Width * Height; i++)
        {
            var a = src[(i * 4) + 3] / 255f;
            _px[i * 4] = src[i * 4] / 255f * a;
            _px[(i * 4) + 1] = src[(i * 4) + 1] / 255f * a;
            _px[(i * 4) + 2] = src[(i * 4) + 2] / 255f * a;
            _px[(i * 4) + 3] = a;
        }
    }

    /// <summary>A canvas on a new, fully transparent texture.</summary>
    public TextureCanvas(int width, int height, string name = "canvas")
        : this(new Texture(width, height, name))
    {
    }

    public Texture Texture { get; }

    public int Width { get; }

    public int Height { get; }

    public RectangleF Bounds => new(0, 0, Width, Height);

    /// <summary>Sets every pixel to <paramref name="color"/> (no blending: Fill(Color.Clear) clears).</summary>
    public TextureCanvas Fill(Color color)
    {
        var a = color.A;
        for (var i = 0; i < _px.Length; i += 4)
        {
            _px[i] = color.R * a;
            _px[i + 1] = color.G * a;
            _px[i + 2] = color.B * a;
            _px[i + 3] = a;
        }

        return this;
    }

    /// <summary>
    /// A gradient over <paramref name="area"/> (the whole canvas by default): <paramref name="from"/> on the
    /// side the angle points away from, <paramref name="to"/> on the side it points to; 0° runs left to
    /// right, 90° top to bottom.
    /// </summary>
    public TextureCanvas LinearGradient(Color from, Color to, float angleDegrees, RectangleF? area = null)
    {
        var r = area ?? Bounds;
        var rad = angleDegrees * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var reach = MathF.Max((MathF.Abs(dir.X) * r.Width / 2) + (MathF.Abs(dir.Y) * r.Height / 2), 1e-6f);
        var c = r.Center;
        Clip(r, out var x0, out var y0, out var x1, out var y1);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var t = (Vector2.Dot(new Vector2(x + 0.5f, y + 0.5f) - c, dir) / reach * 0.5f) + 0.5f;
                Blend(x, y, Color.Lerp(from, to, t), 1);
            }
        }

        return this;
    }

    /// <summary>From <paramref name="inner"/> at the centre to <paramref name="outer"/> at the radius and beyond.</summary>
    public TextureCanvas RadialGradient(Vector2 center, float radius, Color inner, Color outer, RectangleF? area = null)
    {
        Clip(area ?? Bounds, out var x0, out var y0, out var x1, out var y1);
        radius = MathF.Max(radius, 1e-6f);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var t = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), center) / radius;
                Blend(x, y, Color.Lerp(inner, outer, t), 1);
            }
        }

        return this;
    }

    /// <summary>Composites, at each pixel of <paramref name="area"/>, the colour a function gives for the pixel's centre.</summary>
    public TextureCanvas Paint(Func<Vector2, Color> colorAt, RectangleF? area = null)
    {
        ArgumentNullException.ThrowIfNull(colorAt);
        Clip(area ?? Bounds, out var x0, out var y0, out var x1, out var y1);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                Blend(x, y, colorAt(new Vector2(x + 0.5f, y + 0.5f)), 1);
            }
        }

        return this;
    }

    /// <summary>Any shape given by its signed distance in pixels (negative inside), within <paramref name="bounds"/>.</summary>
    public TextureCanvas Shape(RectangleF bounds, Func<Vector2, float> signedDistance, Color color)
    {
        ArgumentNullException.ThrowIfNull(signedDistance);
        Clip(Grow(bounds, 1), out var x0, out var y0, out var x1, out var y1);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                Cover(x, y, signedDistance(new Vector2(x + 0.5f, y + 0.5f)), color);
            }
        }

        return this;
    }

    public TextureCanvas Circle(Vector2 center, float radius, Color color)
    {
        Clip(Grow(new RectangleF(center.X - radius, center.Y - radius, radius * 2, radius * 2), 1), out var x0, out var y0, out var x1, out var y1);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                Cover(x, y, Sdf.Circle(new Vector2(x + 0.5f, y + 0.5f), center, radius), color);
            }
        }

        return this;
    }

    /// <summary>The band between radii <paramref name="r0"/> and <paramref name="r1"/>.</summary>
    public TextureCanvas Ring(Vector2 center, float r0, float r1, Color color)
    {
        var inner = MathF.Min(r0, r1);
        var outer = MathF.Max(r0, r1);
        Clip(Grow(new RectangleF(center.X - outer, center.Y - outer, outer * 2, outer * 2), 1), out var x0, out var y0, out var x1, out var y1);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                Cover(x, y, Sdf.Ring(new Vector2(x + 0.5f, y + 0.5f), center, inner, outer), color);
            }
        }

        return this;
    }

    public TextureCanvas RoundedRect(RectangleF rect, float radius, Color fill)
    {
        var c = rect.Center;
        var h = new Vector2(rect.Width / 2, rect.Height / 2);
        Clip(Grow(rect, 1), out var x0, out var y0, out var x1, out var y1);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                Cover(x, y, Sdf.RoundedBox(new Vector2(x + 0.5f, y + 0.5f), c, h, radius), fill);
            }
        }

        return this;
    }

    /// <summary>An outline <paramref name="width"/> pixels wide just inside the rounded rectangle's edge.</summary>
    public TextureCanvas RoundedRectStroke(RectangleF rect, float radius, float width, Color color)
    {
        var c = rect.Center;
        var h = new Vector2(rect.Width / 2, rect.Height / 2);
        var half = width / 2;
        Clip(Grow(rect, 1), out var x0, out var y0, out var x1, out var y1);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var d = Sdf.RoundedBox(new Vector2(x + 0.5f, y + 0.5f), c, h, radius);
                Cover(x, y, MathF.Abs(d + half) - half, color);
            }
        }

        return this;
    }

    /// <summary>A straight stroke <paramref name="width"/> pixels wide with round caps.</summary>
    public TextureCanvas Line(Vector2 a, Vector2 b, float width, Color color)
    {
        var min = Vector2.Min(a, b) - new Vector2(width / 2);
        var max = Vector2.Max(a, b) + new Vector2(width / 2);
        Clip(Grow(new RectangleF(min.X, min.Y, max.X - min.X, max.Y - min.Y), 1), out var x0, out var y0, out var x1, out var y1);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                Cover(x, y, Sdf.Capsule(new Vector2(x + 0.5f, y + 0.5f), a, b, width), color);
            }
        }

        return this;
    }

    /// <summary>Joined round-capped strokes through the points, composited once (no doubled joints).</summary>
    public TextureCanvas Polyline(ReadOnlySpan<Vector2> points, float width, Color color, bool closed = false)
    {
        if (points.Length < 2)
        {
            return this;
        }

        var (min, max) = Extent(points);
        var half = width / 2;
        Clip(Grow(new RectangleF(min.X - half, min.Y - half, max.X - min.X + width, max.Y - min.Y + width), 1), out var x0, out var y0, out var x1, out var y1);
        var last = closed ? points.Length : points.Length - 1;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var d = float.MaxValue;
                for (var i = 0; i < last; i++)
                {
                    d = MathF.Min(d, Sdf.Segment(p, points[i], points[(i + 1) % points.Length]));
                }

                Cover(x, y, d - half, color);
            }
        }

        return this;
    }

    /// <summary>
    /// Fills a polygon (convex or concave, either winding), inside by <paramref name="rule"/>. Pixels
    /// along the outline are covered by 4 × 4 samples so the rule also holds where the outline crosses itself.
    /// </summary>
    public TextureCanvas Polygon(ReadOnlySpan<Vector2> points, Color color, FillRule rule = FillRule.NonZero)
    {
        if (points.Length < 3)
        {
            return this;
        }

        var (min, max) = Extent(points);
        Clip(Grow(new RectangleF(min.X, min.Y, max.X - min.X, max.Y - min.Y), 1), out var x0, out var y0, out var x1, out var y1);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var centre = new Vector2(x + 0.5f, y + 0.5f);
                var d = Sdf.Polygon(centre, points, rule);
                float coverage;
                if (MathF.Abs(d) >= 0.75f)
                {
                    coverage = d < 0 ? 1 : 0;
                }
                else
                {
                    var inside = 0;
                    for (var sy = 0; sy < 4; sy++)
                    {
                        for (var sx = 0; sx < 4; sx++)
                        {
                            if (Sdf.Inside(new Vector2(x + ((sx + 0.5f) / 4), y + ((sy + 0.5f) / 4)), points, rule))
                            {
                                inside++;
                            }
                        }
                    }

                    coverage = inside / 16f;
                }

                if (coverage > 0)
                {
                    Blend(x, y, color, coverage);
                }
            }
        }

        return this;
    }

    /// <summary>
    /// Grain: lightens or darkens each pixel's colour by up to ±<paramref name="amount"/> (alpha kept).
    /// With <paramref name="cellSize"/> above 1 the noise is smooth blotches of about that many pixels,
    /// repeating with the texture so tiled textures stay seamless. Deterministic for a seed.
    /// </summary>
    public TextureCanvas Noise(float amount, int seed, float cellSize = 1)
    {
        var cellsX = Math.Max(1, (int)MathF.Round(Width / MathF.Max(cellSize, 1)));
        var cellsY = Math.Max(1, (int)MathF.Round(Height / MathF.Max(cellSize, 1)));
        var smooth = cellSize > 1;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                float n;
                if (smooth)
                {
                    n = ValueNoise((x + 0.5f) * cellsX / Width, (y + 0.5f) * cellsY / Height, cellsX, cellsY, seed);
                }
                else
                {
                    n = Hash01(x, y, seed);
                }

                var i = ((y * Width) + x) * 4;
                var a = _px[i + 3];
                var delta = (n - 0.5f) * 2 * amount * a;
                _px[i] = Math.Clamp(_px[i] + delta, 0, a);
                _px[i + 1] = Math.Clamp(_px[i + 1] + delta, 0, a);
                _px[i + 2] = Math.Clamp(_px[i + 2] + delta, 0, a);
            }
        }

        return this;
    }

    /// <summary>Scattered single-pixel dots of <paramref name="color"/>, about <paramref name="density"/> of all pixels.</summary>
    public TextureCanvas Speckle(float density, Color color, int seed)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var h = Hash01(x, y, seed ^ 0x5bd1e995);
                if (h < density)
                {
                    Blend(x, y, color, 1 - (h / MathF.Max(density, 1e-6f) * 0.5f));
                }
            }
        }

        return this;
    }

    /// <summary>Copies another texture's pixels in at (x, y), composited source-over.</summary>
    public TextureCanvas Draw(Texture source, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(source);
        for (var sy = 0; sy < source.Height; sy++)
        {
            for (var sx = 0; sx < source.Width; sx++)
            {
                var px = x + sx;
                var py = y + sy;
                if ((uint)px < (uint)Width && (uint)py < (uint)Height)
                {
                    Blend(px, py, source.GetPixel(sx, sy), 1);
                }
            }
        }

        return this;
    }

    /// <summary>The colour drawn so far at a pixel (straight alpha).</summary>
    public Color GetPixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        var a = _px[i + 3];
        return a <= 0 ? Color.Clear : new Color(_px[i] / a, _px[i + 1] / a, _px[i + 2] / a, a);
    }

    /// <summary>Writes the pixels to the texture and calls <see cref="Texture.Apply"/>.</summary>
    public Texture Finish()
    {
        var dst = Texture.Pixels;
        for (var i = 0; i < Width * Height; i++)
        {
            var a = _px[(i * 4) + 3];
            var inv = a > 0 ? 1 / a : 0;
            dst[i * 4] = ToByte(_px[i * 4] * inv);
            dst[(i * 4) + 1] = ToByte(_px[(i * 4) + 1] * inv);
            dst[(i * 4) + 2] = ToByte(_px[(i * 4) + 2] * inv);
            dst[(i * 4) + 3] = ToByte(a);
        }

        BleedIntoTransparent(dst);
        BleedIntoTransparent(dst);
        Texture.Apply();
        return Texture;
    }

    internal static float Hash01(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)seed * 0x9E3779B1u;
            h ^= (uint)x * 0x85EBCA77u;
            h = (h << 13) | (h >> 19);
            h ^= (uint)y * 0xC2B2AE3Du;
            h ^= h >> 16;
            h *= 0x7FEB352Du;
            h ^= h >> 15;
            h *= 0x846CA68Bu;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    private static float ValueNoise(float fx, float fy, int periodX, int periodY, int seed)
    {
        fx -= 0.5f;
        fy -= 0.5f;
        var ix = (int)MathF.Floor(fx);
        var iy = (int)MathF.Floor(fy);
        var tx = fx - ix;
        var ty = fy - iy;
        tx = tx * tx * (3 - (2 * tx));
        ty = ty * ty * (3 - (2 * ty));
        int Wrap(int v, int p) => ((v % p) + p) % p;
        var x0 = Wrap(ix, periodX);
        var x1 = Wrap(ix + 1, periodX);
        var y0 = Wrap(iy, periodY);
        var y1 = Wrap(iy + 1, periodY);
        var a = Hash01(x0, y0, seed);
        var b = Hash01(x1, y0, seed);
        var c = Hash01(x0, y1, seed);
        var d = Hash01(x1, y1, seed);
        return a + ((b - a) * tx) + ((c - a) * ty) + ((a - b - c + d) * tx * ty);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static RectangleF Grow(RectangleF r, float by) => new(r.X - by, r.Y - by, r.Width + (2 * by), r.Height + (2 * by));

    private static (Vector2 Min, Vector2 Max) Extent(ReadOnlySpan<Vector2> points)
    {
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return (min, max);
    }

    private void Clip(RectangleF r, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Math.Clamp((int)MathF.Floor(r.X), 0, Width);
        y0 = Math.Clamp((int)MathF.Floor(r.Y), 0, Height);
        x1 = Math.Clamp((int)MathF.Ceiling(r.XMax), 0, Width);
        y1 = Math.Clamp((int)MathF.Ceiling(r.YMax), 0, Height);
    }

    /// <summary>Coverage from a signed distance at the pixel centre: a one-pixel ramp across the edge.</summary>
    private void Cover(int x, int y, float distance, Color color)
    {
        var coverage = 0.5f - distance;
        if (coverage <= 0)
        {
            return;
        }

        Blend(x, y, color, MathF.Min(coverage, 1));
    }

    /// <summary>Source-over of a straight-alpha colour at a coverage.</summary>
    private void Blend(int x, int y, Color c, float coverage)
    {
        var a = Math.Clamp(c.A * coverage, 0, 1);
        if (a <= 0)
        {
            return;
        }

        var i = ((y * Width) + x) * 4;
        var keep = 1 - a;
        _px[i] = (c.R * a) + (_px[i] * keep);
        _px[i + 1] = (c.G * a) + (_px[i + 1] * keep);
        _px[i + 2] = (c.B * a) + (_px[i + 2] * keep);
        _px[i + 3] = a + (_px[i + 3] * keep);
    }

    /// <summary>Gives fully transparent pixels next to visible ones the mean colour of those neighbours.</summary>
    private void BleedIntoTransparent(byte[] dst)
    {
        var copy = (byte[])dst.Clone();
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var i = ((y * Width) + x) * 4;
                if (copy[i + 3] != 0)
                {
                    continue;
                }

                int r = 0, g = 0, b = 0, w = 0;
                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var nx = x + dx;
                        var ny = y + dy;
                        if ((uint)nx >= (uint)Width || (uint)ny >= (uint)Height)
                        {
                            continue;
                        }

                        var j = ((ny * Width) + nx) * 4;
                        int na = copy[j + 3];
                        if (na == 0 && (copy[j] | copy[j + 1] | copy[j + 2]) == 0)
                        {
                            continue;
                        }

                        var weight = Math.Max(na, 1);
                        r += copy[j] * weight;
                        g += copy[j + 1] * weight;
                        b += copy[j + 2] * weight;
                        w += weight;
                    }
                }

                if (w > 0)
                {
                    dst[i] = (byte)(r / w);
                    dst[i + 1] = (byte)(g / w);
                    dst[i + 2] = (byte)(b / w);
                }
            }
        }
    }
}
