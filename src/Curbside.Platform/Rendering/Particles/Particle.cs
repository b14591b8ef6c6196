using System.Numerics;

namespace Curbside.Platform.Rendering.Particles;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;

    /// <summary>Metres per second along the axes of the system's simulation space (world, or the emitter's own for local space).</summary>
    public Vector3 Velocity;

    /// <summary>Current side length of its quad in metres.</summary>
    public float Size;

    /// <summary>Turn of its quad about the view axis, degrees.</summary>
    public float Rotation;

    /// <summary>Degrees per second.</summary>
    public float AngularVelocity;

    /// <summary>Current colour (start colour times the colour over lifetime).</summary>
    public Color Color;

    public Color StartColor;
    public float StartSize;
    public float Age;
    public float Lifetime;

    /// <summary>Where the simulation keeps it: the world position, or the position relative to the emitter for local space.</summary>
    internal Vector3 SimulatedPosition;
}
