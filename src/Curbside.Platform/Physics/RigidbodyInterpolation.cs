namespace Curbside.Platform.Physics;

/// <summary>How the transform of a dynamic body is drawn between fixed steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>The transform jumps from one fixed-step pose to the next.</summary>
    None,

    /// <summary>The transform shows the pose between the last two fixed steps that the current time falls at.</summary>
    Interpolate,
}
