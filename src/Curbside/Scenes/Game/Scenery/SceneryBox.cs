using System.Numerics;

namespace Curbside.Scenes.Game.Scenery;

/// <summary>
/// A rectangle on the ground, as the level files turn theirs: centred on <see cref="Centre"/> (x, z),
/// <see cref="Width"/> across the heading <see cref="Yaw"/> (degrees from +z toward +x), <see cref="Length"/> along it.
/// </summary>
internal readonly record struct SceneryBox(Vector2 Centre, float Yaw, float Width, float Length)
{
    /// <summary>The unit vector along the heading, as (x, z).</summary>
    public Vector2 Along => AlongOf(Yaw);

    /// <summary>The unit vector across the heading (to its right), as (x, z).</summary>
    public Vector2 Across => new(Along.Y, -Along.X);

    public static Vector2 AlongOf(float yaw)
    {
        var r = yaw * (MathF.PI / 180f);
        return new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    /// <summary>The heading of a direction on the ground.</summary>
    public static float YawOf(Vector2 direction) => MathF.Atan2(direction.X, direction.Y) * (180f / MathF.PI);

    /// <summary>Whether <paramref name="point"/> lies inside the box grown by <paramref name="margin"/> on every side.</summary>
    public bool Contains(Vector2 point, float margin = 0)
    {
        var d = point - Centre;
        return MathF.Abs(Vector2.Dot(d, Across)) < (Width / 2f) + margin && MathF.Abs(Vector2.Dot(d, Along)) < (Length / 2f) + margin;
    }

    /// <summary>Whether the two boxes overlap once this one is grown by <paramref name="margin"/> (separating axes).</summary>
    public bool Overlaps(SceneryBox other, float margin = 0)
    {
        Span<Vector2> axes = [Across, Along, other.Across, other.Along];
        var d = other.Centre - Centre;
        foreach (var axis in axes)
        {
            var mine = Reach(axis) + margin;
            var theirs = other.Reach(axis);
            if (MathF.Abs(Vector2.Dot(d, axis)) >= mine + theirs)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>How far the box reaches from its centre along a unit axis.</summary>
    private float Reach(Vector2 axis) =>
        (MathF.Abs(Vector2.Dot(Across, axis)) * Width / 2f) + (MathF.Abs(Vector2.Dot(Along, axis)) * Length / 2f);
}
