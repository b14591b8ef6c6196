namespace Curbside.Platform.Vehicles;

/// <summary>How a <see cref="VehicleCameraView"/> places the camera.</summary>
public enum VehicleCameraViewKind
{
    /// <summary>Behind and above the vehicle, turning with it, looking a little ahead at speed.</summary>
    Chase,

    /// <summary>Straight down from above, the vehicle's forward up the screen: for parking.</summary>
    TopDown,

    /// <summary>Fixed on the vehicle's "CamFollowTarget" child, looking along it (no roll).</summary>
    Hood,

    /// <summary>Around the vehicle at a yaw, pitch and distance the player drags and scrolls.</summary>
    Orbit,
}
