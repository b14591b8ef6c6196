/*
 * Draws an icon by asking, for a point, how far it lies from the icon's edge. Draw fits a square
 * into the target, gets the distance function from Shape and gives the canvas a version of it
 * scaled to pixels. The functions combine Sdf primitives by union and subtraction, where order
 * matters: a part added after a cut is not cut by it. Outlines are built once as static arrays and
 * only read afterwards, while the functions run for each point sampled and so avoid heap
 * allocation.
 */
using System.Numerics;
using Curbside.Platform.Rendering;

namespace Curbside.Platform.Content;

/// <summary>
/// Flat vector icons drawn with a <see cref="TextureCanvas"/> into a square fitted and centred in a
/// rectangle, in one colour (the coin adds a darker shade of it). Each icon is a signed-distance shape
/// designed on a unit square (y down) with a margin of about a tenth, so edges stay crisp at any size.
/// </summary>
public static class Icons
{
    private static readonly Vector2[] ArrowShape =
    {
        new(0.2f, 0.435f), new(0.5f, 0.435f), new(0.5f, 0.25f), new(0.8f, 0.5f),
        new(0.5f, 0.75f), new(0.5f, 0.565f), new(0.2f, 0.565f),
    };

    private static readonly Vector2[] PlayShape = { new(0.34f, 0.24f), new(0.76f, 0.5f), new(0.34f, 0.76f) };

    /// <summary>
    /// Roof tip at the top, eaves at y 0.47, walls down to 0.85. Shape grows this by 0.02 and cuts
    /// a door reaching y 0.89, past the grown floor at 0.87, so the doorway is open at the bottom.
    /// </summary>
    private static readonly Vector2[] HomeShape =
    {
        new(0.5f, 0.15f), new(0.87f, 0.47f), new(0.78f, 0.47f), new(0.78f, 0.85f),
        new(0.22f, 0.85f), new(0.22f, 0.47f), new(0.13f, 0.47f),
    };

    /// <summary>
    /// The centre is below the middle because the top point reaches 0.41 up but the two lowest only
    /// about 0.33 down; the points then span y 0.12 to 0.86.
    /// </summary>
    private static readonly Vector2[] StarShape = StarPoints(new Vector2(0.5f, 0.53f), 0.41f, 0.19f);

    private static readonly Vector2[] CoinStar = StarPoints(new Vector2(0.5f, 0.515f), 0.17f, 0.08f);

    /// <summary>
    /// Runs from the bottom up the right side to the main tip at (0.58, 0.07), down into the notch
    /// at (0.4, 0.37), over the small tip at (0.32, 0.27) and back down the left.
    /// </summary>
    private static readonly Vector2[] FlameOuter =
    {
        new(0.5f, 0.9f), new(0.62f, 0.885f), new(0.71f, 0.82f), new(0.765f, 0.72f), new(0.775f, 0.6f),
        new(0.75f, 0.48f), new(0.69f, 0.36f), new(0.62f, 0.26f), new(0.58f, 0.17f), new(0.58f, 0.07f),
        new(0.5f, 0.13f), new(0.43f, 0.21f), new(0.4f, 0.3f), new(0.4f, 0.37f), new(0.35f, 0.34f),
        new(0.32f, 0.27f), new(0.27f, 0.36f), new(0.235f, 0.47f), new(0.225f, 0.6f), new(0.24f, 0.71f),
        new(0.295f, 0.815f), new(0.385f, 0.88f),
    };

    /// <summary>
    /// Only the pointed part of the inner flame. Shape repeats this centre and radius for the
    /// circle that completes it, so change both together.
    /// </summary>
    private static readonly Vector2[] FlameInner = Teardrop(new Vector2(0.5f, 0.72f), 0.11f, new Vector2(0.53f, 0.45f));

    private static readonly Vector2[] PedalPad = { new(0.3f, 0.14f), new(0.7f, 0.14f), new(0.64f, 0.74f), new(0.36f, 0.74f) };

    /// <summary>
    /// Static fields are initialised in order, so the array builders used above must not read this:
    /// they would see (0, 0).
    /// </summary>
    private static readonly Vector2 Mid = new(0.5f, 0.5f);

