namespace Curbside.Platform.Animation;

/// <summary>What a clip's binding drives on its target transform.</summary>
public enum AnimatedProperty
{
    LocalPosition,

    /// <summary>The local rotation, keyed as quaternions (slerp between keys).</summary>
    LocalRotation,

    /// <summary>The local rotation, keyed as Euler angles in degrees (each angle interpolated, so a key may turn past 180°).</summary>
    LocalEulerAngles,

    LocalScale,
}
