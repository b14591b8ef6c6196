using System.Numerics;

namespace Curbside.Platform.Input;

/// <summary>The device acceleration a tilted phone reports, in g: lying flat on its back it is (0, 0, -1).</summary>
public static class DeviceTilt
{
    /// <summary>How far the desktop's tilt keys tilt the device along one axis, in g: the most a key-driven tilt gives.</summary>
    public const float KeyTilt = 0.6f;

    public static readonly Vector3 Flat = new(0, 0, -1);

    /// <summary>
    /// The acceleration of a device tilted so that gravity has <paramref name="xy"/> along its x and y
    /// axes; z makes up the rest of 1 g (the screen still faces up).
    /// </summary>
    public static Vector3 FromXY(Vector2 xy) => new(xy.X, xy.Y, -MathF.Sqrt(MathF.Max(0f, 1f - xy.LengthSquared())));
}
