namespace Curbside.Selection;

/// <summary>
/// The showroom's rating bars: each vehicle preset's measured figures and how they map to a bar's
/// fill of 0..1. The figures were measured on the game's physics, at its fixed step, by the trials in
/// the tests (which measure them again and fail, printing the new row, when a preset's handling changes).
/// <para>Each bar spans a range that covers the catalogue with room to spare at both ends, so a slow
/// vehicle still shows some bar and a quick one does not fill it.</para>
/// </summary>
public static class VehicleRatings
{
    /// <summary>Speed bar: 0 to 300 km/h.</summary>
    public const float FullSpeedKmh = 300f;

    /// <summary>Acceleration bar: the mean rate from rest to 100 km/h, 0 to 20 km/h per second.</summary>
    public const float FullAccelerationKmhPerSecond = 20f;

    /// <summary>Grip bar: 0.5 g to 1.5 g of steady cornering.</summary>
    public const float EmptyGripG = 0.5f;

    public const float FullGripG = 1.5f;

    /// <summary>Braking bar: the mean deceleration from 100 km/h, 4 to 12 m/s².</summary>
    public const float EmptyBrakingMps2 = 4f;

    public const float FullBrakingMps2 = 12f;

    /// <summary>The four presets as measured (speed after 60 s of full throttle, 0–100 km/h, lateral g at 60 km/h on full lock, stop from 100 km/h).</summary>
    public static IReadOnlyList<VehicleFigures> Measured { get; } =
    [
        new("Hatchback", 167.1f, 10.18f, 0.782f, 39.94f),
        new("Sports", 256.5f, 5.83f, 0.966f, 36.20f),
        new("SUV", 177.6f, 8.78f, 0.745f, 43.01f),
        new("Truck", 122.0f, 16.93f, 0.668f, 46.96f),
    ];

    /// <summary>The measured figures of the preset with that name; none for a preset never measured.</summary>
    public static VehicleFigures? For(string presetName)
    {
        foreach (var figures in Measured)
        {
            if (string.Equals(figures.Preset, presetName, StringComparison.Ordinal))
            {
                return figures;
            }
        }

        return null;
    }

    /// <summary>The four bar fills for the figures; a figure that is missing or not a number gives an empty bar.</summary>
    public static carSpecs BarFills(VehicleFigures figures) => new()
    {
        speed = Fill(figures.TopSpeedKmh, 0f, FullSpeedKmh),
        acceleration = figures.ZeroToHundredSeconds > 0 ? Fill(100f / figures.ZeroToHundredSeconds, 0f, FullAccelerationKmhPerSecond) : 0f,
        suspension = Fill(figures.LateralG, EmptyGripG, FullGripG),
        braking = figures.BrakingFromHundredMetres > 0 ? Fill(HundredKmh * HundredKmh / (2f * figures.BrakingFromHundredMetres), EmptyBrakingMps2, FullBrakingMps2) : 0f,
    };

    private const float HundredKmh = 100f / 3.6f;

    private static float Fill(float value, float empty, float full) => float.IsFinite(value) ? Math.Clamp((value - empty) / (full - empty), 0f, 1f) : 0f;
}
