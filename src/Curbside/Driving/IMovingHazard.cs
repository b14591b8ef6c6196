using System.Numerics;

namespace Curbside.Driving;

/// <summary>
/// Something that moves on its own and hurts the vehicle it meets (a traffic car, a sliding gate): it
/// can say where it will be, so a driver can wait for a gap instead of driving into it.
/// </summary>
public interface IMovingHazard
{
    /// <summary>
    /// Whether, <paramref name="seconds"/> from now, the hazard's footprint on the ground, grown by
    /// <paramref name="margin"/> metres on every side, covers <paramref name="point"/> (its height ignored).
    /// </summary>
    bool Covers(Vector3 point, float margin, float seconds);

    /// <summary>
    /// A quick bound: false when the hazard cannot come within <paramref name="radius"/> metres of
    /// <paramref name="point"/> in the next <paramref name="seconds"/> (so a driver need not ask it more).
    /// </summary>
    bool MayReach(Vector3 point, float radius, float seconds);
}

/// <summary>The footprint test the hazards share: a box on the ground turned by its heading.</summary>
public static class HazardFootprint
{
    /// <summary>
    /// Whether <paramref name="point"/> lies within the box centred on <paramref name="centre"/> with
    /// half-sizes <paramref name="halfWidth"/> across <paramref name="forward"/> and
    /// <paramref name="halfLength"/> along it, each grown by <paramref name="margin"/>.
    /// </summary>
    public static bool Contains(Vector3 centre, Vector3 forward, float halfWidth, float halfLength, float margin, Vector3 point)
    {
        var along = new Vector2(forward.X, forward.Z);
        along = along.LengthSquared() > 1e-8f ? Vector2.Normalize(along) : Vector2.UnitY;
        var offset = new Vector2(point.X - centre.X, point.Z - centre.Z);
        var lengthwise = Vector2.Dot(offset, along);
        var sideways = (offset.X * along.Y) - (offset.Y * along.X);
        return MathF.Abs(lengthwise) <= halfLength + margin && MathF.Abs(sideways) <= halfWidth + margin;
    }
}
