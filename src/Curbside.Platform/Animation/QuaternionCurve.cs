using System.Numerics;

namespace Curbside.Platform.Animation;

/// <summary>Keys of a rotation; spherical linear interpolation (the short way round) between keys.</summary>
public sealed class QuaternionCurve : AnimationCurve<Quaternion>
{
    protected override Quaternion EmptyValue => Quaternion.Identity;

    protected override Quaternion Prepare(Quaternion value) => Quaternion.Normalize(value);

    protected override Quaternion Interpolate(int segment, float fraction) =>
        Quaternion.Slerp(KeyAt(segment).Value, KeyAt(segment + 1).Value, fraction);
}
