namespace Curbside.Platform.Vehicles;

/// <summary>
/// One follow view of the <see cref="VehicleCameraController"/>. Distances in metres, times are the
/// smoothing time constants in seconds (a value closes 63 % of its gap in that time).
/// </summary>
public sealed record VehicleCameraView
{
    public required string Name { get; init; }

    public VehicleCameraViewKind Kind { get; init; } = VehicleCameraViewKind.Chase;

    /// <summary>Chase: how far behind; top-down: how high; orbit: the distance used when the controller's own is not a number.</summary>
    public float Distance { get; init; } = 5.5f;

    /// <summary>Chase: camera height above the vehicle's origin.</summary>
    public float Height { get; init; } = 2f;

    /// <summary>Height above the vehicle's origin that the camera looks at (and sweeps its collision test from).</summary>
    public float LookHeight { get; init; } = 1f;

    /// <summary>Smoothing of the camera's place around the vehicle.</summary>
    public float PositionTime { get; init; } = 0.15f;

    /// <summary>Smoothing of the heading the camera sits behind.</summary>
    public float YawTime { get; init; } = 0.3f;

    /// <summary>Chase at speed: the camera looks this many seconds of travel ahead (at most 8 m).</summary>
    public float LookAheadTime { get; init; } = 0.4f;

    /// <summary>Pulled in toward the vehicle when something solid is in the way.</summary>
    public bool Collides { get; init; } = true;

    /// <summary>Orbit: the range of the distance.</summary>
    public float MinDistance { get; init; } = 3f;

    public float MaxDistance { get; init; } = 15f;

    /// <summary>Orbit: the range of the pitch above the horizon, degrees.</summary>
    public float MinPitch { get; init; } = 5f;

    public float MaxPitch { get; init; } = 80f;

    /// <summary>Orbit: the pitch used when the controller's own is not a number, degrees.</summary>
    public float Pitch { get; init; } = 20f;

    /// <summary>The five standard views: chase near, chase far, top-down, hood and orbit, in that order.</summary>
    public static IReadOnlyList<VehicleCameraView> Defaults { get; } =
    [
        new() { Name = "Chase", Kind = VehicleCameraViewKind.Chase, Distance = 5.5f, Height = 2f, LookHeight = 1f, PositionTime = 0.15f },
        new() { Name = "Far chase", Kind = VehicleCameraViewKind.Chase, Distance = 9f, Height = 3.5f, LookHeight = 1.2f, PositionTime = 0.25f },
        new() { Name = "Top-down", Kind = VehicleCameraViewKind.TopDown, Distance = 16f, LookHeight = 0f, PositionTime = 0.15f, Collides = false },
        new() { Name = "Hood", Kind = VehicleCameraViewKind.Hood, Collides = false },
        new() { Name = "Orbit", Kind = VehicleCameraViewKind.Orbit, Distance = 7f, LookHeight = 1f, PositionTime = 0.1f, Pitch = 20f },
    ];
}
