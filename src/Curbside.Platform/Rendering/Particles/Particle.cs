using System.Numerics;

namespace Curbside.Platform.Rendering.Particles;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Current side length of its quad in metres.</summary>
    public float Size;

    /// <summary>Turn of its quad about the view axis, degrees.</summary>
    public float Rotation;

    public float AngularVelocity;

    /// <summary>Current colour (start colour times the colour over lifetime).</summary>
    public Color Color;

    public Color StartColor;
    public float StartSize;
    public float Age;
    public float Lifetime;
}
