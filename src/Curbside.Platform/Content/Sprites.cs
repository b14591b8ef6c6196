using System.Numerics;
using Curbside.Platform.Rendering;

namespace Curbside.Platform.Content;

/// <summary>
/// UI sprites drawn at start-up, each on its own clamped, bilinear texture with the pivot in the middle.
/// Cache them through <see cref="ContentKit"/> so equal requests share one sprite.
/// </summary>
public static class Sprites
{
    /// <summary>
    /// A rounded panel, nine-sliced: its border (left, bottom, right, top) covers the rounded corners and
    /// the outline, so it stretches to any size without bending them. <paramref name="outlineWidth"/> 0
    /// draws no outline.
    /// </summary>
    public static Sprite RoundedPanel(int width, int height, float radius, Color fill, Color outline = default, float outlineWidth = 0)
    {
        var canvas = new TextureCanvas(width, height, "panel");
        var rect = new RectangleF(0, 0, width, height);
        canvas.RoundedRect(rect, radius, fill);
        if (outlineWidth > 0 && outline.A > 0)
        {
            canvas.RoundedRectStroke(rect, radius, outlineWidth, outline);
        }

        var border = (float)Math.Min(Math.Ceiling(MathF.Max(radius, outlineWidth)) + 1, (Math.Min(width, height) - 1) / 2);
        return Make(canvas, "panel", new Vector4(border));
    }

    /// <summary>A filled anti-aliased disc filling the square.</summary>
    public static Sprite Circle(int size, Color color)
    {
        var canvas = new TextureCanvas(size, size, "circle");
        canvas.Circle(new Vector2(size / 2f), size / 2f, color);
        return Make(canvas, "circle", default);
    }

    /// <summary>A ring (outline of a circle) of the given stroke width.</summary>
    public static Sprite Ring(int size, float strokeWidth, Color color)
    {
        var canvas = new TextureCanvas(size, size, "ring");
        canvas.Ring(new Vector2(size / 2f), (size / 2f) - strokeWidth, size / 2f, color);
        return Make(canvas, "ring", default);
    }

    /// <summary>An icon in a size × size square.</summary>
    public static Sprite Icon(IconKind kind, int size, Color color)
    {
        var name = "icon " + kind;
        var canvas = new TextureCanvas(size, size, name);
        Icons.Draw(canvas, kind, new RectangleF(0, 0, size, size), color);
        return Make(canvas, name, default);
    }

    /// <summary>White with alpha falling smoothly from 1 at the centre to 0 at the edge (particles, glows).</summary>
    public static Sprite SoftDot(int size)
    {
        var canvas = new TextureCanvas(size, size, "soft dot");
        var c = size / 2f;
        canvas.Paint(p =>
        {
            var t = Vector2.Distance(p, new Vector2(c)) / c;
            var a = t >= 1 ? 0 : (1 - (t * t)) * (1 - (t * t));
            return Color.White.WithAlpha(a);
        });

        return Make(canvas, "soft dot", default);
    }

    /// <summary>A linear gradient rectangle (angle as in <see cref="TextureCanvas.LinearGradient"/>).</summary>
    public static Sprite Gradient(int width, int height, Color from, Color to, float angleDegrees = 90)
    {
        var canvas = new TextureCanvas(width, height, "gradient");
        canvas.LinearGradient(from, to, angleDegrees);
        return Make(canvas, "gradient", default);
    }

    private static Sprite Make(TextureCanvas canvas, string name, Vector4 border)
    {
        var texture = canvas.Finish();
        texture.Wrap = TextureWrap.Clamp;
        texture.Filter = TextureFilter.Bilinear;
        return new Sprite(texture, name, border: border);
    }
}
