namespace Curbside.Platform.Vehicles;

/// <summary>Which wheels the engine drives.</summary>
public enum DriveLayout
{
    /// <summary>The front wheels.</summary>
    FrontWheelDrive,

    /// <summary>The rear wheels.</summary>
    RearWheelDrive,

    /// <summary>All four.</summary>
    AllWheelDrive,
}
