using System.Numerics;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Physics;

/// <summary>Where a ray or a swept sphere met a collider.</summary>
public struct RaycastHit
{
    /// <summary>The world point that was hit.</summary>
    public Vector3 Point { get; set; }

    /// <summary>The surface normal there, pointing out of the collider that was hit.</summary>
    public Vector3 Normal { get; set; }

    /// <summary>Distance from the origin along the (unit) direction.</summary>
    public float Distance { get; set; }

    /// <summary>The collider that was hit.</summary>
    public Collider? Collider { get; set; }

    /// <summary>The body of the collider that was hit; none for a static collider.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The transform of the collider that was hit.</summary>
    public readonly Transform? Transform => Collider?.Transform;
}