    /// <summary>Draws <paramref name="kind"/> into <paramref name="rect"/> (pixels, origin top-left).</summary>
    public static void Draw(TextureCanvas canvas, IconKind kind, RectangleF rect, Color color)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var size = MathF.Min(rect.Width, rect.Height);
        var origin = rect.Center - new Vector2(size / 2);
        var area = new RectangleF(origin.X, origin.Y, size, size);
        var shape = Shape(kind);
        // Pixels are mapped to the unit square for the lookup, and the distance is multiplied back
        // so the canvas gets it in pixels. In a 40 by 20 rectangle at (0, 0), size is 20 and
        // origin (10, 0), so pixel (20, 10) maps to (0.5, 0.5).
        canvas.Shape(area, p => shape((p - origin) / size) * size, color);
        if (kind == IconKind.Coin)
        {
            var darker = new Color(color.R * 0.8f, color.G * 0.72f, color.B * 0.6f, color.A);
            // Painted over the full disc of radius 0.42; the face stops at 0.31 and leaves out the
            // star, so the rim and star keep the first colour.
            canvas.Shape(area, p => CoinFace((p - origin) / size) * size, darker);
        }
    }

    /// <summary>The icon's signed distance on the unit square (y down), negative inside.</summary>
    public static Func<Vector2, float> Shape(IconKind kind) => kind switch
    {
        IconKind.ArrowRight => q => Arrow(q),
        IconKind.ArrowLeft => q => Arrow(Turn(q, 180)),
        IconKind.ArrowUp => q => Arrow(Turn(q, -90)),
        IconKind.ArrowDown => q => Arrow(Turn(q, 90)),
        IconKind.ChevronRight => q => Chevron(q),
        IconKind.ChevronLeft => q => Chevron(Turn(q, 180)),
        IconKind.ChevronUp => q => Chevron(Turn(q, -90)),
        IconKind.ChevronDown => q => Chevron(Turn(q, 90)),
        IconKind.Play => q => Sdf.Polygon(q, PlayShape) - 0.05f,
        IconKind.Pause => q => Sdf.Union(
            Sdf.RoundedBox(q, new Vector2(0.35f, 0.5f), new Vector2(0.09f, 0.3f), 0.05f),
            Sdf.RoundedBox(q, new Vector2(0.65f, 0.5f), new Vector2(0.09f, 0.3f), 0.05f)),
        IconKind.Gear => Gear,
        IconKind.LockClosed => q => Lock(q, false),
        IconKind.LockOpen => q => Lock(q, true),
        IconKind.Coin => q => Sdf.Circle(q, Mid, 0.42f),
        IconKind.Star => q => Sdf.Polygon(q, StarShape) - 0.025f,
        IconKind.Check => q => Stroke(q, 0.14f, new(0.21f, 0.53f), new(0.41f, 0.72f), new(0.8f, 0.31f)),
        IconKind.Cross => q => Sdf.Union(
            Sdf.Capsule(q, new(0.26f, 0.26f), new(0.74f, 0.74f), 0.14f),
            Sdf.Capsule(q, new(0.74f, 0.26f), new(0.26f, 0.74f), 0.14f)),
        IconKind.SteeringWheel => SteeringWheel,
        IconKind.Pedal => Pedal,
        IconKind.Nitro => Nitro,
        IconKind.Flame => q => Sdf.Subtract(
            Sdf.Polygon(q, FlameOuter) - 0.01f,
            Sdf.Union(Sdf.Polygon(q, FlameInner), Sdf.Circle(q, new Vector2(0.5f, 0.72f), 0.11f))),
        IconKind.Camera => Camera,
        IconKind.Reset => Reset,
        IconKind.Home => q => Sdf.Subtract(
            Sdf.Polygon(q, HomeShape) - 0.02f,
            Sdf.RoundedBox(q, new Vector2(0.5f, 0.76f), new Vector2(0.08f, 0.13f), 0.03f)),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not an icon."),
    };

    /// <summary>
    /// Subtracting from a signed distance moves the edge outwards and rounds the corners: the tip
    /// at x 0.8 ends at 0.835. The other polygon icons use the same step.
    /// </summary>
    private static float Arrow(Vector2 q) => Sdf.Polygon(q, ArrowShape) - 0.035f;

    private static float Chevron(Vector2 q) => Stroke(q, 0.15f, new(0.39f, 0.21f), new(0.66f, 0.5f), new(0.39f, 0.79f));

    /// <summary>
    /// The nearer of the two segments counts, so the bend and both ends come out round, half the
    /// width from the line.
    /// </summary>
    private static float Stroke(Vector2 q, float width, Vector2 a, Vector2 b, Vector2 c) =>
        MathF.Min(Sdf.Segment(q, a, b), Sdf.Segment(q, b, c)) - (width / 2);

    /// <summary>Turns the point about the centre, so a right-pointing design points the other ways.</summary>
    private static Vector2 Turn(Vector2 q, float degrees)
    {
        // The sample point is turned, not the shape, so the turn runs opposite to the icon's. For
        // up, (0.5, 0.2) has d = (0, -0.3), which becomes (0.3, 0) and lands on the right-pointing
        // tip at (0.8, 0.5). The 180 case only mirrors x, which is enough because the arrow and
        // chevron are symmetric about y 0.5.
        var d = q - Mid;
        return degrees switch
        {
            180 => Mid + new Vector2(-d.X, d.Y),
            -90 => Mid + new Vector2(-d.Y, d.X),
            _ => Mid + new Vector2(d.Y, -d.X),
        };
    }

    private static float Gear(Vector2 q)
    {
        var d = q - Mid;
        const int Teeth = 8;
        var sector = 2 * MathF.PI / Teeth;
        // Folds the angles into one sector centred on 0, so a single tooth on the right stands for
        // all eight. With 45 degree sectors, 50 becomes 72.5, then 27.5, then 5. Floor, unlike
        // truncation, also brings negative angles into range: -50 becomes -5.
        var angle = MathF.Atan2(d.Y, d.X) + (sector / 2);
        angle -= MathF.Floor(angle / sector) * sector;
        angle -= sector / 2;
        var local = d.Length() * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var tooth = Sdf.RoundedBox(local, new Vector2(0.36f, 0), new Vector2(0.075f, 0.075f), 0.025f);
        var body = Sdf.Circle(q, Mid, 0.31f);
        return Sdf.Subtract(Sdf.Union(body, tooth), Sdf.Circle(q, Mid, 0.12f));
    }

    private static float Lock(Vector2 q, bool open)
    {
        var body = Sdf.RoundedBox(q, new Vector2(0.5f, 0.665f), new Vector2(0.29f, 0.215f), 0.07f);
        var keyhole = Sdf.Union(
            Sdf.Circle(q, new Vector2(0.5f, 0.63f), 0.06f),
            Sdf.Capsule(q, new Vector2(0.5f, 0.63f), new Vector2(0.5f, 0.74f), 0.055f));
        // Opening raises the bow by 0.1 and leaves out the right leg below, while the left leg
        // still runs down to y 0.5 and holds the shackle to the body.
        var top = open ? 0.27f : 0.37f;
        var shackle = Sdf.Arc(q, new Vector2(0.5f, top), 0.165f, 180, 180, 0.1f);
        shackle = Sdf.Union(shackle, Sdf.Capsule(q, new Vector2(0.335f, top), new Vector2(0.335f, 0.5f), 0.1f));
        if (!open)
        {
            shackle = Sdf.Union(shackle, Sdf.Capsule(q, new Vector2(0.665f, top), new Vector2(0.665f, 0.5f), 0.1f));
        }

        return Sdf.Union(Sdf.Subtract(body, keyhole), shackle);
    }

    /// <summary>The coin's inner, darker face: a disc with a raised star left out.</summary>
    private static float CoinFace(Vector2 q) => Sdf.Subtract(Sdf.Circle(q, Mid, 0.31f), Sdf.Polygon(q, CoinStar) - 0.015f);

    private static float SteeringWheel(Vector2 q)
    {
        var rim = Sdf.Ring(q, Mid, 0.31f, 0.42f);
        var hub = Sdf.Circle(q, new Vector2(0.5f, 0.53f), 0.1f);
        // The spokes end 0.36 to 0.37 from the middle, inside the rim's band of 0.31 to 0.42, so
        // they join it without a gap.
        var spokes = Sdf.Union(
            Sdf.Capsule(q, new Vector2(0.5f, 0.53f), new Vector2(0.13f, 0.5f), 0.1f),
            Sdf.Capsule(q, new Vector2(0.5f, 0.53f), new Vector2(0.87f, 0.5f), 0.1f));
        spokes = Sdf.Union(spokes, Sdf.Capsule(q, new Vector2(0.5f, 0.53f), new Vector2(0.5f, 0.86f), 0.1f));
        return Sdf.Union(rim, Sdf.Union(hub, spokes));
    }

    private static float Pedal(Vector2 q)
    {
        var pad = Sdf.Polygon(q, PedalPad) - 0.06f;
        var grooves = float.MaxValue;
        for (var i = 0; i < 4; i++)
        {
            var y = 0.24f + (i * 0.13f);
            // Grooves shorten with the pad's taper: half-lengths go from 0.15 at y 0.24 to 0.105
            // at y 0.63, staying inside its sides.
            var half = 0.15f - (i * 0.015f);
            grooves = MathF.Min(grooves, Sdf.Capsule(q, new Vector2(0.5f - half, y), new Vector2(0.5f + half, y), 0.05f));
        }

        var hinge = Sdf.Capsule(q, new Vector2(0.38f, 0.9f), new Vector2(0.62f, 0.9f), 0.08f);
        return Sdf.Union(Sdf.Subtract(pad, grooves), hinge);
    }

    private static float Nitro(Vector2 q)
    {
        var body = Sdf.RoundedBox(q, new Vector2(0.5f, 0.6f), new Vector2(0.19f, 0.29f), 0.15f);
        var neck = Sdf.RoundedBox(q, new Vector2(0.5f, 0.27f), new Vector2(0.065f, 0.08f), 0.02f);
        var valve = Sdf.RoundedBox(q, new Vector2(0.5f, 0.15f), new Vector2(0.15f, 0.045f), 0.03f);
        var band = Sdf.Union(
            Sdf.RoundedBox(q, new Vector2(0.5f, 0.5f), new Vector2(0.25f, 0.018f), 0),
            Sdf.RoundedBox(q, new Vector2(0.5f, 0.72f), new Vector2(0.25f, 0.018f), 0));
        return Sdf.Union(Sdf.Subtract(body, band), Sdf.Union(neck, valve));
    }

    private static float Camera(Vector2 q)
    {
        var body = Sdf.RoundedBox(q, new Vector2(0.5f, 0.58f), new Vector2(0.38f, 0.24f), 0.08f);
        var top = Sdf.RoundedBox(q, new Vector2(0.5f, 0.32f), new Vector2(0.14f, 0.08f), 0.04f);
        var shell = Sdf.Union(body, top);
        shell = Sdf.Subtract(shell, Sdf.Circle(q, new Vector2(0.5f, 0.59f), 0.17f));
        shell = Sdf.Subtract(shell, Sdf.Circle(q, new Vector2(0.765f, 0.44f), 0.035f));
        // The lens disc goes in after the 0.17 hole is cut, leaving a clear ring 0.065 wide; added
        // earlier, the cut would remove it.
        return Sdf.Union(shell, Sdf.Circle(q, new Vector2(0.5f, 0.59f), 0.105f));
    }

    private static float Reset(Vector2 q)
    {
        var c = new Vector2(0.5f, 0.53f);
        const float Radius = 0.28f;
        const float Start = -55f;
        // Sweeping 290 degrees from -55 ends at 235, which leaves a 70 degree gap centred on the
        // top, as y points down.
        var arc = Sdf.Arc(q, c, Radius, Start, 290, 0.11f);
        var theta = Start * MathF.PI / 180f;
        var radial = new Vector2(MathF.Cos(theta), MathF.Sin(theta));
        // The tangent at the arc's start, pointing back into the gap. The head's tip lies 0.15
        // along it and its base 0.05 behind, so the head overlaps the stroke.
        var along = new Vector2(radial.Y, -radial.X);
        var p = c + (radial * Radius);
        Span<Vector2> head = stackalloc Vector2[]
        {
            p + (along * 0.15f),
            p - (along * 0.05f) + (radial * 0.15f),
            p - (along * 0.05f) - (radial * 0.15f),
        };
        return Sdf.Union(arc, Sdf.Polygon(q, head) - 0.015f);
    }

    private static Vector2[] StarPoints(Vector2 centre, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts straight up and steps 36 degrees, with even points on the outer radius and
            // odd ones on the inner.
            var a = (-90f + (i * 36f)) * MathF.PI / 180f;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = centre + (r * new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }

        return pts;
    }

    /// <summary>A triangle from a tip to the points where its sides touch a circle (union it with the circle).</summary>
    private static Vector2[] Teardrop(Vector2 centre, float radius, Vector2 tip)
    {
        var v = tip - centre;
        var l = v.Length();
        var dir = v / l;
        // A side meets the radius at a right angle where it touches the circle, so the cosine of
        // the angle at the centre is radius / l. The tip must lie outside the circle: nearer than
        // the radius, Acos gives NaN. For the flame, l is about 0.272 and the angle about 66
        // degrees.
        var beta = MathF.Acos(radius / l);
        Vector2 Rotate(Vector2 d, float a) => new((d.X * MathF.Cos(a)) - (d.Y * MathF.Sin(a)), (d.X * MathF.Sin(a)) + (d.Y * MathF.Cos(a)));
        return new[] { tip, centre + (Rotate(dir, beta) * radius), centre + (Rotate(dir, -beta) * radius) };
    }
}
