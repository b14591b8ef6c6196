namespace Curbside.Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over the time it was added for (mass matters).</summary>
    Force,

    /// <summary>An acceleration in m/s², acting over the time it was added for (mass does not matter).</summary>
    Acceleration,

    /// <summary>An impulse in N·s, applied once (mass matters).</summary>
    Impulse,

    /// <summary>A change of velocity in m/s, applied once (mass does not matter).</summary>
    VelocityChange,
}
