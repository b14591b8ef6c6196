namespace Curbside.Platform.Animation;

/// <summary>How a curve moves between two keys.</summary>
public enum CurveInterpolation
{
    /// <summary>A straight line from key to key (for rotations: slerp).</summary>
    Linear,

    /// <summary>
    /// A cubic through every key with automatic tangents (Catmull-Rom, spaced by the key times), so
    /// the speed has no jumps at the keys: a camera path glides through its waypoints.
    /// </summary>
    Smooth,
}
