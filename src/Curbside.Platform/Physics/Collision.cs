using System.Numerics;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Physics;

public enum ContactPhase
{
    Enter,
    Stay,
    Exit,
}

/// <summary>
/// What a behaviour learns about a collision: the other collider and how hard it was. The physics world
/// reuses one instance per touching pair and side, so read it inside the callback (copy what you keep).
/// </summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 relativeVelocity, Vector3 impulse)
    {
        Collider = collider;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; }

    /// <summary>The scene object of the other collider.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The body of the other collider; none when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>
    /// Velocity of the other body relative to this one at the contact, as it was before the fixed step
    /// (so an Enter tells the speed of the impact).
    /// </summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>
    /// Total normal impulse (N·s) the contact applied to this side's body during the fixed step; it
    /// points away from the other collider. Zero in an Exit and while both bodies sleep.
    /// </summary>
    public Vector3 Impulse { get; internal set; }

    /// <summary>A contact point in world space.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>The contact normal there, pointing from the other collider toward this one.</summary>
    public Vector3 Normal { get; internal set; }
}
