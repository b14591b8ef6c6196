using System.Numerics;

namespace Curbside.Platform.Physics;

/// <summary>What a grounded <see cref="WheelCollider"/> touches and how its tyre is working.</summary>
public struct WheelHit
{
    /// <summary>The point on the ground under the wheel.</summary>
    public Vector3 Point { get; set; }

    /// <summary>The ground's normal there.</summary>
    public Vector3 Normal { get; set; }

    /// <summary>The tyre's rolling direction along the ground.</summary>
    public Vector3 ForwardDir { get; set; }

    /// <summary>The tyre's sideways direction along the ground (to the wheel's right).</summary>
    public Vector3 SidewaysDir { get; set; }

    /// <summary>The suspension force pressing the wheel onto the ground, in newtons.</summary>
    public float Force { get; set; }

    /// <summary>Speed of the tyre's contact patch along <see cref="ForwardDir"/> relative to the wheel's spin, m/s.</summary>
    public float ForwardSlip { get; set; }

    /// <summary>Sideways speed of the contact patch over the ground, m/s.</summary>
    public float SidewaysSlip { get; set; }

    /// <summary>The collider the wheel stands on.</summary>
    public Collider? Collider { get; set; }
}
