using System.Numerics;
using Curbside.Platform.Rendering;

namespace Curbside.Platform.Content;

/// <summary>
/// Painted lines as thin upward quads <see cref="Lift"/> above the ground (so they never z-fight with
/// it); give them a white or yellow material. uv runs 0..1 across each line and in metres along it.
/// </summary>
public static class RoadMarkings
{
    /// <summary>How far markings float above the surface they are painted on: 1 cm.</summary>
    public const float Lift = 0.01f;

    /// <summary>A dashed line along Z at x = 0 from z = 0 to <paramref name="length"/>, starting with a dash.</summary>
    public static Mesh CentreLine(float length, float lineWidth = 0.12f, float dash = 3f, float gap = 3f)
    {
        var b = new MeshBuilder();
        Dashed(b, new Vector2(0, 0), new Vector2(0, length), lineWidth, dash, gap);
        return b.Build("centre line");
    }

    /// <summary>Two solid lines along Z (z = 0..length), <paramref name="inset"/> metres inside the road's edges.</summary>
    public static Mesh EdgeLines(float length, float roadWidth, float lineWidth = 0.15f, float inset = 0.3f)
    {
        var b = new MeshBuilder(8);
        var x = (roadWidth / 2) - inset - (lineWidth / 2);
        Strip(b, -x - (lineWidth / 2), -x + (lineWidth / 2), 0, length);
        Strip(b, x - (lineWidth / 2), x + (lineWidth / 2), 0, length);
        return b.Build("edge lines");
    }

    /// <summary>
    /// A parking bay centred on the origin, <paramref name="width"/> across X and <paramref name="length"/>
    /// along Z: side lines on x = ±width/2 and a back line on z = +length/2, open towards -Z (the way in).
    /// </summary>
    public static Mesh ParkingBay(float width, float length, float lineWidth = 0.1f)
    {
        var b = new MeshBuilder(12);
        AddParkingBay(b, Vector2.Zero, width, length, lineWidth);
        return b.Build("parking bay");
    }

    /// <summary>Adds a <see cref="ParkingBay"/> outline centred on (x, z) to a builder.</summary>
    public static void AddParkingBay(MeshBuilder builder, Vector2 centre, float width, float length, float lineWidth)
    {
        ArgumentNullException.ThrowIfNull(builder);
        float x = width / 2, z = length / 2, w = lineWidth / 2;
        Strip(builder, centre.X - x - w, centre.X - x + w, centre.Y - z, centre.Y + z - w);
        Strip(builder, centre.X + x - w, centre.X + x + w, centre.Y - z, centre.Y + z - w);
        Strip(builder, centre.X - x - w, centre.X + x + w, centre.Y + z - w, centre.Y + z + w);
    }

    /// <summary>A dashed line between two ground points (x, z), dashes of <paramref name="dash"/> metres.</summary>
    public static void Dashed(MeshBuilder builder, Vector2 from, Vector2 to, float lineWidth, float dash, float gap)
    {
        ArgumentNullException.ThrowIfNull(builder);
        var length = Vector2.Distance(from, to);
        if (length <= 0 || dash <= 0)
        {
            return;
        }

        var dir = (to - from) / length;
        for (var s = 0f; s < length; s += dash + MathF.Max(gap, 0))
        {
            Line(builder, from + (dir * s), from + (dir * MathF.Min(s + dash, length)), lineWidth);
        }
    }

    /// <summary>A solid line between two ground points (x, z).</summary>
    public static void Line(MeshBuilder builder, Vector2 from, Vector2 to, float lineWidth)
    {
        ArgumentNullException.ThrowIfNull(builder);
        var d = to - from;
        var length = d.Length();
        if (length <= 0)
        {
            return;
        }

        d /= length;

        // Right of the direction on the ground (x right, z forward).
        var right = new Vector2(d.Y, -d.X) * (lineWidth / 2);
        Vector3 P(Vector2 p) => new(p.X, Lift, p.Y);
        builder.Quad(
            P(from - right),
            P(to - right),
            P(to + right),
            P(from + right),
            new Vector2(0, 0),
            new Vector2(0, length),
            new Vector2(1, length),
            new Vector2(1, 0));
    }

    private static void Strip(MeshBuilder b, float x0, float x1, float z0, float z1) =>
        Line(b, new Vector2((x0 + x1) / 2, z0), new Vector2((x0 + x1) / 2, z1), x1 - x0);
}
