using System.Numerics;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Physics;

public enum ContactPhase
{
    Enter,
    Stay,
    Exit,
}

/// <summary>What a behaviour learns about a collision: the other collider and how hard it was.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 relativeVelocity, Vector3 impulse)
    {
        Collider = collider;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The scene object of the other collider.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of the other body relative to this one at the contact.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>Total impulse applied to resolve the contact in the step.</summary>
    public Vector3 Impulse { get; }
}
